using System.Diagnostics;
using Solitaire.Core.Engine;

namespace Solitaire.Core.Solver;

/// <summary>
/// Decides whether a game of Klondike can still be won when every card is known ("thoughtful"
/// Klondike), under the game's own rules: kings alone on empty cascades, alternating colours
/// downwards, an ace never on a cascade, any face-up run (or the part of it from any face-up card)
/// moved together, single cards to and back from the foundations, the waste's top card playable,
/// one or three cards per draw and no limit on turning the waste over.
/// </summary>
/// <remarks>
/// <para>The search is a depth-first search over a compact position of its own (byte arrays and
/// counters, never the board's objects) with a table of visited positions keyed by two incremental
/// Zobrist hashes. The hash keys each face-up card by the card it lies on, so positions that differ
/// only in the order of cascades are one. Draws are not searched one by one: a move of a waste
/// card names any card a run of taps can bring to the top of the waste, which depends on where the
/// stock stands (with three cards per draw) and is worked out exactly. The hashes of the position a move
/// leads to are worked out when the move is put in the list (see <c>ChildHashes</c>), so a move into a
/// visited position is passed over without being made and undone, and the table entries of a position's
/// moves are fetched from memory together.</para>
/// <para>Pruning keeps only what cannot lose a win: a card goes home at once when no card left in play
/// could ever need it as a base; a card is never brought back from its foundation in that case; a
/// run is not moved off an otherwise empty cascade unless some king could use the space, nor a king
/// from one empty cascade to another; in full searches a move of part of a run is followed at once by
/// a move that uses the card it uncovered (see <c>CreatedObligation</c>), and with one card per draw a
/// card put from the talon by a move that builds on it. With three cards per draw a position found in
/// the table stands for the same cards with a larger waste of the same count modulo three, and for the
/// same cards with a turned-over waste, whose moves are all among its own (see <c>WasteCount</c>). A start in which some cascade card can never leave its place
/// (see <c>SomeCardCanNeverLeave</c>) proves the deal lost without a search; the check is not repeated
/// in the search, where it found little and doubled the time per position.</para>
/// <para>A solve runs in stages (see <see cref="SolverStage"/>): narrow passes over the likely moves,
/// restarts of them in other orders, then full searches. It borrows from the other draw count what
/// carries over: a win with three cards per draw is a win with one, and a loss with one card per draw
/// is a loss with three (see <c>Solve</c>).</para>
/// <para>The search's hot methods are compiled optimized at their first call rather than after a
/// while of unoptimized code: a solve is often the first in its process (the command line, the verdict
/// after a lost game), where the unoptimized stretch more than doubled the time of a whole solve.</para>
/// <para>One instance holds its own buffers and must be used by one thread at a time; separate
/// instances run in parallel freely. Buffers grow as needed and are kept for the next solve.</para>
/// <para>The work is split in layers, each its own type: the compact position with its hashes and
/// the making and taking back of moves (<c>SolverBoard</c>), what is pruned (<c>SolverPruning</c>),
/// the moves of a position (<c>MoveGenerator</c>), the depth-first search with its table of visited
/// positions (<c>SolverSearch</c>, <see cref="PositionTable"/>), the stages of a solve
/// (<c>SolverStages</c>) and the solution as the player's actions (<c>SolutionWriter</c>). This class
/// runs the stages.</para>
/// </remarks>
public sealed class KlondikeSolver
{
    private readonly SolverSearch search = new();

    /// <summary>
    /// Whether a solve borrows from the other draw count: its narrow passes and their restarts, and
    /// with three cards per draw the rest of the budget spent on a search with one card, whose
    /// exhausted search would prove the deal lost. Off, a solve makes one narrow pass and then a full
    /// search under its own draw count with the whole budget: for a caller that knows already what
    /// the other draw count gives (a deal won with one card per draw, where that search cannot prove
    /// anything with three), and to show what the other draw count adds.
    /// </summary>
    public bool AcrossDrawCounts { get; init; } = true;

    /// <summary>How many restarts of the narrow pass a solve may make; fewer only to show what they add.</summary>
    internal int Restarts { get; init; } = SolverStages.RestartCount;

    /// <summary>Whether a solve starts with its narrow passes; off only to try the full search alone.</summary>
    internal bool NarrowPasses { get; init; } = true;

    /// <summary>
    /// The order the full search tries its moves in: 0, the default, is the solver's own (the likeliest
    /// first); any other number is a different order of its own, the same every time. An exhausted search
    /// proves the same in every order, but a win that one order reaches only past the budget another
    /// often finds at once, so a maker's run may try a deal that stays unknown again in other orders.
    /// A solve in another order makes no narrow pass, as those do not depend on it.
    /// </summary>
    public int Order { get; set; }

    /// <summary>Solves a numbered level from its deal, with one or three cards per draw.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The draw count is neither 1 nor 3.</exception>
    public SolverResult SolveLevel(int level, int drawCount, SolverLimits limits, CancellationToken cancellation = default)
    {
        if (drawCount is not (1 or 3))
        {
            throw new ArgumentOutOfRangeException(nameof(drawCount), drawCount, "A draw turns one or three cards.");
        }

        var board = new GameBoardModel(level, drawCount, isSimulation: true);
        return Solve(board, limits, cancellation);
    }

    /// <summary>
    /// Solves the position of a board as it stands, with the board's draw count. The board is read
    /// once under its lock and never changed. A position that play cannot reach (a face-down card
    /// over a face-up one, a face-up stack that is not a run, a foundation out of order) is
    /// <see cref="SolverVerdict.Unknown"/>.
    /// </summary>
    public SolverResult Solve(GameBoardModel board, SolverLimits limits, CancellationToken cancellation = default) =>
        Solve(SolverPosition.Of(board), limits, cancellation);

    /// <summary>
    /// Solves a copied position, on any thread. A position that play cannot reach is
    /// <see cref="SolverVerdict.Unknown"/>, as for a board.
    /// </summary>
    public SolverResult Solve(SolverPosition position, SolverLimits limits, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(position);
        var clock = Stopwatch.StartNew();
        var own = position.DrawCount;
        if (!search.Load(position, own))
        {
            return new SolverResult(SolverVerdict.Unknown, [], 0, clock.Elapsed);
        }

        // What the other draw count settles carries over one way only. Every move of a waste card with
        // three cards per draw is one with a single card per draw too (one card per draw reaches every
        // card of the stock and waste) and leaves the same cascades, foundations and order of the stock
        // and waste: so a win with three is a win with one, re-tapped one card at a time, and a deal lost
        // with one card per draw is lost with three. Three cards per draw leave fewer moves to try, and
        // their search often finds a win that the one with a single card per draw would reach late.
        var stages = SolverStages.For(own, AcrossDrawCounts);
        var positions = 0L;
        foreach (var stage in stages)
        {
            var cap = (long)(limits.MaxPositions * stage.Share);
            if (stage.Narrow)
            {
                cap = Math.Min(cap, positions + (stage.Seed == 0 ? SolverStages.NarrowBudget : SolverStages.RestartBudget));
            }

            var time = stage.Narrow || stage.Share >= 1 ? limits.MaxTime : limits.MaxTime * stage.Share;
            if (cap <= positions || stage.Seed > Restarts || (stage.Narrow && (!NarrowPasses || Order != 0)))
            {
                continue;
            }

            if (!search.Load(position, stage.DrawCount))
            {
                return new SolverResult(SolverVerdict.Unknown, [], positions, clock.Elapsed);
            }

            var seed = stage.Seed == 0 && !stage.Narrow ? Order : stage.Seed;
            search.jitter = seed == 0 ? 0 : PositionKeys.Keys(1, (ulong)seed * 0x1234_5678_9ABCUL)[0];
            var result = search.Search(new SolverLimits(Math.Max(0, cap - positions), time), clock, stage.Narrow, cancellation);
            positions += result.Positions;
            var proves = result.Verdict switch
            {
                SolverVerdict.Winnable => stage.DrawCount == own || stage.DrawCount == 3,
                SolverVerdict.NotWinnable => (!stage.Narrow || search.lostAtStart) && (stage.DrawCount == own || stage.DrawCount == 1),
                _ => false,
            };
            if (proves)
            {
                return result with { Positions = positions };
            }

            if (cancellation.IsCancellationRequested || clock.Elapsed >= limits.MaxTime)
            {
                break;
            }
        }

        return new SolverResult(SolverVerdict.Unknown, [], positions, clock.Elapsed);
    }
}
