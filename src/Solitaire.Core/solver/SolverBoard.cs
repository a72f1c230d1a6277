using System.Numerics;
using System.Runtime.CompilerServices;
using static Solitaire.Core.Solver.PositionKeys;
using static Solitaire.Core.Solver.SolverCards;
using static Solitaire.Core.Solver.SolverMoveCode;

namespace Solitaire.Core.Solver;

/// <summary>
/// The solver's own compact position: the cascades, foundations, stock and waste as byte arrays and
/// counters, never the board's objects, with its two hashes kept up to date as moves are made and
/// taken back, and the path of moves from the loaded position.
/// </summary>
internal abstract class SolverBoard
{
    // The highest level of a waste (see WasteCount): 23 cards at most below the stock's last.
    protected const int MaxWasteLevel = (TalonCapacity - 1) / 3;

    protected readonly byte[] columns = new byte[ColumnCount * ColumnCapacity];
    internal readonly int[] columnLength = new int[ColumnCount];
    protected readonly int[] hiddenCount = new int[ColumnCount];
    internal readonly int[] foundation = new int[4];
    protected readonly byte[] talon = new byte[TalonCapacity];

    // The cascade each card was last put on (checked against the cascade's top before use), and
    // where each card of the stock and waste lies in the talon, -1 for the others.
    protected readonly sbyte[] columnOf = new sbyte[52];
    protected readonly sbyte[] talonIndexOf = new sbyte[52];

    internal int talonLength;
    protected uint talonMask;

    // The cards of the stock and waste, one bit per card: the bits of talonMask, by card.
    protected ulong talonCards;
    protected int wasteEnd;

    // The waste's count of cards modulo three and divided by three (see WasteCount), 0 with one card per draw.
    protected int wasteClass;
    protected int wasteLevel;
    internal int drawCount;

    // The draw count of the board the solution is played on, which the search's may differ from.
    internal int tappedDrawCount;
    private int hiddenTotal;
    protected ulong hashA;
    protected ulong hashB;

    internal uint initialTalonMask;
    internal int initialWasteEnd;

    // A card just put from the talon on a cascade that the next move must build on, -1 for none (see
    // GeneratePlacementsOnto). Its position is never kept in the table (see Search), so the same cards
    // reached freely are never taken for it.
    protected int placed = -1;

    // Whether a card put from the talon on a cascade must be built on at once: in full searches with
    // one card per draw, where a card left in the talon can still be played at any time.
    protected bool placementsBuiltOn;

    // The moves from the solved position to the current one (the search's path), with what undoes each
    // and the card that had to be built on before it.
    internal int[] pathMoves = new int[256];
    protected int[] pathUndo = new int[256];
    private int[] pathPlaced = new int[256];
    internal int pathLength;

    internal bool Load(SolverPosition position, int searchedDrawCount)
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

    protected bool IsWon() => talonMask == 0 && hiddenTotal == 0;

    // A path found with one card per draw may take waste cards three cards per draw cannot reach.
    protected bool CanBeTapped() => drawCount == 3 || tappedDrawCount == 1;

    internal int Top(int column) => columns[(column * ColumnCapacity) + columnLength[column] - 1];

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

    protected int BelowTop(int column)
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
    protected int WasteEndWithout(int index) => NormalWasteEnd(talonMask & ~(1u << index), index);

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
    protected int WasteCount(uint mask, int end) => drawCount == 1 ? 0 : BitOperations.PopCount(mask & ((1u << end) - 1));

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
    internal void Apply(int move)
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
    protected int PlacedAfter(int move) => placementsBuiltOn && MoveKind(move) == KindTalonToColumn ? MoveCard(move) : -1;

    private void SetPlaced(int card)
    {
        placed = card;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected void UndoTo(int length)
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
}
