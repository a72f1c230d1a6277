using System.Numerics;
using System.Runtime.CompilerServices;
using static Solitaire.Core.Solver.SolverCards;
using static Solitaire.Core.Solver.SolverMoveCode;

namespace Solitaire.Core.Solver;

/// <summary>
/// The moves of a position, best first: the moves of cascade cards and runs, of the waste cards taps
/// can bring to the top, and back from the foundations, each with its score.
/// </summary>
internal abstract class MoveGenerator : SolverPruning
{
    private const ulong JitterRange = 1000;

    // The cascade each card tops, -1 for any other card; filled and emptied again by GenerateMoves.
    private readonly sbyte[] columnOfTop = NoColumns();
    private readonly int[] destinations = new int[MaxBases + 1];

    // A restart's own order of moves: a deterministic change of each move's score, none when zero.
    internal ulong jitter;

    protected int[] moveBuffer = new int[4096];
    private int[] scoreBuffer = new int[4096];
    protected int moveBufferLength;

    // For each move in the buffer, the hashes of the position it leads to and whether they are exact:
    // worked out before the move is made, so a move into a visited position is never applied.
    protected ulong[] childHashA = new ulong[4096];
    protected ulong[] childHashB = new ulong[4096];

    protected int[] childLevel = new int[4096];
    protected bool[] childTurnedOver = new bool[4096];
    protected bool[] childKnown = new bool[4096];

    // The move of the current frame that would only take back the move that opened it (see TakeBack).
    protected int takeBack = -1;

    private static sbyte[] NoColumns()
    {
        var columnOf = new sbyte[53];
        Array.Fill(columnOf, (sbyte)-1);
        return columnOf;
    }

    // Insertion sort by score, best first; equal scores keep the order they were made in.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected void SortMoves(int start, int end)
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
    protected int TakeBack(int move, int undo)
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
    protected void GenerateMoves()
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
}
