namespace Solitaire.Core.Engine;

/// <summary>The waste ("ps"): every card lies face up, and only the top card can be dragged.</summary>
public class CardPile_Steam : CardPile
{
    public CardPile_Steam(string name)
        : base(name)
    {
        Follow();
    }

    /// <summary>The board's pile of an id.</summary>
    public CardPile_Steam(PileId id)
        : base(id)
    {
        Follow();
    }

    public override bool IsLegalDrop(Card? card) => false;

    private void Follow()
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
}
