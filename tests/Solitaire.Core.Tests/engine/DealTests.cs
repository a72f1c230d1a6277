/*
 * Guards the deal that each level number stands for. Fixed texts pin a few levels exactly,
 * structural checks cover extreme numbers, and a slow deal built from ordinary pile operations
 * serves as the yardstick for the Dealer over hundreds of levels. DeckFixture supplies the dealt
 * piles; StateText turns card state into one string, so two deals can be compared in a single
 * assertion.
 */
using Solitaire.Core.Engine;

namespace Solitaire.Core.Tests.Engine;

public class DealTests
{
    // Golden deals. A level's deal is stored nowhere but implied by its number: saved games, score
    // records and other players' recorded games are all rebuilt from it. If one of these lines ever
    // has to change, every stored game in the world would deal differently — fix the code instead.
    [Theory]
    [InlineData(1102, "pr1:0903+ | pr2:0002- 0603+ | pr3:0503- 0102- 0200+ | pr4:0703- 0900- 1200- 0902+ | pr5:0201- 1100- 1000- 1203- 0403+ | pr6:1202- 0001- 0502- 0602- 1101- 0803+ | pr7:0802- 0202- 1002- 0000- 0600- 0402- 1001+ | pd:0400- 0901- 0702- 0302- 1201- 0203- 0301- 0601- 0501- 0300- 0701- 0801- 0401- 0500- 0700- 1103- 0100- 1003- 1102- 0003- 0103- 0800- 0101- 0303-")]
    [InlineData(0, GoldenDeals.Level0)]
    [InlineData(1, GoldenDeals.Level1)]
    [InlineData(-1, GoldenDeals.Level1)]
    [InlineData(9999, GoldenDeals.Level9999)]
    [InlineData(int.MaxValue, GoldenDeals.Level0)]
    [InlineData(int.MinValue, GoldenDeals.Level0)]
    public void LevelDealsItsGoldenGame(int level, string expected)
    {
        // The data also fix how odd numbers map: -1 deals like 1, and both int.MaxValue and
        // int.MinValue deal like 0. The latter has no positive counterpart in an int, so a plain
        // Math.Abs would throw on it.
        Assert.Equal(expected, new DeckFixture(level).Text());
    }

    [Fact]
    public void FillNormalDeckOrdersRankThenSuit()
    {
        var deck = Dealer.FillNormalDeck();
        Assert.Equal(52, deck.Count);
        Assert.Equal("0000", deck[0].Name);
        Assert.Equal("1203", deck[51].Name);
        // A card's index is 4 * rank + suit, so rank 7 and suit 2 sit at 30.
        Assert.Equal("0702", deck[(4 * 7) + 2].Name);
        Assert.All(deck, c => Assert.False(c.showFront));
    }

    [Fact]
    public void Level1102LeavesTheNineOfClubsThirdFromTheStockTop()
    {
        var deal = new DeckFixture(1102);
        // Cards runs bottom first, so it is reversed to read in drawing order. The third name,
        // 0800, is rank 8 of suit 0, the nine of clubs.
        var stockTopFirst = Enumerable.Reverse(deal.Stock.Cards).Take(3).Select(c => c.Name);
        Assert.Equal(["0303", "0101", "0800"], stockTopFirst);
        Assert.Equal("0902", deal.Cascades[3].TopCard!.Name);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-7)]
    [InlineData(123456789)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    [InlineData(int.MinValue + 1)]
    public void AnyLevelDealsAValidGame(int level)
    {
        var deal = new DeckFixture(level);
        // 52 distinct names mean that no card is lost or dealt twice.
        Assert.Equal(52, deal.AllCards.Select(c => c.Name).Distinct().Count());
        for (var i = 0; i < 7; i++)
        {
            var cards = deal.Cascades[i].Cards;
            Assert.Equal(i + 1, cards.Count);
            Assert.Equal(Enumerable.Range(0, i + 1), cards.Select(c => c.Z));
            // Only the last card of a cascade is face up and free to drag; in the first cascade
            // that is its single card, and this check covers nothing.
            Assert.All(cards.SkipLast(1), c => Assert.False(c.showFront || c.okToDrag));
            Assert.True(cards[^1].showFront && cards[^1].okToDrag);
            // Each card links to the one lying on it, and the top card must link to none.
            for (var j = 0; j < i; j++)
            {
                Assert.Same(cards[j + 1], cards[j].ChildCard);
            }

            Assert.Null(cards[^1].ChildCard);
        }

        var stock = deal.Stock.Cards;
        Assert.Equal(24, stock.Count);
        Assert.All(stock, c => Assert.False(c.showFront || c.okToDrag));
        Assert.All(deal.AllCards, c => Assert.Equal("You", c.Owner));
        Assert.All(deal.AllCards, c => Assert.NotNull(c.CardList));
    }

    [Fact]
    public void DealingTwiceGivesIdenticalPiles()
    {
        Assert.Equal(new DeckFixture(4242).Text(), new DeckFixture(4242).Text());
    }

    [Fact]
    public void DealLeavesTheSameStateAsMovingCardsOnePileAddAtATime()
    {
        // Covers levels -50 to 349 and both ends of the int range.
        foreach (var level in Enumerable.Range(-50, 400).Append(int.MaxValue).Append(int.MinValue))
        {
            Assert.Equal(PileByPileDeal(level), StateText(new DeckFixture(level).AllCards));
        }
    }

    [Fact]
    public void PileShuffleKeepsTheDealOrder()
    {
        var deal = new DeckFixture(77);
        var pile = new CardPile { AllCards = deal.AllCards };
        // Adding in name order gives a known start and moves each card out of its dealt pile.
        foreach (var card in deal.AllCards.OrderBy(c => c.Name, StringComparer.Ordinal))
        {
            pile.Add(card);
        }

        // Copied before the pile is shuffled, so both shuffles begin from the same order.
        var byPosition = pile.Cards.ToArray();
        pile.Shuffle(1102);
        Dealer.Shuffle(byPosition, 1102);
        Assert.Equal(byPosition.Select(c => c.Name), pile.Cards.Select(c => c.Name));
    }

    // Every card's pile, position, link and flags, in the order the deck was filled.
    private static string StateText(IEnumerable<Card> cards) => string.Join(' ', cards.Select(c =>
        $"{c.Name}:{c.CardList?.Name}/{c.Z}/{c.ChildCard?.Name}/{(c.showFront ? 1 : 0)}{(c.okToDrag ? 1 : 0)}{c.Owner}"));

    // The deal as the board's piles do it one Add at a time: the reference the deal keeps to.
    private static string PileByPileDeal(int level)
    {
        var allCards = new List<Card>();
        var cascades = Enumerable.Range(1, 7).Select(i => new CardPile_Cascade($"pr{i}")).ToArray();
        var stock = new CardPile_Draw("pd");
        var deck = new CardPile { AllCards = allCards };
        foreach (var card in Dealer.FillNormalDeck())
        {
            allCards.Add(card);
            deck.Add(card);
        }

        var random = new SubtractiveGenerator(level);
        // Three passes over 52 positions draw 156 random numbers. A number is used up even when k
        // equals j and no swap follows; skipping that draw would shift all later ones and change
        // the deal.
        for (var pass = 0; pass < 3; pass++)
        {
            for (var j = 0; j < 52; j++)
            {
                var k = random.Next(52);
                if (k != j)
                {
                    deck.SwapCard(deck[j]!, deck[k]!);
                }
            }
        }

        foreach (var pile in cascades.Cast<CardPile>().Append(stock))
        {
            pile.AllCards = allCards;
        }

        // Clears owner and flags on the whole deck first, since dealing sets the flags only for
        // cards that go to a cascade.
        foreach (var card in deck.Cards)
        {
            card.Owner = "You";
            card.showFront = false;
            card.okToDrag = false;
        }

        // Fills one column completely before the next, not row by row as by hand. The columns take
        // 1 + 2 + ... + 7 = 28 cards, which leaves 24 for the stock.
        for (var column = 0; column < 7; column++)
        {
            for (var i = 0; i <= column; i++)
            {
                // Adding the card to a cascade takes it out of the deck, so TopCard is a new card
                // on each round.
                var card = deck.TopCard!;
                card.showFront = card.okToDrag = i == column;
                cascades[column].Add(card);
            }
        }

        // Runs after all columns are dealt, and renews positions, the drag flag and the top card's
        // link.
        foreach (var cascade in cascades)
        {
            cascade.Update();
        }

        // Ends because each Add moves the top card out of the deck until TopCard is null. The
        // first card moved ends up at the bottom of the stock, so the rest of the deck is turned
        // upside down.
        while (deck.TopCard is { } card)
        {
            stock.Add(card);
        }

        return StateText(allCards);
    }
}
