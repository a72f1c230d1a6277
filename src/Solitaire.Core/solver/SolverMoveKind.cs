namespace Solitaire.Core.Solver;

/// <summary>The kinds of a solution's steps, which are the player's own actions.</summary>
public enum SolverMoveKind
{
    /// <summary>A tap on the stock that turns cards onto the waste ("dc" in the game's log).</summary>
    Draw,

    /// <summary>A tap on the empty stock that turns the waste over ("fd").</summary>
    TurnOver,

    /// <summary>A card (with the cards lying on it) moved to a pile ("cm").</summary>
    Move,
}
