using Solitaire.Core.Engine;

namespace Solitaire.Ui.Board;

/// <summary>
/// Keyboard play on a board: a cursor over the thirteen piles and, in a cascade, over its face-up
/// cards, and a card picked up and dropped with the same key. The board is laid out in two rows of
/// seven columns: stock, waste, a gap and the four foundations on top; the seven cascades below.
/// Left and Right go along a row (wrapping), Down goes from the top row into the cascade below and
/// then toward the cascade's top card, Up goes toward the head of the face-up run and then up to the
/// top row; Tab visits every pile in turn. Moves go through the board's rules: a drop on a pile that
/// does not take the card is refused, a drop on the card's own pile is a tap (its first legal place).
/// </summary>
public sealed class KeyboardCursor
{
    // Indexes into GameBoardModel.Piles, which are the values of PileId.
    private const int Stock = (int)PileId.Stock;
    private const int Waste = (int)PileId.Waste;
    private const int FirstCascade = (int)PileId.Cascade1;
    private const int FirstFoundation = (int)PileId.Foundation1;
    private static readonly int[] TabOrder = [Stock, Waste, .. PileTable.Foundations.Select(id => (int)id), .. PileTable.Cascades.Select(id => (int)id)];

    private readonly GameBoardModel board;
    private int depth;

    public KeyboardCursor(GameBoardModel board)
    {
        this.board = board ?? throw new ArgumentNullException(nameof(board));
    }

    /// <summary>The pile under the cursor, as an index into <see cref="GameBoardModel.Piles"/>.</summary>
    public int PileIndex { get; private set; } = FirstCascade;

    public CardPile Pile => board.Piles[PileIndex];

    /// <summary>The card picked up and not yet dropped; none when nothing is held.</summary>
    public Card? Held { get; private set; }

    /// <summary>
    /// The card under the cursor: in a cascade the face-up card <see cref="Depth"/> places below the top
    /// card (so the run from it up is what is picked up), elsewhere the pile's top card; none on an empty pile.
    /// </summary>
    public Card? Card
    {
        get
        {
            var cards = Pile.Cards;
            if (cards.Count == 0)
            {
                return null;
            }

            return IsCascade(PileIndex) ? cards[cards.Count - 1 - Math.Min(depth, FaceUpCount() - 1)] : cards[^1];
        }
    }

    /// <summary>How many face-up cards below a cascade's top card the cursor is; 0 elsewhere.</summary>
    public int Depth => IsCascade(PileIndex) ? Math.Clamp(depth, 0, Math.Max(0, FaceUpCount() - 1)) : 0;

    /// <summary>Puts the cursor on a card (the hint's card, for one); a card in no pile changes nothing.</summary>
    public void PointAt(Card card)
    {
        ArgumentNullException.ThrowIfNull(card);
        var index = IndexOf(card.cardList);
        if (index < 0)
        {
            return;
        }

        PileIndex = index;
        var cards = Pile.Cards;
        depth = IsCascade(index) ? Math.Max(0, cards.Count - 1 - cards.IndexOf(card)) : 0;
    }

    /// <summary>Carries out one key and says what it did.</summary>
    public CursorOutcome Press(CursorKey key)
    {
        switch (key)
        {
            case CursorKey.Left:
            case CursorKey.Right:
                PileIndex = Along(PileIndex, key == CursorKey.Right ? 1 : -1);
                depth = 0;
                return CursorOutcome.Moved;
            case CursorKey.Up:
                if (IsCascade(PileIndex) && Depth < FaceUpCount() - 1)
                {
                    depth = Depth + 1;
                }
                else if (IsCascade(PileIndex))
                {
                    PileIndex = TopRowAt(Column(PileIndex));
                    depth = 0;
                }

                return CursorOutcome.Moved;
            case CursorKey.Down:
                if (!IsCascade(PileIndex))
                {
                    PileIndex = FirstCascade + Column(PileIndex) - 1;
                    depth = 0;
                }
                else
                {
                    depth = Math.Max(0, Depth - 1);
                }

                return CursorOutcome.Moved;
            case CursorKey.Next:
                PileIndex = TabOrder[(Array.IndexOf(TabOrder, PileIndex) + 1) % TabOrder.Length];
                depth = 0;
                return CursorOutcome.Moved;
            case CursorKey.Select:
                return Select();
            case CursorKey.Cancel:
                if (Held is null)
                {
                    return CursorOutcome.None;
                }

                Held = null;
                return CursorOutcome.Cancelled;
            default:
                return CursorOutcome.None;
        }
    }

    private CursorOutcome Select()
    {
        if (Held is not { } held)
        {
            if (PileIndex == Stock)
            {
                board.DrawCardToSteamPile();
                return CursorOutcome.Drew;
            }

            if (Card is { okToDrag: true, showFront: true } card)
            {
                Held = card;
                return CursorOutcome.PickedUp;
            }

            return CursorOutcome.Refused;
        }

        // On its own pile the card is tapped (its first legal place); elsewhere it is dropped there or refused.
        var target = Pile;
        var played = held.cardList == target ? board.TryToPlayCardOnPile(target, held) : board.Drop(held, (PileId)PileIndex);
        if (!played)
        {
            return CursorOutcome.Refused;
        }

        Held = null;
        depth = 0;
        return CursorOutcome.Dropped;
    }

    private int FaceUpCount()
    {
        var cards = Pile.Cards;
        var count = 0;
        for (var i = cards.Count - 1; i >= 0 && cards[i].showFront; i--)
        {
            count++;
        }

        return count;
    }

    private int IndexOf(CardPile? pile) => pile?.Id is { } id && ReferenceEquals(board.Pile(id), pile) ? (int)id : -1;

    private static bool IsCascade(int index) => index is >= FirstCascade and < FirstFoundation;

    /// <summary>The column, 1 to 7, a pile lies in: stock 1, waste 2, foundations 4 to 7, cascade n in n.</summary>
    private static int Column(int index) => index switch
    {
        Stock => 1,
        Waste => 2,
        < FirstFoundation => index - FirstCascade + 1,
        _ => index - FirstFoundation + 4,
    };

    /// <summary>The top-row pile of a column; the gap in column 3 goes to the waste.</summary>
    private static int TopRowAt(int column) => column switch
    {
        1 => Stock,
        2 or 3 => Waste,
        _ => FirstFoundation + column - 4,
    };

    private static int Along(int index, int step)
    {
        var column = Column(index);
        if (IsCascade(index))
        {
            return FirstCascade + ((column - 1 + step + 7) % 7);
        }

        do
        {
            column = ((column - 1 + step + 7) % 7) + 1;
        }
        while (column == 3);

        return TopRowAt(column);
    }
}
