namespace Solitaire.Core.Engine;

/// <summary>The waste ("ps"): every card lies face up, and only the top card can be dragged.</summary>
public class CardPile_Steam : CardPile
{
    public CardPile_Steam(string name)
        : base(name)
    {
        CollectionChanged += (_, _) =>
        {
            var cards = Cards;
            foreach (var card in cards)
            {
                card.showFront = true;
                card.okToDrag = false;
            }

            if (cards.Count > 0)
            {
                cards[^1].okToDrag = true;
            }
        };
    }

    public override bool IsLegalDrop(Card? card) => false;
}
