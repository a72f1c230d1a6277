using System.Diagnostics;
using System.Runtime.CompilerServices;
using static Solitaire.Core.Solver.PositionKeys;
using static Solitaire.Core.Solver.SolverCards;
using static Solitaire.Core.Solver.SolverMoveCode;

namespace Solitaire.Core.Solver;

/// <summary>
/// The depth-first search over the solver's position, with the table of visited positions: each
/// frame's moves are generated, sorted and their positions' hashes worked out before any is made.
/// </summary>
internal sealed class SolverSearch : MoveGenerator
{
    private readonly PositionTable visited = new();

    // Whether the last search's start was proved lost before any move, which holds for a narrow pass too.
    internal bool lostAtStart;

    // The search's frames: each holds its moves in a shared buffer, best first.
    private int[] frameMoveStart = new int[256];
    private int[] frameMoveCount = new int[256];
    private int[] frameNext = new int[256];
    private int[] framePathLength = new int[256];
    private int[] frameObliged = new int[256];
    private bool[] frameFree = new bool[256];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal SolverResult Search(SolverLimits limits, Stopwatch clock, bool narrowSearch, CancellationToken cancellation)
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
            return new SolverResult(SolverVerdict.Winnable, CanBeTapped() ? SolutionWriter.Write(this) : [], positions, clock.Elapsed);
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
                    return new SolverResult(SolverVerdict.Winnable, CanBeTapped() ? SolutionWriter.Write(this) : [], positions, clock.Elapsed);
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
                    return new SolverResult(SolverVerdict.Winnable, CanBeTapped() ? SolutionWriter.Write(this) : [], positions, clock.Elapsed);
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
    /// <see cref="SolverBoard.Apply"/> changes them; false when some card would go home after it (see
    /// <see cref="SolverPruning.SomeCardGoesHomeAfter"/>), whose pass of safe moves changes the position further.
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

}
