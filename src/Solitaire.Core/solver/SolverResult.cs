namespace Solitaire.Core.Solver;

/// <summary>The outcome of one solve.</summary>
/// <param name="Verdict">Winnable, not winnable, or unknown (budget spent, cancelled, or not a position of play).</param>
/// <param name="Moves">For a winnable verdict, the player's actions from the solved position to the last card home; empty otherwise.</param>
/// <param name="Positions">Distinct positions the search visited.</param>
/// <param name="Elapsed">Wall-clock time of the solve.</param>
public sealed record SolverResult(SolverVerdict Verdict, IReadOnlyList<SolverMove> Moves, long Positions, TimeSpan Elapsed);
