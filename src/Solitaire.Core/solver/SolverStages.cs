namespace Solitaire.Core.Solver;

/// <summary>
/// The stages a solve runs in, by its draw count, with the budgets of its narrow passes and restarts.
/// </summary>
internal static class SolverStages
{
    internal const long NarrowBudget = 200_000;

    // Restarts: narrow passes, each in an order of its own, that often find a win the first pass missed.
    internal const int RestartCount = 40;
    internal const long RestartBudget = 25_000;

    // The stages of a solve, each up to its share of the whole budget. With one card per draw: the
    // narrow pass, the narrow pass with three cards per draw (whose win is one with a single card
    // too), restarts of both, then the full search with the rest.
    private static readonly SolverStage[] StagesForOneCard =
    [
        new(1, true, 0.2),
        new(3, true, 0.3),
        .. Enumerable.Range(1, RestartCount).SelectMany(seed => new SolverStage[] { new(1, true, 0.5, seed), new(3, true, 0.5, seed) }),
        new(1, false, 1),
    ];

    // With three cards per draw: the narrow pass, its restarts, the full search, then with what is
    // left the full search with one card per draw, whose exhausted search proves the deal lost.
    private static readonly SolverStage[] StagesForThreeCards =
    [
        new(3, true, 0.2),
        .. Enumerable.Range(1, RestartCount).Select(seed => new SolverStage(3, true, 0.45, seed)),
        new(3, false, 0.6),
        new(1, false, 1),
    ];

    /// <summary>
    /// The stages of a solve with <paramref name="drawCount"/> cards per draw: across both draw counts,
    /// or else one narrow pass and then a full search under its own draw count with the whole budget.
    /// </summary>
    internal static SolverStage[] For(int drawCount, bool acrossDrawCounts) =>
        !acrossDrawCounts ? [new(drawCount, true, 1), new(drawCount, false, 1)] : drawCount == 1 ? StagesForOneCard : StagesForThreeCards;
}
