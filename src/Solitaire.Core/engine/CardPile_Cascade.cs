namespace Solitaire.Core.Engine;

/// <summary>A tableau cascade ("pr1" to "pr7"): kings on empty, otherwise alternating colours downwards.</summary>
public class CardPile_Cascade : CardPile
{
    public CardPile_Cascade(string name)
        : base(name)
    {
    }

    public override bool IsLegalDrop(Card? card)
    {
        if (card is null)
        {
            return false;
        }

        var top = TopCard;
        if (top is null)
        {
            return card.cardNumber == 12;
        }

        // An ace is never accepted, even on a two of the other colour.
        return card.IsBlack != top.IsBlack && card.cardNumber == top.cardNumber - 1 && card.cardNumber != 0;
    }

    /// <summary>Renumbers the cards and makes the top card draggable with nothing on it.</summary>
    public override void Update()
    {
        var cards = Cards;
        for (var i = 0; i < cards.Count; i++)
        {
            cards[i].Z = i;
        }

        if (cards.Count > 0)
        {
            var last = cards[^1];
            last.okToDrag = true;
            last.ChildCard = null;
        }
    }
}
