/*
 * Checks a solitaire board by running operations on a freshly dealt GameBoardModel and comparing
 * pile texts, log records and notifications with expected values. A test builds its own board with
 * TestBoards.New, may put cards in place with Arrange, and calls Notices only after that, so the
 * captured list holds just what the tested operation raised. Card codes are two digits of rank
 * counted from 00 for the ace, then two of suit: 00 clubs, 01 spades, 02 hearts, 03 diamonds. Pile
 * texts run from bottom to top, with "+" for face up and "-" for face down. A "cm" record names
 * the card, the target pile and the source pile, in that order.
 */
using Solitaire.Core.Engine;

namespace Solitaire.Core.Tests.Engine;

public class GameBoardTests
{
    [Fact]
    public void FreshBoardIsDealtAndWaitsInSetUp()
    {
        var board = TestBoards.New();

        Assert.Equal(GameStates.SetUp, board.GameState);
        Assert.Empty(board.GameLog.Items);
        Assert.True(board.GameLog.IsLogging);
        Assert.Equal("0903+", BoardText.Pile(board, "pr1"));
        Assert.Equal("0802- 0202- 1002- 0000- 0600- 0402- 1001+", BoardText.Pile(board, "pr7"));
        // The seven cascades take 1 + 2 + ... + 7 = 28 cards, which leaves 52 - 28 = 24 for the
        // stock.
        Assert.Equal(24, board.pileDraw.Count);
        Assert.All(board.pileDraw.Cards, c => Assert.False(c.showFront || c.okToDrag));
        // A count cannot be negative, so a sum of zero proves that the waste and the four
        // foundations are all empty.
        Assert.Equal(0, board.pileSteam.Count + board.pileLake1.Count + board.pileLake2.Count + board.pileLake3.Count + board.pileLake4.Count);
        Assert.Equal(0, board.Points);
        Assert.Equal(52, board.AllCards.Count);
        // AllCards follows the order of the unshuffled deck, not the order in which the cards were
        // dealt.
        Assert.Equal(Dealer.FillNormalDeck().Select(c => c.Name), board.AllCards.Select(c => c.Name));
        Assert.All(board.AllCards, c => Assert.Equal("You", c.Owner));
    }

    [Fact]
    public void TwoBoardsOfTheSameLevelAreDealtAlike()
    {
        Assert.Equal(BoardText.Of(TestBoards.New(77)), BoardText.Of(TestBoards.New(77)));
        // Without this second comparison a deal that ignored its level number would pass the test.
        Assert.NotEqual(BoardText.Of(TestBoards.New(77)), BoardText.Of(TestBoards.New(78)));
    }

    [Fact]
    public void BoardForARandomLevelPicksItBeforeDealing()
    {
        // Level -1 asks the board to choose a level itself, and with the test services the choice
        // comes out as 4321. The board must then equal one dealt for 4321 directly, and the start
        // record must carry the chosen number, or the game could not be rebuilt from its log.
        var board = TestBoards.New(-1);

        Assert.Equal(4321, board.LevelName);
        Assert.Equal(BoardText.Of(TestBoards.New(4321)), BoardText.Of(board));
        board.StartGame();
        Assert.Equal(4321, SolitaireEventLogHelper.GetLevel(board.GameLog));
    }

    [Fact]
    public void IllegalDropFallsBackToTheFirstPileThatTakesTheCard()
    {
        var board = TestBoards.New();

        // The ten of diamonds does not go on the seven of diamonds; the jack of spades on "pr7" takes it.
        Assert.True(board.TryToPlayCardOnPile(board.pileRiver2, board.Card("0903")));

        Assert.Equal(["cm 0903 pr7 pr1"], BoardText.Records(board.GameLog));
        Assert.Equal("", BoardText.Pile(board, "pr1"));
        // The last eleven characters are two card texts of five characters and the space between
        // them.
        Assert.Equal("1001+ 0903+", BoardText.Pile(board, "pr7")[^11..]);
    }

    /// <summary>
    /// An unknown pile name gives null, and a null target makes TryToPlayCardOnPile search for a
    /// pile that takes the card, here "pr7" with the jack of spades.
    /// </summary>
    [Fact]
    public void DropOnNoPileIsATap()
    {
        var board = TestBoards.New();
        Assert.Null(board.GetCardPileByName("pr8"));
        Assert.Null(board.GetCardPileByName(null));

        Assert.True(board.TryToPlayCardOnPile(board.GetCardPileByName("pr8"), board.Card("0903")));

        Assert.Equal("pr7", board.Card("0903").cardList!.Name);
    }

    [Fact]
    public void TapWithoutATakerChangesNothing()
    {
        var board = TestBoards.New();
        // The text and the listener are taken before the attempt, so a refused tap must leave the
        // piles, the log and the listeners untouched.
        var before = BoardText.Of(board);
        var notices = board.Notices();

        // No red four is showing for the three of clubs.
        Assert.False(board.TryToPlayCardOnPile(board.pileRiver3, board.Card("0200")));

        Assert.Equal(before, BoardText.Of(board));
        Assert.Empty(board.GameLog.Items);
        Assert.Empty(notices);
    }

    [Fact]
    public void RunMoveWritesOneRecordNamingItsLowestCardThenTheTurnUp()
    {
        var board = TestBoards.New();
        // Arrange puts the listed cards on top of "pr5", taking them from wherever they lie. The
        // result is a run of ten, nine and eight above a face-down five of diamonds, ready for the
        // jack on "pr7".
        board.Arrange(("pr5", "0403- 0903+ 0800+ 0702+"));
        var notices = board.Notices();

        Assert.True(board.TryToPlayCardOnPile(board.pileRiver7, board.Card("0903")));

        // Only the ten is named although three cards move, so whoever redoes this record has to
        // carry along the cards lying on it. The five it uncovers gets its own "sf" record, with
        // "pr5" as both piles.
        Assert.Equal(["cm 0903 pr7 pr5", "sf 0403 pr5 pr5"], BoardText.Records(board.GameLog));
        Assert.EndsWith("1001+ 0903+ 0800+ 0702+", BoardText.Pile(board, "pr7"));
        Assert.Equal("0201- 1100- 1000- 1203- 0403+", BoardText.Pile(board, "pr5"));
        Assert.Equal(["changed: pr5 pr7"], notices);
        // The seven dealt cards and the three moved ones must be numbered 0 to 9 without a gap,
        // and the new top card may not keep a child from its old place.
        Assert.Equal(Enumerable.Range(0, 10), board.pileRiver7.Cards.Select(c => c.Z));
        Assert.Null(board.pileRiver7.TopCard!.ChildCard);
    }

    [Fact]
    public void MoveThatUncoversACardAnnouncesOneChangeOfBothPiles()
    {
        var board = TestBoards.New();
        // The eight of clubs gives the seven of diamonds from "pr2" a place to go, which uncovers
        // the ace of hearts.
        board.Arrange(("pr6", "0700+"));
        var notices = board.Notices();

        Assert.True(board.TryToPlayCardOnPile(board.pileRiver6, board.Card("0603")));

        Assert.Equal(["cm 0603 pr6 pr2", "sf 0002 pr2 pr2"], BoardText.Records(board.GameLog));
        // Two records are written but one change is raised, naming both piles, so a listener never
        // sees the state between the move and the turn-up.
        Assert.Equal(["changed: pr2 pr6"], notices);
        Assert.True(board.Card("0002").okToDrag);
    }

    [Fact]
    public void ARefusedDropChangesNothing()
    {
        var board = TestBoards.New();
        var before = BoardText.Of(board);

        // OnDrop tries just the given pile. TryToPlayCardOnPile with the same arguments would go
        // on to "pr7" and succeed.
        Assert.False(board.OnDrop(board.pileRiver2, board.Card("0903")));
        Assert.False(board.OnDrop(null, board.Card("0903")));
        Assert.False(board.OnDrop(board.pileRiver7, null));
        Assert.False(board.OnDrop(board.pileRiver1, board.Card("0903"), true, true, false));
        Assert.False(board.TryToPlayCardOnPile1(board.pileSteam, board.Card("0903")));

        Assert.Equal(before, BoardText.Of(board));
        Assert.Empty(board.GameLog.Items);
    }

    [Fact]
    public void AutomaticMoveWritesNoRecord()
    {
        var board = TestBoards.New();
        // The ten already lies on "pr1", and false here shows that the automatic variant does not
        // fall back to "pr7" either.
        Assert.False(board.TryToPlayCardOnPileAuto(board.pileRiver1, board.Card("0903")));

        Assert.True(board.TryToPlayCardOnPileAuto(board.pileRiver7, board.Card("0903")));

        Assert.Empty(board.GameLog.Items);
        Assert.Equal(0, board.MoveCount());
    }

    [Fact]
    public void DrawOfThreeLeavesTheThirdCardTurnedOnTop()
    {
        var board = TestBoards.New();
        var notices = board.Notices();

        board.DrawCardToSteamPile();

        Assert.Equal("0303+ 0101+ 0800+", BoardText.Pile(board, "ps"));
        // Just the top card of the waste can be dragged; the two below it are face up but locked
        // until they are uncovered.
        Assert.Equal([false, false, true], board.pileSteam.Cards.Select(c => c.okToDrag));
        Assert.Equal(21, board.pileDraw.Count);
        Assert.Equal(["dc"], BoardText.Records(board.GameLog));
        Assert.Equal(["changed: pd ps"], notices);

        // The nine of clubs now goes on the ten of hearts.
        Assert.True(board.TryToPlayCardOnPile(board.pileRiver4, board.Card("0800")));
        // The card below was already face up, so the "cm" record stays the last one and no "sf"
        // follows it. It still has to become draggable.
        Assert.Equal("cm 0800 pr4 ps", BoardText.Records(board.GameLog)[^1]);
        Assert.True(board.Card("0101").okToDrag);
    }

    [Fact]
    public void DrawOfOneTurnsOneCard()
    {
        var board = TestBoards.New(drawCount: 1);
        board.DrawCardToSteamPile();
        Assert.Equal("0303+", BoardText.Pile(board, "ps"));
    }

    [Fact]
    public void DrawOfThreeFromAStockOfTwoMovesBoth()
    {
        var board = TestBoards.New();
        // Taking the five of clubs out of the stock leaves 23 cards, so seven draws of three use
        // 21 and the eighth finds two.
        board.Arrange(("pr1", "0400+"));
        for (var i = 0; i < 7; i++)
        {
            board.DrawCardToSteamPile();
        }

        Assert.Equal(2, board.pileDraw.Count);
        board.DrawCardToSteamPile();

        Assert.Equal(0, board.pileDraw.Count);
        Assert.Equal(23, board.pileSteam.Count);
        Assert.Equal(8, board.GameLog.Items.Count);
        Assert.All(board.GameLog.Items, r => Assert.Equal("dc", r.Event));
    }

    [Fact]
    public void TapOnAnEmptyStockTurnsTheWasteOver()
    {
        var board = TestBoards.New();
        // Eight draws of three empty the stock of 24 cards, so the next tap has to turn the waste
        // over.
        for (var i = 0; i < 8; i++)
        {
            board.DrawCardToSteamPile();
        }

        var waste = board.pileSteam.Cards.Select(c => c.Name).ToArray();
        var notices = board.Notices();

        board.DrawCardToSteamPile();

        Assert.Equal(0, board.pileSteam.Count);
        // Reversing the pile puts the first card drawn back on top of the stock, so the next pass
        // brings the cards in the same order as before.
        Assert.Equal(waste.Reverse(), board.pileDraw.Cards.Select(c => c.Name));
        Assert.Equal(waste[0], board.pileDraw.TopCard!.Name);
        Assert.All(board.pileDraw.Cards, c => Assert.False(c.showFront));
        Assert.Equal("fd", board.GameLog.Items[^1].Event);
        Assert.Equal(["changed: pd ps"], notices);
    }

    [Fact]
    public void TapOnAnEmptyStockAndWasteWritesATurnOverAndMovesNothing()
    {
        var board = TestBoards.New();
        // All the stock cards go to "pr1", which leaves both the stock and the waste empty.
        board.Arrange(("pr1", string.Join(' ', board.pileDraw.Cards.Select(c => c.Name + "+"))));
        var before = BoardText.Of(board);

        board.DrawCardToSteamPile();

        Assert.Equal(before, BoardText.Of(board));
        // The tap is logged even though no card moves, so a count of "fd" records can exceed the
        // number of real turn-overs.
        Assert.Equal(["fd"], BoardText.Records(board.GameLog));
    }

    [Fact]
    public void SmartDragUpdateMarksOnlyPlayableCardsInsideARun()
    {
        var board = TestBoards.New();

        // "pr3" shows 5♣ 4♦ 3♣: the 4♦ inside the run can go on the 5♠ of "pr6".
        // "pr5" shows 5♦ 8♥ 7♠ 6♦: nothing takes the 8♥ or the 7♠.
        board.Arrange(("pr5", "0702+ 0601+ 0503+"), ("pr6", "0401+"), ("pr3", "0400+ 0303+ 0200+"));

        // The 5♣ is draggable as well, because the 6♦ on top of "pr5" takes it. The card at the
        // bottom is face down.
        Assert.Equal([false, true, true, true], board.pileRiver3.Cards.Select(c => c.okToDrag));
        Assert.Equal([false, false, false, false, true, false, false, true], board.pileRiver5.Cards.Select(c => c.okToDrag));
        Assert.True(board.CanPlayCard(board.Card("0303")));
        Assert.False(board.CanPlayCard(board.Card("0601")));
        Assert.True(board.CanPlayCard(board.pileRiver6, board.Card("0303")));
        // A null pile means "no" here, unlike in TryToPlayCardOnPile, where it starts a search.
        Assert.False(board.CanPlayCard(null, board.Card("0303")));
        Assert.False(board.CanPlayCard(null));

    }

    [Fact]
    public void PointsCountFiveForEveryFoundationCard()
    {
        var board = TestBoards.New();
        board.Arrange(("pl1", "0000+ 0100+"), ("pl3", "0002+"));
        // Three foundation cards at five points each give 15.
        Assert.Equal(15, board.Points);
        var notices = board.Notices();
        board.Points = 99;
        // Setting Points stores 99 in the field and raises the notification, but the getter still
        // works out 15 from the foundations.
        Assert.Equal((99, 15), (board.points, board.Points));
        Assert.Equal(["Points"], notices);
    }

    [Fact]
    public void StateChangesAreAnnouncedEvenWhenTheStateStaysTheSame()
    {
        var board = TestBoards.New(isSimulation: true);
        var notices = board.Notices();

        board.Pause();
        // The second Pause changes nothing and must be announced all the same, so listeners cannot
        // take a notification as proof of a new state.
        board.Pause();
        board.Continue();
        board.Restart();

        Assert.Equal(GameStates.Restart, board.GameState);
        Assert.Equal(["GameState", "GameState", "GameState", "GameState"], notices);
    }

    [Fact]
    public void SimulationStartsWithoutARecord()
    {
        var board = TestBoards.New(isSimulation: true);
        // An ordinary board writes an "sg" record at this point; a simulation enters the Game
        // state with an empty log.
        board.StartGame();
        Assert.Equal(GameStates.Game, board.GameState);
        Assert.Empty(board.GameLog.Items);
    }

    [Fact]
    public void GetCardPileWalksThePileAsItIsWhenTheWalkBegins()
    {
        var board = TestBoards.New();
        var pile = board.GetCardPile(board.pileRiver7);
        // The move comes between obtaining the sequence and walking it. The result must include
        // the ten, so the pile is read at the first step of the walk and not when GetCardPile is
        // called.
        board.TryToPlayCardOnPile(board.pileRiver7, board.Card("0903"));

        Assert.Equal(BoardText.Pile(board, "pr7").Split(' ').Select(t => t[..4]), pile.Select(c => c.Name));
    }

    [Fact]
    public void NotificationsOfAnOperationArriveAfterItHasDoneAllItsWork()
    {
        var board = TestBoards.New();
        // Each handler stores the waste count and the record count it finds at the moment it is
        // called. A notification raised in mid-operation would show up as a pair with smaller
        // numbers.
        var seenDuringNotice = new List<(int Waste, int Records)>();
        board.PropertyChanged += (_, _) => seenDuringNotice.Add((board.pileSteam.Count, board.GameLog.Items.Count));
        board.Changed += (_, _) => seenDuringNotice.Add((board.pileSteam.Count, board.GameLog.Items.Count));

        board.DrawCardToSteamPile();

        // One notification came, and it already saw three waste cards and the "dc" record. Pause
        // then adds a second pair with the same counts.
        Assert.Equal([(3, 1)], seenDuringNotice);
        board.Pause();
        Assert.Equal([(3, 1), (3, 1)], seenDuringNotice);
    }
}
