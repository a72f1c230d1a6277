using System.ComponentModel;

namespace Solitaire.Core.Engine;

/// <summary>
/// The fixed order of filling, shuffling and dealing a numbered level. Together with
/// <see cref="SubtractiveGenerator"/> it makes a deal a pure function of the level number, which
/// saved games, score records and other players' replays all rely on: never change the order.
/// </summary>
public static class Dealer
{
    public const int DeckSize = 52;
    public const int CascadeCount = 7;

    /// <summary>52 face-down cards, rank 0 to 12 outer and suit 0 to 3 inner: rank r, suit s at 4·r + s.</summary>
    public static List<Card> FillNormalDeck()
    {
        var deck = new List<Card>(DeckSize);
        for (var rank = 0; rank < 13; rank++)
        {
            for (var suit = 0; suit < 4; suit++)
            {
                deck.Add(new Card(rank, suit, false));
            }
        }

        return deck;
    }

    /// <summary>
    /// Deals the level into a board's piles: fills <paramref name="allCards"/> with a new deck,
    /// shuffles it with the level number as seed, deals one to seven cards into the cascades (only
    /// the last of each face up) and turns the remaining 24 onto the stock.
    /// </summary>
    /// <param name="level">The level number, the shuffle's seed; any value deals a valid game.</param>
    /// <param name="allCards">The board's shared card list; it must be empty.</param>
    /// <param name="boardPiles">Every pile of the board; each is given <paramref name="allCards"/>.</param>
    /// <param name="cascades">The seven cascades, left to right.</param>
    /// <param name="stock">The stock.</param>
    /// <param name="cardChanged">The board's card-change handler, subscribed to every card.</param>
    public static void Deal(
        int level,
        List<Card> allCards,
        IEnumerable<CardPile> boardPiles,
        IReadOnlyList<CardPile_Cascade> cascades,
        CardPile_Draw stock,
        PropertyChangedEventHandler? cardChanged = null)
    {
        ArgumentNullException.ThrowIfNull(allCards);
        ArgumentNullException.ThrowIfNull(boardPiles);
        ArgumentNullException.ThrowIfNull(cascades);
        ArgumentNullException.ThrowIfNull(stock);
        if (cascades.Count != CascadeCount)
        {
            throw new ArgumentException("A board has seven cascades.", nameof(cascades));
        }

        var deckPile = new CardPile { AllCards = allCards };
        foreach (var card in FillNormalDeck())
        {
            if (cardChanged is not null)
            {
                card.PropertyChanged += cardChanged;
            }

            allCards.Add(card);
            deckPile.Add(card);
        }

        deckPile.Shuffle(level);

        foreach (var pile in boardPiles)
        {
            pile.AllCards = allCards;
        }

        foreach (var card in deckPile.Cards)
        {
            card.Owner = "You";
            card.showFront = false;
            card.okToDrag = false;
        }

        for (var column = 0; column < CascadeCount; column++)
        {
            var cascade = cascades[column];
            for (var i = 0; i <= column; i++)
            {
                var card = deckPile.TopCard!;
                var isLast = i == column;
                card.showFront = isLast;
                card.okToDrag = isLast;
                cascade.Add(card);
            }
        }

        foreach (var cascade in cascades)
        {
            cascade.Update();
        }

        while (deckPile.TopCard is { } card)
        {
            stock.Add(card);
        }
    }
}
