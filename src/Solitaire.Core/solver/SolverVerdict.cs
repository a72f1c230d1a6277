namespace Solitaire.Core.Solver;

/// <summary>What a solve found out about a position.</summary>
public enum SolverVerdict
{
    /// <summary>The search stopped at its budget (positions or time) or was cancelled, or the position is not one play can reach.</summary>
    Unknown,

    /// <summary>A way to win was found; the result carries it.</summary>
    Winnable,

    /// <summary>Every position reachable by the rules was searched and none is won.</summary>
    NotWinnable,
}
