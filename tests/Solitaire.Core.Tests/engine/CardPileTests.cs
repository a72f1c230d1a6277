/*
 * Pins the rules of cards and piles that the board builds on. One group of tests asks IsLegalDrop
 * which cards a cascade, foundation, stock or waste takes; the other adds, draws, swaps and
 * updates cards and then checks position (Z), child link, owning pile and flags. Add itself does
 * not ask IsLegalDrop, which is why the tests can build piles that no legal drop would produce.
 */
using Solitaire.Core.Engine;

namespace Solitaire.Core.Tests.Engine;

public class CardPileTests
{
    /// <summary>
    /// Ranks run from 0 (ace) to 12 (king). Suits 0 and 1 are the black ones, clubs and spades; 2
    /// and 3 are the red ones, hearts and diamonds.
    /// </summary>
    private static Card C(int rank, int suit, bool faceUp = true) => new(rank, suit, faceUp);

    [Theory]
    [InlineData(0, 2, "0002", "02")]
    [InlineData(9, 3, "0903", "93")]
    [InlineData(12, 3, "1203", "123")]
    [InlineData(0, 0, "0000", "00")]
    public void CardCodeAndTextForm(int rank, int suit, string code, string text)
    {
        var card = C(rank, suit);
        // The code pads rank and suit to two digits each, so it has a fixed width. The text form
        // pads nothing: rank 12, suit 3 gives "1203" here and "123" there.
        Assert.Equal(code, card.Name);
        Assert.Equal(text, card.ToString());
    }

    [Fact]
    public void NewCardHasItsDefaults()
    {
        var card = new Card();
        Assert.Equal("", card.Name);
        Assert.Equal("You", card.Owner);
        Assert.Null(card.CardList);
        Assert.True(card.AllowDrag && card.IsDragable && card.IsHitTestVisible && card.ShowFront);
        Assert.False(card.IsSelected);
        // The third constructor argument overrides the face-up default that the parameterless
        // constructor leaves.
        Assert.False(new Card(3, 1, false).ShowFront);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void EmptyCascadeAcceptsOnlyKings(int suit)
    {
        var cascade = new CardPile_Cascade("pr1");
        // Rank 12 passes whatever the suit; the queen just below it is refused, and so is null,
        // without an exception.
        Assert.True(cascade.IsLegalDrop(C(12, suit)));
        Assert.False(cascade.IsLegalDrop(C(11, suit)));
        Assert.False(cascade.IsLegalDrop(C(0, suit)));
        Assert.False(cascade.IsLegalDrop(null));
    }

    [Theory]
    [InlineData(8, 2, 7, 0, true)] // eight of clubs on nine of hearts
    [InlineData(8, 2, 7, 1, true)] // eight of spades
    [InlineData(8, 2, 7, 3, false)] // eight of diamonds: same colour
    [InlineData(8, 2, 6, 0, false)] // seven of clubs: wrong rank
    [InlineData(8, 2, 8, 0, false)] // nine on nine
    [InlineData(1, 0, 0, 2, false)] // ace of hearts on two of clubs: aces never go on a cascade
    [InlineData(12, 2, 11, 1, true)] // queen of spades on king of hearts
    public void CascadeAcceptsAlternatingColoursDownwards(int topRank, int topSuit, int rank, int suit, bool accepted)
    {
        var cascade = new CardPile_Cascade("pr2");
        cascade.Add(C(topRank, topSuit));
        // A drop needs the opposite colour and a rank exactly one lower. On the nine of hearts (8,
        // 2) the eight of clubs (7, 0) fits, while the eight of diamonds (7, 3) fails on colour
        // and the seven of clubs (6, 0) on rank. An ace on a two meets both conditions and is
        // still refused.
        Assert.Equal(accepted, cascade.IsLegalDrop(C(rank, suit)));
    }

    [Fact]
    public void EmptyFoundationAcceptsOnlyItsAce()
    {
        // The second argument is the suit this foundation collects, so even when empty it turns
        // away the ace of another suit.
        var hearts = new CardPile_Lake("pl3", 2);
        Assert.True(hearts.IsLegalDrop(C(0, 2)));
        Assert.False(hearts.IsLegalDrop(C(0, 3)));
        Assert.False(hearts.IsLegalDrop(C(1, 2)));
        Assert.False(hearts.IsLegalDrop(null));
    }

    [Fact]
    public void FoundationAcceptsTheNextCardOfItsSuitWithNothingOnIt()
    {
        var all = new List<Card>();
        var clubs = new CardPile_Lake("pl1", 0) { AllCards = all };
        // Ranks 0 to 3 are on the pile, so the next card it takes is rank 4 of the same suit.
        for (var rank = 0; rank <= 3; rank++)
        {
            clubs.Add(C(rank, 0));
        }

        var five = C(4, 0);
        Assert.True(clubs.IsLegalDrop(five));
        Assert.False(clubs.IsLegalDrop(C(4, 1)));
        Assert.False(clubs.IsLegalDrop(C(5, 0)));

        var cascade = new CardPile_Cascade("pr1") { AllCards = all };
        cascade.Add(five);
        cascade.Add(C(3, 2));
        Assert.NotNull(five.ChildCard);
        // The same card was accepted a moment ago; the only change is that it now carries a child,
        // and a foundation takes single cards, not runs.
        Assert.False(clubs.IsLegalDrop(five));
    }

    [Fact]
    public void StockAndWasteRefuseEveryDrop()
    {
        Assert.False(new CardPile_Draw("pd").IsLegalDrop(C(12, 0)));
        Assert.False(new CardPile_Steam("ps").IsLegalDrop(C(0, 0)));
        // The base pile has no rule of its own and accepts even null; the refusals come from the
        // derived piles.
        Assert.True(new CardPile().IsLegalDrop(null));
        Assert.Equal("CardListNoName", new CardPile().Name);
    }

    [Fact]
    public void MovingTheMiddleCardRenumbersBothPiles()
    {
        var all = new List<Card>();
        var source = new CardPile("a") { AllCards = all };
        var target = new CardPile("b") { AllCards = all };
        var cards = Enumerable.Range(0, 5).Select(i => C(i, 0)).ToList();
        cards.ForEach(source.Add);
        target.Add(C(12, 3));
        target.Add(C(11, 3));

        // Adding a card that lies in another pile moves it: no Remove is called, yet the source
        // must close the gap.
        target.Add(cards[2]);

        var left = source.Cards;
        Assert.Equal([cards[0], cards[1], cards[3], cards[4]], left);
        Assert.Equal([0, 1, 2, 3], left.Select(c => c.Z));
        // The links must skip the card that left: cards[1] now points to cards[3], and the last
        // card points to nothing.
        for (var i = 0; i < 3; i++)
        {
            Assert.Same(left[i + 1], left[i].ChildCard);
        }

        Assert.Null(left[3].ChildCard);
        // The target already held two cards at positions 0 and 1, so the newcomer gets 2, which
        // here happens to equal its old position.
        Assert.Equal(2, cards[2].Z);
        Assert.Same(target, cards[2].CardList);
        Assert.Same(cards[2], target[1]!.ChildCard);
        Assert.Same(cards[2], target.TopCard);
    }

    [Fact]
    public void StockTurnsCardsDownAndWasteTurnsThemUp()
    {
        var all = new List<Card>();
        var stock = new CardPile_Draw("pd") { AllCards = all };
        var waste = new CardPile_Steam("ps") { AllCards = all };

        var up = C(5, 1, faceUp: true);
        // Adding to the stock overrides both flags the card came with, so callers need not turn it
        // down first.
        stock.Add(up);
        Assert.False(up.showFront);
        Assert.False(up.okToDrag);

        var first = C(2, 2, faceUp: false);
        var second = C(7, 3, faceUp: false);
        waste.Add(first);
        Assert.True(first.showFront && first.okToDrag);
        waste.Add(second);
        Assert.True(second.showFront && second.okToDrag);
        // Only the top waste card can be dragged; covering a card must take the flag away from it
        // again.
        Assert.False(first.okToDrag);
    }

    [Fact]
    public void DrawOfOneCardPileReturnsItWithTwoNotifications()
    {
        var pile = new CardPile("x");
        var card = C(3, 3);
        pile.Add(card);
        var names = new List<string?>();
        // Subscribed after the Add, so only notifications raised by Draw are counted.
        pile.CollectionChanged += (_, e) => names.Add(e.PropertyName);
        var properties = 0;
        pile.PropertyChanged += (_, _) => properties++;

        Assert.Same(card, pile.Draw());
        Assert.Equal(0, pile.Count);
        Assert.Equal(-1, card.Z);
        Assert.Null(card.CardList);
        // One draw raises each event twice, even though a single card leaves the pile. Listeners
        // that count or redraw depend on this number.
        Assert.Equal(["Collection", "Collection"], names);
        Assert.Equal(2, properties);
        // Drawing from an empty pile gives null and does not throw.
        Assert.Null(pile.Draw());
    }

    [Fact]
    public void QueriesOfMissingCardsAndPositions()
    {
        var pile = new CardPile("x");
        Assert.Null(pile.TopCard);
        Assert.Null(pile[0]);
        // Adding or removing null does nothing; the card added next landing at index 0 shows that
        // no empty slot was left behind.
        pile.Add(null);
        pile.Remove(null);
        var inPile = C(1, 1);
        pile.Add(inPile);
        Assert.Equal(0, pile.IndexOf(inPile));
        // A missing card is an exception here, not -1 as with List, whereas a position out of
        // range reads as null.
        Assert.Throws<InvalidOperationException>(() => pile.IndexOf(C(2, 2)));
        Assert.Null(pile[1]);
    }

    [Fact]
    public void CardsIsASnapshot()
    {
        var pile = new CardPile("x");
        pile.Add(C(1, 1));
        var snapshot = pile.Cards;
        pile.Add(C(2, 2));
        // The earlier list keeps its one card after the second Add, so callers can walk Cards
        // while the pile changes.
        Assert.Single(snapshot);
        var walked = new List<Card>();
        foreach (var card in pile)
        {
            walked.Add(card);
        }

        Assert.Equal(pile.Cards, walked);
    }

    [Fact]
    public void CascadeUpdateRenumbersAndFreesTheTopCard()
    {
        var all = new List<Card>();
        var cascade = new CardPile_Cascade("pr1") { AllCards = all };
        var low = C(12, 0, false);
        var high = C(11, 2, false);
        cascade.Add(low);
        cascade.Add(high);
        // Positions, link and drag flag are spoiled on purpose, to show that Update derives them
        // afresh from the order in the pile.
        high.okToDrag = false;
        high.ChildCard = low;
        low.Z = 5;
        high.Z = 9;

        cascade.Update();

        Assert.Equal([0, 1], cascade.Cards.Select(c => c.Z));
        Assert.True(high.okToDrag);
        Assert.Null(high.ChildCard);
        // Update frees the top card for dragging but does not turn it over; showing its face is
        // left to the caller.
        Assert.False(high.showFront);
    }

    [Fact]
    public void SwapCardExchangesPositionsOnly()
    {
        var pile = new CardPile("x");
        var a = C(1, 0);
        var b = C(2, 0);
        pile.Add(a);
        pile.Add(b);
        pile.SwapCard(a, b);
        Assert.Equal([b, a], pile.Cards);
        // The link from a to b dates from when b lay on a. SwapCard leaves it, although a is now
        // on top, so the links are stale until something renews them.
        Assert.Same(b, a.ChildCard);
    }
}
