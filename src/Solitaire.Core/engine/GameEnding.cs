namespace Solitaire.Core.Engine;

/// <summary>How a board's game ended, as its <see cref="BoardChange"/> tells.</summary>
public enum GameEnding
{
    /// <summary>The game goes on.</summary>
    None,

    /// <summary>Won, and counted in the score records, the awards and the history.</summary>
    Won,

    /// <summary>Won on a board that counts nowhere: a simulation, or a game a tester's control took over.</summary>
    WonUncounted,
}
