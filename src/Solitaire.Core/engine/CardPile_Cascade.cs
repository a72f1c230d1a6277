namespace Solitaire.Core.Engine;

/// <summary>A tableau cascade ("pr1" to "pr7"): kings on empty, otherwise alternating colours downwards.</summary>
public class CardPile_Cascade : CardPile
{
    public CardPile_Cascade(string name)
        : base(name)
    {
    }

    /// <summary>The board's pile of an id.</summary>
    public CardPile_Cascade(PileId id)
        : base(id)
    {
    }

    public override bool IsLegalDrop(Card? card)
    {
        if (card is null)
        {
            return false;
        }

        var top = TopCard;
        return top is null ? StartsEmpty(card.cardNumber) : Follows(card.cardNumber, card.IsBlack, top.cardNumber, top.IsBlack);
    }

    /// <summary>The rule for an empty cascade, by rank (0 ace to 12 king): only a king starts one.</summary>
    public static bool StartsEmpty(int rank) => rank == 12;

    /// <summary>The rule for a card on a cascade's top card, by rank and colour: one rank lower, the other colour.</summary>
    public static bool Follows(int rank, bool isBlack, int topRank, bool topIsBlack) =>
        // An ace is never accepted, even on a two of the other colour.
        isBlack != topIsBlack && rank == topRank - 1 && rank != 0;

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
