using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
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
/// </remarks>
public sealed class KlondikeSolver
{
    private const int Empty = 52;
    private const int ColumnCount = 7;
    private const int ColumnCapacity = 24;
    private const int TalonCapacity = 24;

    // The highest level of a waste (see WasteCount): 23 cards at most below the stock's last.
    private const int MaxWasteLevel = (TalonCapacity - 1) / 3;
    private const long NarrowBudget = 200_000;
    private const int MaxBases = 2;

    // Restarts: narrow passes, each in an order of its own, that often find a win the first pass missed.
    private const int RestartCount = 40;
    private const long RestartBudget = 25_000;
    private const ulong JitterRange = 1000;

    private const int KindColumnToFoundation = 0;
    private const int KindColumnToColumn = 1;
    private const int KindTalonToFoundation = 2;
    private const int KindTalonToColumn = 3;
    private const int KindFoundationToColumn = 4;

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

    private static readonly ulong[] BelowKeysA = Keys(52 * 53, 0x5EED_0001);
    private static readonly ulong[] BelowKeysB = Keys(52 * 53, 0x5EED_0002);
    private static readonly ulong[] HiddenKeysA = Keys(52, 0x5EED_0003);
    private static readonly ulong[] HiddenKeysB = Keys(52, 0x5EED_0004);
    private static readonly ulong[] TalonKeysA = Keys(52, 0x5EED_0005);
    private static readonly ulong[] TalonKeysB = Keys(52, 0x5EED_0006);
    // With three cards per draw, the keys of the waste's count of cards modulo three (see WasteCount).
    private static readonly ulong[] WasteKeysA = Keys(3, 0x5EED_0007);
    private static readonly ulong[] WasteKeysB = Keys(3, 0x5EED_0008);
    // The key of the card the next move must use (see CreatedObligation), for the positions under that
    // rule that are kept in the table; none (Empty) adds nothing.
    private static readonly ulong[] ObligedKeysA = [.. Keys(52, 0x5EED_000B), 0];
    private static readonly ulong[] ObligedKeysB = [.. Keys(52, 0x5EED_000C), 0];

    // The cascade rules of the board's own piles, looked up once per pair of cards.
    private static readonly bool[] Follows = BuildTable(52 * 52, pair =>
        CardPile_Cascade.Follows(Rank(pair / 52), IsBlack(pair / 52), Rank(pair % 52), IsBlack(pair % 52)));

    private static readonly bool[] StartsEmpty = BuildTable(52, card => CardPile_Cascade.StartsEmpty(Rank(card)));

    // For each card, the cards it may lie on (at most MaxBases, the rest Empty), so a move's
    // destinations are looked up where those cards lie instead of tried on every cascade.
    private static readonly byte[] Bases = BuildBases();

    // For each card, the set of cards that may lie on it, one bit per card; and the set of kings.
    private static readonly ulong[] Followers = BuildFollowers();
    private static readonly ulong Kings = 0xFUL << 48;

    private readonly byte[] columns = new byte[ColumnCount * ColumnCapacity];
    private readonly int[] columnLength = new int[ColumnCount];
    private readonly int[] hiddenCount = new int[ColumnCount];
    private readonly int[] foundation = new int[4];
    private readonly byte[] talon = new byte[TalonCapacity];

    // The cascade each card was last put on (checked against the cascade's top before use), and
    // where each card of the stock and waste lies in the talon, -1 for the others.
    private readonly sbyte[] columnOf = new sbyte[52];
    private readonly sbyte[] talonIndexOf = new sbyte[52];

    // The cascade each card tops, -1 for any other card; filled and emptied again by GenerateMoves.
    private readonly sbyte[] columnOfTop = NoColumns();
    private readonly int[] destinations = new int[MaxBases + 1];
    private readonly PositionTable visited = new();

    private int talonLength;
    private uint talonMask;

    // The cards of the stock and waste, one bit per card: the bits of talonMask, by card.
    private ulong talonCards;
    private int wasteEnd;

    // The waste's count of cards modulo three and divided by three (see WasteCount), 0 with one card per draw.
    private int wasteClass;
    private int wasteLevel;
    private int drawCount;

    // The draw count of the board the solution is played on, which the search's may differ from.
    private int tappedDrawCount;
    private int hiddenTotal;

    // The first pass searches only the moves that usually lead somewhere; it proves nothing when it
    // fails, so the second pass searches every move.
    private bool narrow;

    // A restart's own order of moves: a deterministic change of each move's score, none when zero.
    private ulong jitter;

    // Whether the last search's start was proved lost before any move, which holds for a narrow pass too.
    private bool lostAtStart;
    private ulong hashA;
    private ulong hashB;

    private uint initialTalonMask;
    private int initialWasteEnd;

    // A card just put from the talon on a cascade that the next move must build on, -1 for none (see
    // GeneratePlacementsOnto). Its position is never kept in the table (see Search), so the same cards
    // reached freely are never taken for it.
    private int placed = -1;

    // Whether a card put from the talon on a cascade must be built on at once: in full searches with
    // one card per draw, where a card left in the talon can still be played at any time.
    private bool placementsBuiltOn;

    // The moves from the solved position to the current one (the search's path), with what undoes each
    // and the card that had to be built on before it.
    private int[] pathMoves = new int[256];
    private int[] pathUndo = new int[256];
    private int[] pathPlaced = new int[256];
    private int pathLength;

    // The search's frames: each holds its moves in a shared buffer, best first.
    private int[] frameMoveStart = new int[256];
    private int[] frameMoveCount = new int[256];
    private int[] frameNext = new int[256];
    private int[] framePathLength = new int[256];
    private int[] frameObliged = new int[256];
    private bool[] frameFree = new bool[256];
    private int[] moveBuffer = new int[4096];
    private int[] scoreBuffer = new int[4096];
    private int moveBufferLength;

    // For each move in the buffer, the hashes of the position it leads to and whether they are exact:
    // worked out before the move is made, so a move into a visited position is never applied.
    private ulong[] childHashA = new ulong[4096];
    private ulong[] childHashB = new ulong[4096];

    private int[] childLevel = new int[4096];
    private bool[] childTurnedOver = new bool[4096];
    private bool[] childKnown = new bool[4096];

    // The move of the current frame that would only take back the move that opened it (see TakeBack).
    private int takeBack = -1;

    // The face-up card that the last move, one of part of a run, uncovered, which the next move must use
    // (put a card on it or send it home), Empty when there is none (see CreatedObligation); and the
    // cascade it tops, -1 for none.
    private int obliged = Empty;
    private int obligedColumn = -1;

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
    internal int Restarts { get; init; } = RestartCount;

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
        if (!Load(position, own))
        {
            return new SolverResult(SolverVerdict.Unknown, [], 0, clock.Elapsed);
        }

        // What the other draw count settles carries over one way only. Every move of a waste card with
        // three cards per draw is one with a single card per draw too (one card per draw reaches every
        // card of the stock and waste) and leaves the same cascades, foundations and order of the stock
        // and waste: so a win with three is a win with one, re-tapped one card at a time, and a deal lost
        // with one card per draw is lost with three. Three cards per draw leave fewer moves to try, and
        // their search often finds a win that the one with a single card per draw would reach late.
        var stages = !AcrossDrawCounts ? [new(own, true, 1), new(own, false, 1)] : own == 1 ? StagesForOneCard : StagesForThreeCards;
        var positions = 0L;
        foreach (var stage in stages)
        {
            var cap = (long)(limits.MaxPositions * stage.Share);
            if (stage.Narrow)
            {
                cap = Math.Min(cap, positions + (stage.Seed == 0 ? NarrowBudget : RestartBudget));
            }

            var time = stage.Narrow || stage.Share >= 1 ? limits.MaxTime : limits.MaxTime * stage.Share;
            if (cap <= positions || stage.Seed > Restarts || (stage.Narrow && (!NarrowPasses || Order != 0)))
            {
                continue;
            }

            if (!Load(position, stage.DrawCount))
            {
                return new SolverResult(SolverVerdict.Unknown, [], positions, clock.Elapsed);
            }

            var seed = stage.Seed == 0 && !stage.Narrow ? Order : stage.Seed;
            jitter = seed == 0 ? 0 : Keys(1, (ulong)seed * 0x1234_5678_9ABCUL)[0];
            var result = Search(new SolverLimits(Math.Max(0, cap - positions), time), clock, stage.Narrow, cancellation);
            positions += result.Positions;
            var proves = result.Verdict switch
            {
                SolverVerdict.Winnable => stage.DrawCount == own || stage.DrawCount == 3,
                SolverVerdict.NotWinnable => (!stage.Narrow || lostAtStart) && (stage.DrawCount == own || stage.DrawCount == 1),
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

    private static ulong[] Keys(int count, ulong seed)
    {
        // SplitMix64: fixed keys, so the same position hashes alike in every process.
        var keys = new ulong[count];
        var state = seed;
        for (var i = 0; i < count; i++)
        {
            state += 0x9E3779B97F4A7C15;
            var z = state;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EB;
            keys[i] = z ^ (z >> 31);
        }

        return keys;
    }

    private static bool[] BuildTable(int count, Func<int, bool> rule) => [.. Enumerable.Range(0, count).Select(rule)];

    private static byte[] BuildBases()
    {
        var bases = new byte[52 * MaxBases];
        for (var card = 0; card < 52; card++)
        {
            var count = 0;
            for (var below = 0; below < 52; below++)
            {
                if (FollowsOn(card, below))
                {
                    if (count == MaxBases)
                    {
                        throw new InvalidOperationException("A card follows on more cards than the solver looks up.");
                    }

                    bases[(card * MaxBases) + count++] = (byte)below;
                }
            }

            for (; count < MaxBases; count++)
            {
                bases[(card * MaxBases) + count] = Empty;
            }
        }

        return bases;
    }

    private static ulong[] BuildFollowers()
    {
        var followers = new ulong[52];
        for (var card = 0; card < 52; card++)
        {
            for (var below = 0; below < 52; below++)
            {
                if (FollowsOn(card, below))
                {
                    followers[below] |= 1UL << card;
                }
            }
        }

        return followers;
    }

    private static sbyte[] NoColumns()
    {
        var columnOf = new sbyte[53];
        Array.Fill(columnOf, (sbyte)-1);
        return columnOf;
    }

    private static int Rank(int card) => card >> 2;

    // Suits 0 and 1 are black, as on the board's cards.
    private static bool IsBlack(int card) => (card & 2) == 0;

    private static int Suit(int card) => card & 3;

    private static string CodeOf(int card) => Card.FormatCode(Rank(card), Suit(card));

    private static string ColumnName(int column) => PileTable.NameOf(PileTable.Cascade(column));

    private static string FoundationName(int suit) => PileTable.NameOf(PileTable.Foundation(suit));

    private static int Encode(int kind, int a, int b, int k, int card) => kind | (a << 3) | (b << 8) | (k << 11) | (card << 16);

    private static int MoveKind(int move) => move & 7;

    private static int MoveA(int move) => (move >> 3) & 31;

    private static int MoveB(int move) => (move >> 8) & 7;

    private static int MoveK(int move) => (move >> 11) & 31;

    private static int MoveCard(int move) => (move >> 16) & 63;

    private static bool FollowsOn(int card, int below) => Follows[(card * 52) + below];

    private bool Load(SolverPosition position, int searchedDrawCount)
    {
        var seen = 0UL;
        drawCount = searchedDrawCount;
        tappedDrawCount = position.DrawCount;
        if (drawCount is not (1 or 3) || tappedDrawCount is not (1 or 3))
        {
            return false;
        }

        hiddenTotal = 0;
        for (var c = 0; c < ColumnCount; c++)
        {
            var cards = position.Cascades[c];
            if (cards.Length > ColumnCapacity)
            {
                return false;
            }

            var hidden = 0;
            while (hidden < cards.Length && (cards[hidden] & SolverPosition.FaceUp) == 0)
            {
                hidden++;
            }

            if (cards.Length > 0 && hidden == cards.Length)
            {
                return false;
            }

            for (var i = 0; i < cards.Length; i++)
            {
                var card = cards[i] & ~SolverPosition.FaceUp;
                if (card is < 0 or >= 52 || (i > hidden && !FollowsOn(card, columns[(c * ColumnCapacity) + i - 1])))
                {
                    return false;
                }

                if ((i >= hidden && (cards[i] & SolverPosition.FaceUp) == 0) || !Mark(ref seen, card))
                {
                    return false;
                }

                columns[(c * ColumnCapacity) + i] = (byte)card;
                columnOf[card] = (sbyte)c;
            }

            columnLength[c] = cards.Length;
            hiddenCount[c] = hidden;
            hiddenTotal += hidden;
        }

        for (var suit = 0; suit < 4; suit++)
        {
            var cards = position.Foundations[suit];
            for (var i = 0; i < cards.Length; i++)
            {
                if (cards[i] != (i * 4) + suit || !Mark(ref seen, cards[i]))
                {
                    return false;
                }
            }

            foundation[suit] = cards.Length;
        }

        // The waste from its bottom, then the stock from its top: the order in which taps bring the
        // cards round, which turning the waste over keeps and which only playing a card changes.
        var waste = position.Waste;
        var stock = position.Stock;
        if (waste.Count + stock.Count > TalonCapacity)
        {
            return false;
        }

        talonLength = 0;
        foreach (var card in waste)
        {
            talon[talonLength++] = (byte)card;
        }

        for (var i = stock.Count - 1; i >= 0; i--)
        {
            talon[talonLength++] = (byte)stock[i];
        }

        for (var i = 0; i < talonLength; i++)
        {
            if (talon[i] >= 52 || !Mark(ref seen, talon[i]))
            {
                return false;
            }
        }

        Array.Fill(talonIndexOf, (sbyte)-1);
        for (var i = 0; i < talonLength; i++)
        {
            talonIndexOf[talon[i]] = (sbyte)i;
        }

        talonMask = (1u << talonLength) - 1;
        talonCards = 0;
        for (var i = 0; i < talonLength; i++)
        {
            talonCards |= 1UL << talon[i];
        }

        initialTalonMask = talonMask;
        initialWasteEnd = waste.Count;
        wasteEnd = NormalWasteEnd(waste.Count);
        var count = WasteCount(talonMask, wasteEnd);
        wasteClass = count % 3;
        wasteLevel = count / 3;

        if (seen != (1UL << 52) - 1)
        {
            return false;
        }

        hashA = 0;
        hashB = 0;
        placed = -1;
        for (var c = 0; c < ColumnCount; c++)
        {
            for (var i = 0; i < columnLength[c]; i++)
            {
                var card = columns[(c * ColumnCapacity) + i];
                if (i < hiddenCount[c])
                {
                    hashA ^= HiddenKeysA[card];
                    hashB ^= HiddenKeysB[card];
                }
                else
                {
                    var below = i == 0 ? Empty : columns[(c * ColumnCapacity) + i - 1];
                    hashA ^= BelowKeysA[(card * 53) + below];
                    hashB ^= BelowKeysB[(card * 53) + below];
                }
            }
        }

        for (var i = 0; i < talonLength; i++)
        {
            hashA ^= TalonKeysA[talon[i]];
            hashB ^= TalonKeysB[talon[i]];
        }

        ToggleWasteKey(wasteClass);
        return true;

        static bool Mark(ref ulong seen, int card)
        {
            var bit = 1UL << card;
            if ((seen & bit) != 0)
            {
                return false;
            }

            seen |= bit;
            return true;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private SolverResult Search(SolverLimits limits, Stopwatch clock, bool narrowSearch, CancellationToken cancellation)
    {
        narrow = narrowSearch;
        placementsBuiltOn = !narrow && drawCount == 1;
        visited.Clear(limits.MaxPositions);
        pathLength = 0;
        moveBufferLength = 0;
        var positions = 0L;

        ApplySafeMoves();
        if (IsWon())
        {
            return new SolverResult(SolverVerdict.Winnable, CanBeTapped() ? Solution() : [], positions, clock.Elapsed);
        }

        lostAtStart = SomeCardCanNeverLeave();
        if (lostAtStart)
        {
            return new SolverResult(SolverVerdict.NotWinnable, [], 1, clock.Elapsed);
        }

        SetObliged(Empty);
        visited.Add(hashA, hashB, wasteLevel);
        positions++;
        var depth = 0;
        OpenFrame(depth);
        while (true)
        {
            if (frameNext[depth] == frameMoveCount[depth])
            {
                if (depth == 0)
                {
                    return new SolverResult(SolverVerdict.NotWinnable, [], positions, clock.Elapsed);
                }

                moveBufferLength = frameMoveStart[depth];
                depth--;
                UndoTo(framePathLength[depth]);
                SetObliged(frameObliged[depth]);
                continue;
            }

            var index = frameMoveStart[depth] + frameNext[depth];
            var move = moveBuffer[index];
            frameNext[depth]++;

            // A card just put from the talon that must be built on: that position has one parent, the
            // one searched here (take the card back to the talon), so the search never meets it again;
            // it is not kept in the table nor counted, and is passed over where the same cards were
            // reached freely.
            var placing = PlacedAfter(move) >= 0;
            Debug.Assert(!placing || childKnown[index], "A card put from the talon sent another home.");

            // Likewise a position right after a move of part of a run from a free position, whose next
            // move must use the card it uncovered (see CreatedObligation): one parent, never kept nor
            // counted, and passed over where the same cards were reached freely. After a position under a
            // rule it is kept with a key for that card, or a take-back could lead round for ever.
            var creates = CreatedObligation(move);
            var passing = creates != Empty && frameFree[depth];
            if (childKnown[index])
            {
                // No card goes home after this move, so its position is known before it is made; a won
                // position is never in the table, so adding it before the check for a win changes nothing.
                var skip = placing || passing ? visited.Contains(childHashA[index], childHashB[index], childLevel[index])
                    : TurnedOverSeen(childHashA[index] ^ ObligedKeysA[creates], childHashB[index] ^ ObligedKeysB[creates], childTurnedOver[index])
                        || !visited.Add(childHashA[index] ^ ObligedKeysA[creates], childHashB[index] ^ ObligedKeysB[creates], childLevel[index]);
                if (skip)
                {
                    continue;
                }

                Apply(move);
                Debug.Assert(hashA == childHashA[index] && hashB == childHashB[index] && wasteLevel == childLevel[index], "A move's position was worked out wrongly.");
                if (IsWon())
                {
                    return new SolverResult(SolverVerdict.Winnable, CanBeTapped() ? Solution() : [], positions, clock.Elapsed);
                }
            }
            else
            {
                Apply(move);
                if (SomeCardGoesHomeAfter(move))
                {
                    ApplySafeMoves();
                }

                if (IsWon())
                {
                    return new SolverResult(SolverVerdict.Winnable, CanBeTapped() ? Solution() : [], positions, clock.Elapsed);
                }

                // The uncovered card went home after the move: nothing is left to use.
                if (creates != Empty && columnLength[MoveA(move)] != MoveK(move))
                {
                    creates = Empty;
                    passing = false;
                }

                if (passing ? visited.Contains(hashA, hashB, wasteLevel)
                    : TurnedOverSeen(hashA ^ ObligedKeysA[creates], hashB ^ ObligedKeysB[creates], wasteClass == 0)
                        || !visited.Add(hashA ^ ObligedKeysA[creates], hashB ^ ObligedKeysB[creates], wasteLevel))
                {
                    UndoTo(framePathLength[depth]);
                    continue;
                }
            }

            // A position passed through counts against the budget all the same, as it costs about as much
            // to search as one that is kept.
            SetObliged(creates);
            positions++;
            if (positions >= limits.MaxPositions
                || ((positions & 1023) == 0 && (clock.Elapsed >= limits.MaxTime || cancellation.IsCancellationRequested)))
            {
                return new SolverResult(SolverVerdict.Unknown, [], positions, clock.Elapsed);
            }

            depth++;
            OpenFrame(depth);
        }
    }

    /// <summary>
    /// Whether some cascade card can never leave its place, so the position cannot be won. A card
    /// leaves its place in one of three ways: alone, as the lowest card of what moves, home (once every
    /// card above it has gone and every lower card of its suit can go home) or onto a card it may lie on
    /// (once that card can be reached, or has moved itself) or, a king, to an empty cascade; or carried,
    /// a face-up card lying on a face-up card that leaves. A face-down card moves only once every card
    /// above it has gone. Cards off the cascades count as free. Marking every card these conditions let
    /// leave, until no more can be marked, over-estimates what play can do (it ignores which comes
    /// first), so a card left unmarked is proof.
    /// </summary>
    private bool SomeCardCanNeverLeave()
    {
        Span<sbyte> columnOf = stackalloc sbyte[52];
        Span<byte> indexOf = stackalloc byte[52];
        Span<bool> leaves = stackalloc bool[52];
        Span<bool> alone = stackalloc bool[52];
        columnOf.Fill(-1);
        var waiting = 0;
        for (var c = 0; c < ColumnCount; c++)
        {
            for (var i = 0; i < columnLength[c]; i++)
            {
                var card = columns[(c * ColumnCapacity) + i];
                columnOf[card] = (sbyte)c;
                indexOf[card] = (byte)i;
                waiting++;
            }
        }

        bool changed;
        do
        {
            changed = false;
            for (var c = 0; c < ColumnCount; c++)
            {
                var start = c * ColumnCapacity;
                for (var i = 0; i < columnLength[c]; i++)
                {
                    var card = columns[start + i];
                    if (leaves[card])
                    {
                        continue;
                    }

                    var faceUp = i >= hiddenCount[c];
                    var goes = faceUp && i > hiddenCount[c] && leaves[columns[start + i - 1]];
                    if (!goes)
                    {
                        var aboveGone = AboveGone(c, i, leaves, alone);
                        goes = (aboveGone && CanGoHome(card, columnOf, leaves))
                            || ((faceUp || aboveGone) && (StartsEmpty[card] || CanBeLaid(card, columnOf, indexOf, leaves, alone)));
                        alone[card] = goes;
                    }

                    if (goes)
                    {
                        leaves[card] = true;
                        waiting--;
                        changed = true;
                    }
                }
            }
        }
        while (changed && waiting > 0);

        return waiting > 0;
    }

    // Every card above the one at the index can be gone without it: the card lying on a face-up card
    // leaves alone; above a face-down card, every card up to the lowest face-up one leaves.
    private bool AboveGone(int column, int index, ReadOnlySpan<bool> leaves, ReadOnlySpan<bool> alone)
    {
        var start = column * ColumnCapacity;
        if (index == columnLength[column] - 1)
        {
            return true;
        }

        if (index >= hiddenCount[column])
        {
            return alone[columns[start + index + 1]];
        }

        for (var i = index + 1; i <= hiddenCount[column]; i++)
        {
            if (!leaves[columns[start + i]])
            {
                return false;
            }
        }

        return true;
    }

    private bool CanGoHome(int card, ReadOnlySpan<sbyte> columnOf, ReadOnlySpan<bool> leaves)
    {
        for (var rank = foundation[Suit(card)]; rank < Rank(card); rank++)
        {
            var lower = (rank * 4) + Suit(card);
            if (columnOf[lower] >= 0 && !leaves[lower])
            {
                return false;
            }
        }

        return true;
    }

    private bool CanBeLaid(int card, ReadOnlySpan<sbyte> columnOf, ReadOnlySpan<byte> indexOf, ReadOnlySpan<bool> leaves, ReadOnlySpan<bool> alone)
    {
        var rank = Rank(card) + 1;
        if (rank > 12)
        {
            return false;
        }

        for (var suit = 0; suit < 4; suit++)
        {
            var below = (rank * 4) + suit;
            if (Follows[(card * 52) + below]
                && (columnOf[below] < 0 || leaves[below] || AboveGone(columnOf[below], indexOf[below], leaves, alone)))
            {
                return true;
            }
        }

        return false;
    }


    private bool IsWon() => talonMask == 0 && hiddenTotal == 0;

    // A path found with one card per draw may take waste cards three cards per draw cannot reach.
    private bool CanBeTapped() => drawCount == 3 || tappedDrawCount == 1;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void OpenFrame(int depth)
    {
        if (depth >= frameMoveStart.Length)
        {
            var size = frameMoveStart.Length * 2;
            Array.Resize(ref frameMoveStart, size);
            Array.Resize(ref frameMoveCount, size);
            Array.Resize(ref frameNext, size);
            Array.Resize(ref framePathLength, size);
            Array.Resize(ref frameObliged, size);
            Array.Resize(ref frameFree, size);
        }

        framePathLength[depth] = pathLength;
        frameMoveStart[depth] = moveBufferLength;
        frameNext[depth] = 0;
        frameObliged[depth] = obliged;
        frameFree[depth] = obliged == Empty && placed < 0;

        // The take-back leads to the parent's cards, with any rule on its next move that it sets itself;
        // it is passed over only when the parent, on the search's path, was free to make every move.
        takeBack = depth > 0 && frameFree[depth - 1] && pathLength == framePathLength[depth - 1] + 1
            ? TakeBack(pathMoves[pathLength - 1], pathUndo[pathLength - 1])
            : -1;
        GenerateMoves();
        frameMoveCount[depth] = moveBufferLength - frameMoveStart[depth];
        SortMoves(frameMoveStart[depth], moveBufferLength);
        for (var i = frameMoveStart[depth]; i < moveBufferLength; i++)
        {
            childKnown[i] = ChildHashes(moveBuffer[i], out childHashA[i], out childHashB[i], out childLevel[i], out childTurnedOver[i]);
            if (childKnown[i])
            {
                visited.Prefetch(childHashA[i]);
            }
        }
    }

    /// <summary>
    /// The hashes of the position <paramref name="move"/> leads to, worked out without making it, as
    /// <see cref="Apply"/> changes them; false when some card would go home after it (see
    /// <see cref="SomeCardGoesHomeAfter"/>), whose pass of safe moves changes the position further.
    /// A move home is asked about with its foundation raised and its card taken away for the moment.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool ChildHashes(int move, out ulong a, out ulong b, out int level, out bool turnedOver)
    {
        a = hashA;
        b = hashB;
        level = wasteLevel;
        turnedOver = wasteClass == 0;
        var card = MoveCard(move);
        switch (MoveKind(move))
        {
            case KindColumnToColumn:
                {
                    var from = MoveA(move);
                    var k = MoveK(move);
                    var fromStart = from * ColumnCapacity;
                    var under = k == 0 ? Empty : columns[fromStart + k - 1];
                    var onto = BelowTop(MoveB(move));
                    a ^= BelowKeysA[(card * 53) + under] ^ BelowKeysA[(card * 53) + onto];
                    b ^= BelowKeysB[(card * 53) + under] ^ BelowKeysB[(card * 53) + onto];
                    if (k == 0)
                    {
                        return true;
                    }

                    if (foundation[Suit(under)] == Rank(under) && IsSafeHome(Rank(under), Suit(under)))
                    {
                        return false;
                    }

                    if (hiddenCount[from] == k)
                    {
                        var next = k == 1 ? Empty : columns[fromStart + k - 2];
                        a ^= HiddenKeysA[under] ^ BelowKeysA[(under * 53) + next];
                        b ^= HiddenKeysB[under] ^ BelowKeysB[(under * 53) + next];
                    }

                    return true;
                }

            case KindTalonToColumn:
                {
                    if (drawCount != 1 && foundation[Suit(card)] == Rank(card) && IsSafeHome(Rank(card), Suit(card)))
                    {
                        return false;
                    }

                    var index = MoveA(move);
                    var onto = BelowTop(MoveB(move));
                    a ^= TalonKeysA[card] ^ BelowKeysA[(card * 53) + onto];
                    b ^= TalonKeysB[card] ^ BelowKeysB[(card * 53) + onto];
                    ChildWaste(index, ref a, ref b, ref level, ref turnedOver);

                    return true;
                }

            case KindFoundationToColumn:
                {
                    var onto = BelowTop(MoveB(move));
                    a ^= BelowKeysA[(card * 53) + onto];
                    b ^= BelowKeysB[(card * 53) + onto];
                    return true;
                }

            case KindColumnToFoundation:
                {
                    var from = MoveA(move);
                    var k = MoveK(move);
                    var fromStart = from * ColumnCapacity;
                    var under = k == 0 ? Empty : columns[fromStart + k - 1];
                    foundation[Suit(card)]++;
                    columnLength[from]--;
                    var goesHome = SomeCardGoesHome();
                    foundation[Suit(card)]--;
                    columnLength[from]++;
                    if (goesHome)
                    {
                        return false;
                    }

                    a ^= BelowKeysA[(card * 53) + under];
                    b ^= BelowKeysB[(card * 53) + under];
                    if (k != 0 && hiddenCount[from] == k)
                    {
                        var next = k == 1 ? Empty : columns[fromStart + k - 2];
                        a ^= HiddenKeysA[under] ^ BelowKeysA[(under * 53) + next];
                        b ^= HiddenKeysB[under] ^ BelowKeysB[(under * 53) + next];
                    }

                    return true;
                }

            default:
                {
                    var index = MoveA(move);
                    var mask = talonMask;
                    foundation[Suit(card)]++;
                    talonMask &= ~(1u << index);
                    var goesHome = SomeCardGoesHome();
                    foundation[Suit(card)]--;
                    talonMask = mask;
                    if (goesHome)
                    {
                        return false;
                    }

                    a ^= TalonKeysA[card];
                    b ^= TalonKeysB[card];
                    ChildWaste(index, ref a, ref b, ref level, ref turnedOver);

                    return true;
                }
        }
    }

    // Insertion sort by score, best first; equal scores keep the order they were made in.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SortMoves(int start, int end)
    {
        for (var i = start + 1; i < end; i++)
        {
            var move = moveBuffer[i];
            var score = scoreBuffer[i];
            var j = i - 1;
            while (j >= start && scoreBuffer[j] < score)
            {
                moveBuffer[j + 1] = moveBuffer[j];
                scoreBuffer[j + 1] = scoreBuffer[j];
                j--;
            }

            moveBuffer[j + 1] = move;
            scoreBuffer[j + 1] = score;
        }
    }

    /// <summary>
    /// The move that would undo <paramref name="move"/> when it turned no card over: it leads back to
    /// the position the search came from, which is in the table already, so it is not tried. -1 when
    /// there is none.
    /// </summary>
    private int TakeBack(int move, int undo)
    {
        if ((undo & 1) != 0)
        {
            return -1;
        }

        var card = MoveCard(move);
        return MoveKind(move) switch
        {
            KindColumnToColumn => Encode(KindColumnToColumn, MoveB(move), MoveA(move), columnLength[MoveB(move)] - (undo >> 6), card),
            KindColumnToFoundation => Encode(KindFoundationToColumn, Suit(card), MoveA(move), 0, card),
            KindFoundationToColumn => Encode(KindColumnToFoundation, MoveB(move), 0, columnLength[MoveB(move)] - 1, card),
            _ => -1,
        };
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AddMove(int move, int score)
    {
        if (move == takeBack || (obligedColumn >= 0 && !UsesObliged(move)))
        {
            return;
        }

        if (moveBufferLength == moveBuffer.Length)
        {
            Array.Resize(ref moveBuffer, moveBuffer.Length * 2);
            Array.Resize(ref scoreBuffer, scoreBuffer.Length * 2);
            Array.Resize(ref childHashA, moveBuffer.Length);
            Array.Resize(ref childHashB, moveBuffer.Length);
            Array.Resize(ref childLevel, moveBuffer.Length);
            Array.Resize(ref childTurnedOver, moveBuffer.Length);
            Array.Resize(ref childKnown, moveBuffer.Length);
        }

        if (jitter != 0)
        {
            var mixed = ((ulong)(uint)move ^ jitter) * 0x9E3779B97F4A7C15;
            score += (int)((mixed >> 40) % JitterRange);
        }

        moveBuffer[moveBufferLength] = move;
        scoreBuffer[moveBufferLength] = score;
        moveBufferLength++;
    }

    private int Top(int column) => columns[(column * ColumnCapacity) + columnLength[column] - 1];

    /// <summary>
    /// The card the next move must use after <paramref name="move"/>, made from the current position:
    /// in the full search, the face-up card a move of part of a run uncovers (Empty for any other move).
    /// </summary>
    /// <remarks>
    /// <para>The rule: after a move of part of a face-up run from a card Y lying on a face-up card X onto
    /// a card B, the next move puts a card on X or sends X home, unless X went home with the move's safe
    /// moves. It loses no win. Take any winning line of the search without the rule and play it lazily:
    /// each such move is held back (in the lazy play the run still lies on X, where the line has it on
    /// B) until a move of the line that is not one of them needs X uncovered: one putting a card on X,
    /// sending X home, or whose safe moves would send X home. Then the held moves it waits on are made,
    /// each at once followed by the next: if B itself is covered by a held run (B was the X of an earlier
    /// held move), that one is made first, and the move after it puts this run on B, which uses B; the
    /// last is followed by the move that needed X, or X goes home in its safe moves. Every other move is
    /// made as in the line: a run moved off B or from a card under B moves in the lazy play without the
    /// held run (the held move then ends where B is), a run containing X carries the held run along, and
    /// cards put on or sent home from the held run's top are the same cards.</para>
    /// <para>The lazy play keeps the line's foundations, face-down cards, talon, kings and empty cascades,
    /// so every other pruning rule allows the same moves; its cascade tops are the line's except that X
    /// is covered (it goes home only when the held moves are made) and B is bare, and B is never safe to
    /// send home, since Y, which may lie on it, is not home. So the safe moves match once the held moves
    /// are made, and the lazy play wins when the line does. Held moves chain back in time (a run can be
    /// put on B only after B was uncovered), so a chain ends.</para>
    /// <para>With one card per draw, where a card put from the talon must be built on at once (see
    /// <c>GeneratePlacementsOnto</c>), the two lazy plays run together: a held run waits on a card held in
    /// the talon that it is to go on (B) and a card held in the talon waits on a run held on the card it
    /// is to go on; each held move is made just before the one that needs it, so each is followed at
    /// once by a move that uses it. A take-back is passed over only after a position with no such rule,
    /// since it leads to the parent's cards.</para>
    /// <para>A position under the rule after a free one is passed through, never kept in the table of
    /// visited positions (though counted against the budget), and passed over where the same cards were reached freely. It has
    /// one parent (the same cards with the moved run back on X), so it is searched once; the card that
    /// may go on X lies on no face-up card (its two bases are X, bare only now, and B, covered), so no
    /// move from it is another move of part of a run. After a position under a rule (the run went on a
    /// card just put from the talon), where the take-back is tried, it is kept in the table with a key
    /// for X, so a position under a rule is never hidden by one under another and no take-back leads
    /// round between positions that are not kept.</para>
    /// </remarks>
    private int CreatedObligation(int move) =>
        !narrow && MoveKind(move) == KindColumnToColumn && MoveK(move) > hiddenCount[MoveA(move)]
            ? columns[(MoveA(move) * ColumnCapacity) + MoveK(move) - 1]
            : Empty;

    private void SetObliged(int card)
    {
        obliged = card;
        obligedColumn = card == Empty ? -1 : columnOf[card];
        Debug.Assert(card == Empty || Top(obligedColumn) == card, "The card the next move must use tops its cascade.");
    }

    // Whether a move puts a card on the obliged card's cascade or sends its top card (the obliged card) home.
    private bool UsesObliged(int move) => MoveKind(move) switch
    {
        KindColumnToFoundation => MoveA(move) == obligedColumn,
        KindTalonToFoundation => false,
        _ => MoveB(move) == obligedColumn,
    };

    private int FirstEmptyColumn()
    {
        for (var c = 0; c < ColumnCount; c++)
        {
            if (columnLength[c] == 0)
            {
                return c;
            }
        }

        return -1;
    }

    /// <summary>
    /// A card that, home, can never be wanted back: every card that could lie on it (the other
    /// colour, one rank lower) is home, and so is every card that could lie on those (its own colour,
    /// two ranks lower). Aces and twos always qualify, since no ace is ever put on a cascade.
    /// </summary>
    private bool IsSafeHome(int rank, int suit)
    {
        if (rank <= 1)
        {
            return true;
        }

        var otherColour = (suit & 2) ^ 2;
        return foundation[otherColour] >= rank && foundation[otherColour + 1] >= rank && foundation[suit ^ 1] >= rank - 1;
    }

    /// <summary>
    /// Whether some king could use an empty cascade: one on a foundation (it can come back), in the
    /// stock or waste, or on a cascade above its bottom card. The narrow pass counts only a king that
    /// could move at once: face up on face-down cards.
    /// </summary>
    private bool KingCouldUseEmptyColumn()
    {
        for (var suit = 0; suit < 4; suit++)
        {
            if (foundation[suit] == 13)
            {
                if (!narrow)
                {
                    return true;
                }

                continue;
            }

            var king = (12 * 4) + suit;
            var index = talonIndexOf[king];
            if (index >= 0 && (talonMask & (1u << index)) != 0)
            {
                return true;
            }

            // Every card on a cascade lies on the one it was last put on.
            var column = columnOf[king];
            var start = column * ColumnCapacity;
            var hidden = hiddenCount[column];
            if (narrow ? hidden > 0 && columns[start + hidden] == king : columns[start] != king)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The cascades a card may move to, in the order of their numbers: those whose top card it may lie
    /// on, and the first empty cascade when it may start one; never <paramref name="from"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Destinations(int card, int from, int firstEmpty)
    {
        var count = 0;
        var start = card * MaxBases;
        for (var i = 0; i < MaxBases; i++)
        {
            var column = columnOfTop[Bases[start + i]];
            if (column >= 0 && column != from)
            {
                destinations[count++] = column;
            }
        }

        if (firstEmpty >= 0 && firstEmpty != from && StartsEmpty[card])
        {
            destinations[count++] = firstEmpty;
        }

        for (var i = 1; i < count; i++)
        {
            var column = destinations[i];
            var j = i - 1;
            while (j >= 0 && destinations[j] > column)
            {
                destinations[j + 1] = destinations[j];
                j--;
            }

            destinations[j + 1] = column;
        }

        return count;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void GenerateMoves()
    {
        if (placed >= 0)
        {
            GeneratePlacementsOnto(placed);
            return;
        }

        var firstEmpty = FirstEmptyColumn();
        var kingWaiting = -1;

        // The cards that have somewhere to go on the cascades, so the others are passed over at once.
        var wanted = firstEmpty >= 0 ? Kings : 0;
        for (var c = 0; c < ColumnCount; c++)
        {
            if (columnLength[c] != 0)
            {
                var top = Top(c);
                columnOfTop[top] = (sbyte)c;
                wanted |= Followers[top];
            }
        }

        // Under an obligation only the cards that may lie on the obliged card can be put anywhere.
        if (obliged != Empty)
        {
            wanted = Followers[obliged];
        }

        for (var from = 0; from < ColumnCount; from++)
        {
            var length = columnLength[from];
            if (length == 0)
            {
                continue;
            }

            var start = from * ColumnCapacity;
            var hidden = hiddenCount[from];
            var top = columns[start + length - 1];
            if (foundation[Suit(top)] == Rank(top))
            {
                AddMove(Encode(KindColumnToFoundation, from, 0, length - 1, top), hidden > 0 && length - 1 == hidden ? 800 : 350);
            }

            for (var k = hidden; k < length; k++)
            {
                var card = columns[start + k];
                if ((wanted & (1UL << card)) == 0)
                {
                    continue;
                }

                var count = Destinations(card, from, firstEmpty);
                for (var d = 0; d < count; d++)
                {
                    var to = destinations[d];
                    var score = RunMoveScore(from, k, to, ref kingWaiting);
                    if (score < 0)
                    {
                        continue;
                    }

                    AddMove(Encode(KindColumnToColumn, from, to, k, card), score);
                }
            }
        }

        GenerateTalonMoves(firstEmpty, wanted);

        for (var suit = 0; suit < 4 && !narrow; suit++)
        {
            GenerateFoundationMoves(suit, firstEmpty, wanted);
        }

        for (var c = 0; c < ColumnCount; c++)
        {
            if (columnLength[c] != 0)
            {
                columnOfTop[Top(c)] = -1;
            }
        }
    }

    /// <summary>
    /// The moves of a position whose last move put <paramref name="target"/> from the talon on a cascade:
    /// only those that build on it, with a card from the talon, a foundation or a run from a cascade.
    /// </summary>
    /// <remarks>
    /// With one card per draw a card in the talon can be played at any time, and taking it out changes
    /// nothing for the others; on its cascade it only covers the card it lies on, until something is
    /// put on it, it moves on or goes home. So in a winning line the move that put it there can wait
    /// until just before the first move that does one of these: no move in between touches it or the
    /// card it covers. If that move builds on it, the two come together, as here. If it moves the card
    /// alone (on or home), the card can go there from the talon instead. If it carries the card in a
    /// run from the card it lay on, the run can move without it and the card follow. If it builds on it
    /// with another card from the talon, the same holds for that card in turn. Every won line thus has
    /// one that this search follows, and a search that finds none proves the deal lost.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void GeneratePlacementsOnto(int target)
    {
        var column = columnOf[target];
        var kingWaiting = -1;
        for (var left = Followers[target]; left != 0; left &= left - 1)
        {
            var card = BitOperations.TrailingZeroCount(left);
            var suit = Suit(card);
            var rank = Rank(card);
            if ((talonCards & (1UL << card)) != 0)
            {
                if (CanBeBuiltOn(card, column))
                {
                    AddMove(Encode(KindTalonToColumn, talonIndexOf[card], column, 0, card), 400);
                }

                continue;
            }

            if (foundation[suit] == rank + 1)
            {
                foundation[suit]--;
                var useless = IsSafeHome(rank, suit);
                foundation[suit]++;
                if (!useless)
                {
                    AddMove(Encode(KindFoundationToColumn, suit, column, 0, card), 50);
                }

                continue;
            }

            if (foundation[suit] > rank)
            {
                continue;
            }

            var from = columnOf[card];
            var start = from * ColumnCapacity;
            var k = hiddenCount[from];
            while (k < columnLength[from] && columns[start + k] != card)
            {
                k++;
            }

            if (k == columnLength[from])
            {
                continue;
            }

            var score = RunMoveScore(from, k, column, ref kingWaiting);
            if (score < 0)
            {
                continue;
            }

            AddMove(Encode(KindColumnToColumn, from, column, k, card), score);
        }
    }

    /// <summary>
    /// The score of moving the run from index <paramref name="k"/> of cascade <paramref name="from"/> to
    /// <paramref name="to"/>, best first, or -1 for a move not worth trying: a whole cascade moved onto
    /// another empty one or when no king could use the space, and in the narrow pass a part of a run whose
    /// uncovered card cannot go home. <paramref name="kingWaiting"/> caches whether a king could use an
    /// empty cascade (-1 until asked).
    /// </summary>
    private int RunMoveScore(int from, int k, int to, ref int kingWaiting)
    {
        var hidden = hiddenCount[from];
        if (k == hidden && hidden > 0)
        {
            return 500 + (10 * hidden);
        }

        if (k == 0)
        {
            // The whole cascade moves: only an empty cascade is gained, which only a king can use.
            if (columnLength[to] == 0)
            {
                return -1;
            }

            if (kingWaiting < 0)
            {
                kingWaiting = KingCouldUseEmptyColumn() ? 1 : 0;
            }

            return kingWaiting == 0 ? -1 : 200;
        }

        var uncovered = columns[(from * ColumnCapacity) + k - 1];
        var uncoversHome = foundation[Suit(uncovered)] == Rank(uncovered);
        return narrow && !uncoversHome ? -1 : uncoversHome ? 300 : 100;
    }

    /// <summary>
    /// Whether some card could be put on <paramref name="card"/> once it lies on the cascade: one from
    /// the talon, a foundation or face up on another cascade. A card put from the talon that nothing
    /// could build on is not put there at all, as the move after it would have to.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool CanBeBuiltOn(int card, int column)
    {
        for (var left = Followers[card]; left != 0; left &= left - 1)
        {
            var follower = BitOperations.TrailingZeroCount(left);
            var suit = Suit(follower);
            var rank = Rank(follower);
            if ((talonCards & (1UL << follower)) != 0 || foundation[suit] == rank + 1)
            {
                return true;
            }

            if (foundation[suit] > rank || columnOf[follower] == column)
            {
                continue;
            }

            var from = columnOf[follower];
            var start = from * ColumnCapacity;
            for (var i = hiddenCount[from]; i < columnLength[from]; i++)
            {
                if (columns[start + i] == follower)
                {
                    return true;
                }
            }
        }

        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void GenerateFoundationMoves(int suit, int firstEmpty, ulong wanted)
    {
        var height = foundation[suit];
        if (height == 0 || (wanted & (1UL << (((height - 1) * 4) + suit))) == 0)
        {
            return;
        }

        var rank = height - 1;
        foundation[suit]--;
        var useless = IsSafeHome(rank, suit);
        foundation[suit]++;
        if (useless)
        {
            return;
        }

        var card = (rank * 4) + suit;
        var count = Destinations(card, -1, firstEmpty);
        for (var d = 0; d < count; d++)
        {
            AddMove(Encode(KindFoundationToColumn, suit, destinations[d], 0, card), 50);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void GenerateTalonMoves(int firstEmpty, ulong wanted)
    {
        if (talonMask == 0)
        {
            return;
        }

        for (var suit = 0; suit < 4; suit++)
        {
            if (foundation[suit] < 13)
            {
                wanted |= 1UL << ((foundation[suit] * 4) + suit);
            }
        }

        // The talon's places of the cards that have somewhere to go, walked in the talon's order.
        var indices = 0u;
        for (var left = wanted & talonCards; left != 0; left &= left - 1)
        {
            indices |= 1u << talonIndexOf[BitOperations.TrailingZeroCount(left)];
        }

        if (indices == 0)
        {
            return;
        }

        var count = BitOperations.PopCount(talonMask);
        var waste = BitOperations.PopCount(talonMask & ((1u << wasteEnd) - 1));

        // Which of the remaining cards taps can bring to the top of the waste: with one card per draw
        // every one; with three, the current top, each third card of the stock from here to its end
        // (and its last), then after turning the waste over each third card from the start.
        var reachable = 0u;
        if (drawCount == 1)
        {
            reachable = count == 32 ? uint.MaxValue : (1u << count) - 1;
        }
        else
        {
            if (waste > 0)
            {
                reachable |= 1u << (waste - 1);
            }

            for (var end = waste; end < count;)
            {
                end = Math.Min(end + drawCount, count);
                reachable |= 1u << (end - 1);
            }

            for (var end = 0; end < count;)
            {
                end = Math.Min(end + drawCount, count);
                reachable |= 1u << (end - 1);
            }
        }

        for (var left = indices; left != 0; left &= left - 1)
        {
            // The card's place among the remaining cards, counted as the taps bring them round.
            var index = BitOperations.TrailingZeroCount(left);
            if ((reachable & (1u << BitOperations.PopCount(talonMask & ((1u << index) - 1)))) == 0)
            {
                continue;
            }

            var card = talon[index];

            if (foundation[Suit(card)] == Rank(card))
            {
                AddMove(Encode(KindTalonToFoundation, index, 0, 0, card), 450);
            }

            var destinationCount = Destinations(card, -1, firstEmpty);
            for (var d = 0; d < destinationCount; d++)
            {
                if (!placementsBuiltOn || CanBeBuiltOn(card, destinations[d]))
                {
                    AddMove(Encode(KindTalonToColumn, index, destinations[d], 0, card), 400);
                }

            }
        }
    }

    /// <summary>
    /// Whether some card would go home in a pass of <see cref="ApplySafeMoves"/>: the next card of a
    /// suit, safe home, on top of a cascade or (with one card per draw) anywhere in the talon.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool SomeCardGoesHome()
    {
        for (var suit = 0; suit < 4; suit++)
        {
            var rank = foundation[suit];
            if (rank == 13)
            {
                continue;
            }

            var card = (rank * 4) + suit;
            var column = columnOf[card];
            var onTop = column >= 0 && columnLength[column] != 0 && Top(column) == card;
            var inTalon = drawCount == 1 && talonIndexOf[card] >= 0 && (talonMask & (1u << talonIndexOf[card])) != 0;
            if ((onTop || inTalon) && IsSafeHome(rank, suit))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// <see cref="SomeCardGoesHome"/> just after <paramref name="move"/> from a position where no card
    /// went home, asking only where the move can have made one go: a card it uncovered, a waste card it
    /// put on a cascade with three cards per draw (with one, that card would have gone home from the
    /// waste already), any suit once a foundation rose. A card taken back from its foundation is one
    /// that could be wanted, and lowering a foundation makes no other card safer.
    /// </summary>
    private bool SomeCardGoesHomeAfter(int move) => MoveKind(move) switch
    {
        KindColumnToColumn => TopGoesHome(MoveA(move)),
        KindTalonToColumn => drawCount != 1 && TopGoesHome(MoveB(move)),
        KindFoundationToColumn => false,
        _ => SomeCardGoesHome(),
    };

    private bool TopGoesHome(int column)
    {
        if (columnLength[column] == 0)
        {
            return false;
        }

        var top = Top(column);
        return foundation[Suit(top)] == Rank(top) && IsSafeHome(Rank(top), Suit(top));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ApplySafeMoves()
    {
        while (SomeCardGoesHome())
        {
            for (var c = 0; c < ColumnCount; c++)
            {
                var length = columnLength[c];
                if (length == 0)
                {
                    continue;
                }

                var top = Top(c);
                if (foundation[Suit(top)] == Rank(top) && IsSafeHome(Rank(top), Suit(top)))
                {
                    Apply(Encode(KindColumnToFoundation, c, 0, length - 1, top));
                }
            }

            // With one card per draw every card of the stock and waste can be reached at any time, so
            // taking one out never changes what the others can do. With three it does, so there a card
            // goes home from the waste only as a searched move.
            if (drawCount == 1)
            {
                for (var i = 0; i < talonLength; i++)
                {
                    if ((talonMask & (1u << i)) == 0)
                    {
                        continue;
                    }

                    var card = talon[i];
                    if (foundation[Suit(card)] == Rank(card) && IsSafeHome(Rank(card), Suit(card)))
                    {
                        Apply(Encode(KindTalonToFoundation, i, 0, 0, card));
                    }
                }
            }
        }
    }

    private void ToggleBelow(int card, int below)
    {
        hashA ^= BelowKeysA[(card * 53) + below];
        hashB ^= BelowKeysB[(card * 53) + below];
    }

    private void ToggleWasteKey(int remainder)
    {
        // With one card per draw where the stock stands makes no difference (see GenerateTalonMoves).
        if (drawCount != 1)
        {
            hashA ^= WasteKeysA[remainder];
            hashB ^= WasteKeysB[remainder];
        }
    }

    private int BelowTop(int column)
    {
        var length = columnLength[column];
        return length == 0 ? Empty : columns[(column * ColumnCapacity) + length - 1];
    }

    /// <summary>
    /// Where the waste ends once the card at <paramref name="end"/> - 1 and below are the waste: just
    /// past its top remaining card, and 0 when the stock is empty, since an empty stock is one tap
    /// from an empty waste and both reach the same cards. It is 0 as well when the waste holds a
    /// whole number of draws: its top and every card the draws from there bring up are then cards
    /// the draws from a turned-over waste bring up too (each third one, and the last), so the two
    /// reach the same cards and every move leads from both to the same position.
    /// </summary>
    private int NormalWasteEnd(int end) => NormalWasteEnd(talonMask, end);

    // Where the waste would end once the card at the index is taken out of the talon.
    private int WasteEndWithout(int index) => NormalWasteEnd(talonMask & ~(1u << index), index);

    private int NormalWasteEnd(uint mask, int end)
    {
        var below = mask & ((1u << end) - 1);
        var above = mask & ~((1u << end) - 1);
        if (below == 0 || above == 0 || BitOperations.PopCount(below) % drawCount == 0)
        {
            return 0;
        }

        return 32 - BitOperations.LeadingZeroCount(below);
    }

    private void Push(int column, int card)
    {
        ToggleBelow(card, BelowTop(column));
        columns[(column * ColumnCapacity) + columnLength[column]] = (byte)card;
        columnOf[card] = (sbyte)column;
        columnLength[column]++;
    }

    private void Pop(int column)
    {
        columnLength[column]--;
        var card = columns[(column * ColumnCapacity) + columnLength[column]];
        ToggleBelow(card, BelowTop(column));
    }

    private bool FlipIfHidden(int column)
    {
        var length = columnLength[column];
        if (length == 0 || hiddenCount[column] != length)
        {
            return false;
        }

        var card = columns[(column * ColumnCapacity) + length - 1];
        hiddenCount[column]--;
        hiddenTotal--;
        hashA ^= HiddenKeysA[card];
        hashB ^= HiddenKeysB[card];
        ToggleBelow(card, length == 1 ? Empty : columns[(column * ColumnCapacity) + length - 2]);
        return true;
    }

    private void Unflip(int column)
    {
        var length = columnLength[column];
        var card = columns[(column * ColumnCapacity) + length - 1];
        ToggleBelow(card, length == 1 ? Empty : columns[(column * ColumnCapacity) + length - 2]);
        hashA ^= HiddenKeysA[card];
        hashB ^= HiddenKeysB[card];
        hiddenCount[column]++;
        hiddenTotal++;
    }

    private void TakeFromTalon(int index)
    {
        var card = talon[index];
        talonMask &= ~(1u << index);
        talonCards &= ~(1UL << card);
        hashA ^= TalonKeysA[card];
        hashB ^= TalonKeysB[card];
        SetWasteEnd(NormalWasteEnd(index));
    }

    private void ReturnToTalon(int index, int oldWasteEnd)
    {
        var card = talon[index];
        talonMask |= 1u << index;
        talonCards |= 1UL << card;
        hashA ^= TalonKeysA[card];
        hashB ^= TalonKeysB[card];
        SetWasteEnd(oldWasteEnd);
    }

    // The waste of the position after the talon's card at the index is played: its key in the hashes,
    // its level and whether it counts as turned over. With one card per draw the waste does not count.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void ChildWaste(int index, ref ulong a, ref ulong b, ref int level, ref bool turnedOver)
    {
        if (drawCount == 1)
        {
            return;
        }

        var count = WasteCount(talonMask & ~(1u << index), WasteEndWithout(index));
        a ^= WasteKeysA[wasteClass] ^ WasteKeysA[count % 3];
        b ^= WasteKeysB[wasteClass] ^ WasteKeysB[count % 3];
        level = count / 3;
        turnedOver = count % 3 == 0;
    }

    /// <summary>
    /// Whether a position whose waste counts as turned over was reached with the same cards and a waste
    /// of any other remainder: a turned-over waste reaches only cards that every other waste reaches too
    /// (each third card from the start, and the last), so the other stands for it.
    /// </summary>
    private bool TurnedOverSeen(ulong a, ulong b, bool turnedOver)
        => turnedOver && drawCount != 1
            && (visited.Contains(a ^ WasteKeysA[0] ^ WasteKeysA[1], b ^ WasteKeysB[0] ^ WasteKeysB[1], MaxWasteLevel)
                || visited.Contains(a ^ WasteKeysA[0] ^ WasteKeysA[2], b ^ WasteKeysB[0] ^ WasteKeysB[2], MaxWasteLevel));

    // The waste's new end once the talon's cards changed, with its class and level.
    private void SetWasteEnd(int end)
    {
        var count = WasteCount(talonMask, end);
        ToggleWasteKey(wasteClass);
        wasteEnd = end;
        wasteClass = count % 3;
        wasteLevel = count / 3;
        ToggleWasteKey(wasteClass);
    }

    /// <summary>
    /// With three cards per draw, the count of cards in the waste once it ends at <paramref name="end"/>
    /// (0 for a waste that counts as turned over, see <see cref="NormalWasteEnd(int)"/>); 0 with one card
    /// per draw, where the waste makes no difference. The hashes key its remainder modulo three, and the
    /// table of visited positions takes the count divided by three as the position's level: with the same
    /// cards and the same remainder, a waste of fewer cards reaches every card a waste of more does (its
    /// top, and each third card past it), and a move of a waste card leads from both to the same
    /// position, so the one with fewer cards stands for the other.
    /// </summary>
    private int WasteCount(uint mask, int end) => drawCount == 1 ? 0 : BitOperations.PopCount(mask & ((1u << end) - 1));

    private void MoveRun(int from, int column, int count)
    {
        var to = (column * ColumnCapacity) + columnLength[column];
        for (var i = 0; i < count; i++)
        {
            var card = columns[from + i];
            columns[to + i] = card;
            columnOf[card] = (sbyte)column;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Apply(int move)
    {
        var undo = 0;
        var a = MoveA(move);
        var b = MoveB(move);
        var card = MoveCard(move);
        switch (MoveKind(move))
        {
            case KindColumnToFoundation:
                Pop(a);
                foundation[Suit(card)]++;
                undo = FlipIfHidden(a) ? 1 : 0;
                break;
            case KindColumnToColumn:
                {
                    var k = MoveK(move);
                    var fromStart = a * ColumnCapacity;
                    var count = columnLength[a] - k;
                    ToggleBelow(card, k == 0 ? Empty : columns[fromStart + k - 1]);
                    ToggleBelow(card, BelowTop(b));
                    MoveRun(fromStart + k, b, count);
                    columnLength[b] += count;
                    columnLength[a] = k;
                    undo = (FlipIfHidden(a) ? 1 : 0) | (count << 6);
                    break;
                }

            case KindTalonToFoundation:
                undo = wasteEnd << 1;
                TakeFromTalon(a);
                foundation[Suit(card)]++;
                break;
            case KindTalonToColumn:
                undo = wasteEnd << 1;
                TakeFromTalon(a);
                Push(b, card);
                break;
            default:
                foundation[Suit(card)]--;
                Push(b, card);
                break;
        }

        if (pathLength == pathMoves.Length)
        {
            Array.Resize(ref pathMoves, pathMoves.Length * 2);
            Array.Resize(ref pathUndo, pathUndo.Length * 2);
            Array.Resize(ref pathPlaced, pathMoves.Length);
        }

        pathMoves[pathLength] = move;
        pathUndo[pathLength] = undo;
        pathPlaced[pathLength] = placed;
        pathLength++;
        SetPlaced(PlacedAfter(move));
    }

    // The card the move after this one must build on: the card this one put from the talon on a
    // cascade, where that rule holds.
    private int PlacedAfter(int move) => placementsBuiltOn && MoveKind(move) == KindTalonToColumn ? MoveCard(move) : -1;

    private void SetPlaced(int card)
    {
        placed = card;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void UndoTo(int length)
    {
        while (pathLength > length)
        {
            pathLength--;
            var move = pathMoves[pathLength];
            var undo = pathUndo[pathLength];
            SetPlaced(pathPlaced[pathLength]);
            var a = MoveA(move);
            var b = MoveB(move);
            var card = MoveCard(move);
            switch (MoveKind(move))
            {
                case KindColumnToFoundation:
                    if ((undo & 1) != 0)
                    {
                        Unflip(a);
                    }

                    foundation[Suit(card)]--;
                    Push(a, card);
                    break;
                case KindColumnToColumn:
                    {
                        if ((undo & 1) != 0)
                        {
                            Unflip(a);
                        }

                        var count = undo >> 6;
                        var toStart = b * ColumnCapacity;
                        var k = columnLength[b] - count;
                        MoveRun(toStart + k, a, count);
                        columnLength[a] += count;
                        columnLength[b] = k;
                        ToggleBelow(card, BelowTop(b));
                        ToggleBelow(card, MoveK(move) == 0 ? Empty : columns[(a * ColumnCapacity) + MoveK(move) - 1]);
                        break;
                    }

                case KindTalonToFoundation:
                    foundation[Suit(card)]--;
                    ReturnToTalon(a, (undo >> 1) & 31);
                    break;
                case KindTalonToColumn:
                    Pop(b);
                    ReturnToTalon(a, (undo >> 1) & 31);
                    break;
                default:
                    Pop(b);
                    foundation[Suit(card)]++;
                    break;
            }
        }
    }

    /// <summary>
    /// The path as the player's actions: each waste card is preceded by the taps that bring it to the
    /// top from where the stock really stands, and the last cards go home one by one.
    /// </summary>
    private List<SolverMove> Solution()
    {
        // Finish on the solver's own position: every card is face up and the stock and waste are empty,
        // so the lowest card left is always on top of its cascade.
        var finished = true;
        while (finished)
        {
            finished = false;
            for (var c = 0; c < ColumnCount; c++)
            {
                if (columnLength[c] > 0)
                {
                    var top = Top(c);
                    if (foundation[Suit(top)] == Rank(top))
                    {
                        Apply(Encode(KindColumnToFoundation, c, 0, columnLength[c] - 1, top));
                        finished = true;
                    }
                }
            }
        }

        var moves = new List<SolverMove>(pathLength + 32);
        var order = new List<int>(TalonCapacity);
        var waste = 0;
        for (var i = 0; i < talonLength; i++)
        {
            if ((initialTalonMask & (1u << i)) != 0)
            {
                if (i < initialWasteEnd)
                {
                    waste++;
                }

                order.Add(i);
            }
        }

        for (var p = 0; p < pathLength; p++)
        {
            var move = pathMoves[p];
            var card = MoveCard(move);
            var code = CodeOf(card);
            switch (MoveKind(move))
            {
                case KindColumnToFoundation:
                    moves.Add(new SolverMove(SolverMoveKind.Move, code, FoundationName(Suit(card)), ColumnName(MoveA(move))));
                    break;
                case KindColumnToColumn:
                    moves.Add(new SolverMove(SolverMoveKind.Move, code, ColumnName(MoveB(move)), ColumnName(MoveA(move))));
                    break;
                case KindFoundationToColumn:
                    moves.Add(new SolverMove(SolverMoveKind.Move, code, ColumnName(MoveB(move)), FoundationName(Suit(card))));
                    break;
                default:
                    {
                        var position = order.IndexOf(MoveA(move));
                        for (var taps = 0; waste - 1 != position; taps++)
                        {
                            if (taps > 4 * TalonCapacity)
                            {
                                throw new InvalidOperationException("A waste card of the solution cannot be brought to the top.");
                            }

                            if (waste < order.Count)
                            {
                                waste = Math.Min(waste + tappedDrawCount, order.Count);
                                moves.Add(SolverMove.Draw);
                            }
                            else
                            {
                                waste = 0;
                                moves.Add(SolverMove.TurnOver);
                            }
                        }

                        var to = MoveKind(move) == KindTalonToFoundation ? FoundationName(Suit(card)) : ColumnName(MoveB(move));
                        moves.Add(new SolverMove(SolverMoveKind.Move, code, to, PileTable.NameOf(PileId.Waste)));
                        order.RemoveAt(position);
                        waste = position;
                        break;
                    }
            }
        }

        return moves;
    }
}
