namespace Solitaire.Core.Engine;

/// <summary>A foundation ("pl1" to "pl4") of one suit, built up from the ace.</summary>
public class CardPile_Lake : CardPile
{
    public CardPile_Lake(string name, int cardType)
        : base(name)
    {
        CardType = cardType;
    }

    /// <summary>The board's foundation of an id, for the suit of its place in the table.</summary>
    public CardPile_Lake(PileId id)
        : base(id)
    {
        CardType = PileTable.SuitOf(id);
    }

    /// <summary>The foundation's suit.</summary>
    public int CardType { get; set; }

    public override bool IsLegalDrop(Card? card)
    {
        if (card is null || card.ChildCard is not null || card.cardType != CardType)
        {
            return false;
        }

        var top = TopCard;
        return top is null ? card.cardNumber == 0 : card.cardNumber == top.cardNumber + 1;
    }
}
