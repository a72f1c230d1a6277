namespace Solitaire.Core.Engine;

/// <summary>The stock ("pd"): every card on it lies face down and cannot be dragged.</summary>
public class CardPile_Draw : CardPile
{
    public CardPile_Draw(string name)
        : base(name)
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

    public override bool IsLegalDrop(Card? card) => false;
}
