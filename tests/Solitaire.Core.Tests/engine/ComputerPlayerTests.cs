/*
 * Tests the computer player as a user of the board: it must decide only from visible cards, stop
 * for a definite reason, repeat itself for equal seeds, and leave a log from which the game can be
 * rebuilt. Each test pairs a fresh board with a ComputerPlayer and calls Step for one action or
 * Play to run to an outcome, then compares the player's counters with the board's log. Simulated
 * boards keep these games out of the global scores. Visible and HideOtherCards serve the fairness
 * test, one describing what may be known and the other changing what may not.
 */
using System.Text;
using Solitaire.Core.Engine;

namespace Solitaire.Core.Tests.Engine;

public class ComputerPlayerTests
{
    // Games this player wins with these seeds: the deals are winnable and the player finds the way.
    public static readonly TheoryData<int, int, int> WonGames = new()
    {
        { 0, 1, 0 },
        { 6, 1, 0 },
        { 10, 3, 0 },
        { 27, 3, 0 },
    };

    [Theory]
    [InlineData(1102, 3, true, false)]
    [InlineData(1102, 1, false, true)]
    [InlineData(7, 1, true, false)]
    [InlineData(42, 3, false, true)]
    [InlineData(9999, 1, true, true)]
    public void FaceDownCardsDealtDifferentlyYieldTheSameDecisionsUntilADifferentCardTurnsUp(int level, int drawCount, bool cascades, bool stock)
    {
        var seen = TestBoards.New(level, drawCount, isSimulation: true);
        var other = TestBoards.New(level, drawCount, isSimulation: true);
        HideOtherCards(other, cascades, stock);
        // Makes sure the rotation really changed the deal; with two equal boards the comparison
        // below would prove nothing.
        Assert.NotEqual(BoardText.Of(seen), BoardText.Of(other));
        // Both players get the same seed, so any difference in their choices must come from the
        // cards.
        var player = new ComputerPlayer(seen, 5);
        var twin = new ComputerPlayer(other, 5);

        var steps = 0;
        // Decisions have to agree only while the boards look alike. Once a changed card turns up,
        // the players may rightly part ways.
        while (Visible(seen) == Visible(other) && player.Outcome == ComputerGameOutcome.Playing)
        {
            player.Step();
            twin.Step();
            Assert.Equal(player.LastMove?.ToString(), twin.LastMove?.ToString());
            Assert.Equal(player.Outcome, twin.Outcome);
            steps++;
        }

        Assert.True(steps > 0);
        // Shows that the loop ended because a changed card came into view, not because the game
        // was over first.
        Assert.NotEqual(Visible(seen), Visible(other));
    }

    [Fact]
    public void GameStopsAtItsActionBudget()
    {
        var board = TestBoards.New(1102, 1, isSimulation: true);
        var player = new ComputerPlayer(board, 1) { ActionBudget = 5 };

        Assert.Equal(ComputerGameOutcome.OutOfBudget, player.Play());
        Assert.Equal(5, player.Actions);
        // Card moves, draws and refills of the stock each use up one action, so the log holds
        // exactly as many of them as the budget allows.
        Assert.Equal(5, board.GameLog.Items.Count(r => r.Event is "cm" or "dc" or "fd"));
    }

    [Fact]
    public void ActionsInARowWithoutProgressEndTheGameAsLooped()
    {
        var board = TestBoards.New(1102, 1, isSimulation: true);
        // With no attention the player sees no card move and can only draw, so each action counts
        // as idle and the third reaches the limit.
        var player = new ComputerPlayer(board, 1) { Attention = 0, IdleLimit = 3 };

        Assert.Equal(ComputerGameOutcome.Looped, player.Play());
        Assert.Equal((3, 3, 0), (player.Actions, player.Draws, player.CardMoves));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void PlayerThatSeesNoCardMoveGivesUpAfterTwoTurnOversWithoutProgress(int drawCount)
    {
        var board = TestBoards.New(1102, drawCount, isSimulation: true);
        var player = new ComputerPlayer(board, 1) { Attention = 0 };

        Assert.Equal(ComputerGameOutcome.Stuck, player.Play());
        Assert.Equal((0, 2), (player.CardMoves, player.Refills));
        // One pass takes 24 cards divided by the draw count, rounded up: 24 draws for one card,
        // (24 + 2) / 3 = 8 for three. The player gives up after two passes, so 48 or 16 draws in
        // all.
        Assert.Equal(2 * ((24 + drawCount - 1) / drawCount), player.Draws);
    }

    [Fact]
    public void EveryGameEndsWithinItsBudgetWithoutARefusedMove()
    {
        for (var level = 0; level < 40; level++)
        {
            foreach (var drawCount in new[] { 1, 3 })
            {
                var board = TestBoards.New(level, drawCount, isSimulation: true);
                // Even levels play with full attention and odd ones overlook moves, so both styles
                // meet the same limits. The level doubles as the seed, which keeps a failure
                // repeatable.
                var player = new ComputerPlayer(board, level) { Attention = level % 2 == 0 ? 1.0 : 0.7 };

                var outcome = player.Play();

                Assert.NotEqual(ComputerGameOutcome.Playing, outcome);
                Assert.NotEqual(ComputerGameOutcome.Refused, outcome);
                Assert.InRange(player.Actions, 1, ComputerPlayer.DefaultActionBudget);
                // A step after the end changes nothing and returns the same outcome, so a driver
                // may call once too often.
                Assert.Equal(player.Step(), outcome);
            }
        }
    }

    [Theory]
    [MemberData(nameof(WonGames))]
    [InlineData(3, 1, 4)]
    [InlineData(1102, 3, 0)]
    public void LogOfAPlayedGameResumesAndReplaysToTheSameBoard(int level, int drawCount, int seed)
    {
        var board = TestBoards.New(level, drawCount, isSimulation: true);
        var player = new ComputerPlayer(board, seed);
        player.Play();
        var records = BoardText.Records(board.GameLog);
        // The player's own counters must match the log, record type by record type.
        Assert.Equal(
            (player.CardMoves, player.Draws, player.Refills),
            (records.Count(r => r.StartsWith("cm", StringComparison.Ordinal)), records.Count(r => r.StartsWith("dc", StringComparison.Ordinal)), records.Count(r => r.StartsWith("fd", StringComparison.Ordinal))));
        Assert.Equal(player.CardMoves, board.MoveCount());

        var resumed = TestBoards.New(level, drawCount, isSimulation: true);
        resumed.Resume(board.GameLog);
        Assert.Equal(BoardText.Of(board), BoardText.Of(resumed));
        // Resume rebuilds the log along with the piles, so a resumed game can be saved and resumed
        // again.
        Assert.Equal(records, BoardText.Records(resumed.GameLog));

        var replayed = TestBoards.New(level, drawCount, isSimulation: true);
        foreach (var record in board.GameLog.Items)
        {
            replayed.ReDo(record, false);
        }

        Assert.Equal(BoardText.Of(board), BoardText.Of(replayed));
        // ReDo, unlike Resume, changes the piles without writing records, so the replaying board's
        // log stays empty.
        Assert.Empty(replayed.GameLog.Items);
    }

    [Theory]
    [MemberData(nameof(WonGames))]
    public void WinsKnownWinnableDealsAndTheBoardFinishesThem(int level, int drawCount, int seed)
    {
        var clock = new ManualClock();
        var services = TestBoards.Services(clock);
        var board = new GameBoardModel(level, drawCount, true, services);
        board.StartGame();
        var player = new ComputerPlayer(board, seed);

        Assert.Equal(ComputerGameOutcome.Won, player.Play());
        Assert.Equal(GameStates.GameOverWin, board.GameState);
        Assert.Equal(["ae", "wi"], board.GameLog.Items.TakeLast(2).Select(r => r.Event));
        // Integer division: any score from 260 to 264 passes.
        Assert.Equal(52, board.Points / 5);
    }

    [Fact]
    public void SameSeedPlaysTheSameGameAndOtherSeedsPlayDifferently()
    {
        // Each call builds a new board and player, so nothing but level and seed carries over
        // between runs.
        string Play(int level, int seed)
        {
            var board = TestBoards.New(level, 1, isSimulation: true);
            new ComputerPlayer(board, seed) { Attention = 0.8 }.Play();
            return string.Join('\n', BoardText.Records(board.GameLog));
        }

        Assert.Equal(Play(1102, 3), Play(1102, 3));
        // One differing level out of five is enough, since two seeds may happen to choose alike on
        // a given deal.
        Assert.Contains(Enumerable.Range(0, 5), level => Play(level, 1) != Play(level, 2));
    }

    [Theory]
    [InlineData(-0.1)]
    [InlineData(1.5)]
    [InlineData(double.NaN)]
    public void AttentionOutsideZeroToOneIsRefused(double attention)
    {
        var board = TestBoards.New(isSimulation: true);
        // The check sits in the property, so the object initializer throws. NaN needs care there:
        // it is neither below 0 nor above 1, so a test for those two cases alone would let it in.
        Assert.Throws<ArgumentOutOfRangeException>(() => new ComputerPlayer(board, 1) { Attention = attention });
    }

    // What a person sees: every cascade's face-up cards and the height of its face-down part, the
    // foundations, the fanned top of the waste and the height of the stock.
    private static string Visible(GameBoardModel board)
    {
        var text = new StringBuilder();
        foreach (var name in BoardText.PileNames)
        {
            var cards = board.GetCardPileByName(name)!.Cards;
            text.Append(name).Append(':').Append(cards.Count(c => !c.showFront)).Append(' ');
            // Of the waste only the last three cards are named, although all of it lies face up,
            // so older waste cards do not count as seen.
            var shown = name == "ps" ? cards.TakeLast(3) : cards.Where(c => c.showFront);
            text.AppendJoin(' ', shown.Select(c => c.Name)).Append('\n');
        }

        return text.ToString();
    }

    // Gives the face-down cards of the cascades, of the stock, or of both other identities by rotating
    // rank and suit among them: the board looks the same from above and deals differently underneath.
    private static void HideOtherCards(GameBoardModel board, bool cascades, bool stock)
    {
        // With both switches on, cascade and stock cards form one list and trade identities with
        // each other.
        var hidden = board.AllCards
            .Where(c => !c.showFront && ((cascades && c.cardList is CardPile_Cascade) || (stock && c.cardList is CardPile_Draw)))
            .ToList();
        // Copied out before the loop overwrites the cards; reading from the cards themselves would
        // hand the first one's new identity to the last.
        var identities = hidden.Select(c => (c.cardNumber, c.cardType, c.Name)).ToList();
        // Each card takes the identity of the next and the last takes the first's, so A, B, C
        // becomes B, C, A. The name is stored apart from rank and suit and has to move with them.
        // Pile, position and flags stay put.
        for (var i = 0; i < hidden.Count; i++)
        {
            (hidden[i].cardNumber, hidden[i].cardType, hidden[i].Name) = identities[(i + 1) % identities.Count];
        }
    }
}
