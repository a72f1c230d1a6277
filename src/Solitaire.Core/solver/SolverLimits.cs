namespace Solitaire.Core.Solver;

/// <summary>
/// How far one solve may go: at most <see cref="MaxPositions"/> distinct positions and at most
/// <see cref="MaxTime"/> of wall-clock time. Past either the verdict is
/// <see cref="SolverVerdict.Unknown"/>, never a guess.
/// </summary>
public readonly record struct SolverLimits(long MaxPositions, TimeSpan MaxTime)
{
    /// <summary>The budget of the level catalogue's run: generous, for settling almost every deal.</summary>
    public static SolverLimits Catalogue { get; } = new(3_000_000, TimeSpan.FromSeconds(60));

    /// <summary>The budget of a verdict shown to the player after a game: short, so it never keeps them waiting.</summary>
    public static SolverLimits Quick { get; } = new(300_000, TimeSpan.FromSeconds(2));
}
