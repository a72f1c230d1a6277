namespace Solitaire.Core.Engine;

/// <summary>The stock ("pd"): every card on it lies face down and cannot be dragged.</summary>
public class CardPile_Draw : CardPile
{
    public CardPile_Draw(string name)
        : base(name)
    {
        Follow();
    }

    /// <summary>The board's pile of an id.</summary>
    public CardPile_Draw(PileId id)
        : base(id)
    {
        Follow();
    }

    public override bool IsLegalDrop(Card? card) => false;

    private void Follow()
    {
        CollectionChanged += (_, _) =>
        {
            foreach (var card in Cards)
            {
                card.showFront = false;
                card.okToDrag = false;
            }
        };
    }
}
