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

        // The deck is kept as an array indexed by position while it is shuffled and dealt: the same
        // exchanges and the same cards as a pile of the shared list gives, without searching that list
        // for a position on every step.
        var deck = FillNormalDeck().ToArray();
        foreach (var card in deck)
        {
            if (cardChanged is not null)
            {
                card.PropertyChanged += cardChanged;
            }

            allCards.Add(card);
        }

        Shuffle(deck, level);

        foreach (var pile in boardPiles)
        {
            pile.AllCards = allCards;
        }

        foreach (var card in deck)
        {
            card.Owner = "You";
            card.showFront = false;
            card.okToDrag = false;
        }

        // Cards leave the deck from its top.
        var next = deck.Length - 1;
        for (var column = 0; column < CascadeCount; column++)
        {
            var cascade = cascades[column];
            for (var i = 0; i <= column; i++)
            {
                var isLast = i == column;
                var card = deck[next--];
                card.showFront = isLast;
                card.okToDrag = isLast;
            }

            PlaceOnEmptyPile(cascade, deck, next + 1, column + 1);
        }

        foreach (var cascade in cascades)
        {
            cascade.Update();
        }

        // The stock takes the rest one by one from the deck's top, so its bottom card is the deck's top.
        PlaceOnEmptyPile(stock, deck, 0, next + 1);
    }

    /// <summary>
    /// Shuffles cards lying at positions 0 to n-1 with the deal generator: three passes, each
    /// exchanging position j with position Next(n) for j = 0 to n-1. Every numbered deal depends on
    /// this exact sequence. Each card's <see cref="Card.Z"/> is set to its new position.
    /// </summary>
    public static void Shuffle(Card[] cards, int seed)
    {
        ArgumentNullException.ThrowIfNull(cards);
        var random = new SubtractiveGenerator(seed);
        var count = cards.Length;
        for (var pass = 0; pass < 3; pass++)
        {
            for (var j = 0; j < count; j++)
            {
                var k = random.Next(count);
                (cards[j], cards[k]) = (cards[k], cards[j]);
            }
        }

        for (var i = 0; i < count; i++)
        {
            cards[i].Z = i;
        }
    }

    /// <summary>
    /// Puts deck[first + count - 1] down to deck[first] onto an empty pile in that order (the deck's
    /// top card first), as that many <see cref="CardPile.Add"/> calls would leave them.
    /// </summary>
    private static void PlaceOnEmptyPile(CardPile pile, Card[] deck, int first, int count)
    {
        Card? below = null;
        for (var z = 0; z < count; z++)
        {
            var card = deck[first + count - 1 - z];
            card.cardList = pile;
            card.Z = z;
            card.ChildCard = null;
            if (below is not null)
            {
                below.ChildCard = card;
            }

            below = card;
        }

        pile.OnPropertyChanged(CardPile.CollectionName);
    }
}
