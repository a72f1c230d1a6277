/*
 * Covers the end of a game, from the figures a win stores to the moves that bring it about.
 * WinRecordTests calls the star and record calculations directly, with no board. EndOfGameTests
 * plays arranged boards to the end, either by hand from one card left or by a move that starts the
 * automatic finish, and then compares the log, the notices, the scores and the awards. Those
 * scores and awards are process-wide, so Globals is reset before and after each of its tests.
 */
using System.Collections.Concurrent;
using Solitaire.Core.Data;
using Solitaire.Core.Engine;
using Solitaire.Core.Progress;
using Solitaire.Core.Tests.Data;

namespace Solitaire.Core.Tests.Engine;

public class WinRecordTests
{
    /// <summary>
    /// The rows fit 100 stars less 20 for single-card draw, 20 from 240 seconds on, another 20 from
    /// 360 seconds on, and 20 for having used undo, however often. For 400 seconds, single draw and
    /// one undo that gives 100 - 20 - 40 - 20 = 20. The rows at 239.99 and 359.99 pin the limits as
    /// belonging to the slower side.
    /// </summary>
    [Theory]
    [InlineData(210, 3, 0, 100)]
    [InlineData(210, 1, 0, 80)]
    [InlineData(240, 3, 0, 80)]
    [InlineData(239.99, 3, 0, 100)]
    [InlineData(359.99, 1, 0, 60)]
    [InlineData(360, 3, 0, 60)]
    [InlineData(400, 1, 1, 20)]
    [InlineData(100, 3, 2, 80)]
    public void StarsRewardDrawsOfThreeSpeedAndNoUndo(double seconds, int drawCount, int undoCount, int stars)
    {
        Assert.Equal(stars, GameBoardModel.StarsFor(drawCount, TimeSpan.FromSeconds(seconds), undoCount));
    }

    [Fact]
    public void FirstWinSetsTheBestValuesAndALaterSlowerWinKeepsThem()
    {
        var record = new Score(new DateTime(2026, 1, 1)) { Name = 7, Attempts = 2 };
        var first = new DateTime(2026, 12, 1, 10, 0, 0);

        GameBoardModel.RecordWin(record, TimeSpan.FromSeconds(200), 90, 0, 3, first);

        Assert.Equal((1, 100, 90, 0, 3), (record.Wins, record.Stars, record.MinMoves, record.UndoCount, record.DrawCount));
        Assert.Equal((TimeSpan.FromSeconds(200).Ticks, TimeSpan.FromSeconds(200).Ticks, first), (record.FastestTime, record.LastTime, record.TimeStamp));

        var second = first.AddHours(1);
        // Slower, with more moves, undos and single-card draw: stars, draw count, last time and
        // time stamp follow this latest win even though they are worse, while fewest moves and
        // fastest time keep the first win's 90 and 200 seconds.
        GameBoardModel.RecordWin(record, TimeSpan.FromSeconds(500), 120, 2, 1, second);

        Assert.Equal((2, 20, 90, 1, second), (record.Wins, record.Stars, record.MinMoves, record.DrawCount, record.TimeStamp));
        Assert.Equal(TimeSpan.FromSeconds(200).Ticks, record.FastestTime);
        Assert.Equal(TimeSpan.FromSeconds(500).Ticks, record.LastTime);

        // A stored undo figure of 0 means "not set", so the later game's 2 replaces it; a lower one later wins.
        Assert.Equal(2, record.UndoCount);
        // Each best figure is judged on its own: this win improves the time and the undo count,
        // but its 200 moves leave the 90 in place.
        GameBoardModel.RecordWin(record, TimeSpan.FromSeconds(100), 200, 1, 3, second);
        Assert.Equal((1, TimeSpan.FromSeconds(100).Ticks, 90), (record.UndoCount, record.FastestTime, record.MinMoves));
    }
}

[Collection(GlobalStateCollection.Name)]
public sealed class EndOfGameTests : IDisposable
{
    public EndOfGameTests() => Globals.Reset();

    public void Dispose() => Globals.Reset();

    [Fact]
    public void LastCardByHandEndsTheGameWithTheWinRightAfterTheMove()
    {
        var clock = new ManualClock();
        var board = TestBoards.New(1102, 3, clock);
        board.StartGame();
        board.ArrangeOneCardLeft();
        // The clock moves only by hand, so the game lasts exactly 210 seconds, which is below the
        // 240 that would cost stars.
        clock.AdvanceSeconds(210);
        var events = new List<string>();
        board.PropertyChanged += (_, e) => events.Add(e.PropertyName!);
        board.GameOver += (_, e) => events.Add("GameOver:" + e.Message + e.Time + e.Moves + e.GameName + e.Rating + e.LevelName + e.NewAwards.Count);
        var endings = new List<GameEnding>();
        // Property names, the GameOver event and board changes go into one list, so the assertion
        // below checks their order relative to each other.
        board.Changed += (_, change) =>
        {
            events.Add(TestBoards.Describe(change));
            endings.Add(change.Ending);
        };
        var appWins = EventLog.App.Items.Count(r => r.Event == "wi");

        Assert.True(board.TryToPlayCardOnPile(board.pileLake4, board.Card("1203")));

        Assert.Equal(GameStates.GameOverWin, board.GameState);
        Assert.Equal(["sg 1102 3", "cm 1203 pl4 ps", "wi"], BoardText.Records(board.GameLog));
        Assert.Equal(appWins + 1, EventLog.App.Items.Count(r => r.Event == "wi"));
        // The board change comes last, after the win is fully recorded, so a Changed handler
        // already sees the final state. The text for GameOver ends with its count of new awards,
        // which is 0, although the board's own NewAwards is filled by the end.
        Assert.Equal(
            ["IsShowAd", "GameState", "Score", "Message", "NewAwards", "GameOver:000", "NewAwards", "Score", "Message", "changed: ps pl4"],
            events);
        Assert.Equal([GameEnding.Won], endings);
        Assert.Equal(GameBoardModel.WinMessage, board.Message);
        var score = Globals.Scores.GetScore(1102);
        Assert.Same(score, board.Score);
        // The single move made here is the fewest moves on record, and the 100 stars come from
        // three-card draw, 210 seconds and no undo.
        Assert.Equal((1, 1, 100, 1, 3, 0), (score.Attempts, score.Wins, score.Stars, score.MinMoves, score.DrawCount, score.UndoCount));
        Assert.Equal(TimeSpan.FromSeconds(210).Ticks, score.LastTime);
        Assert.Equal(clock.Now, score.TimeStamp);
        lock (Globals.SyncRoot)
        {
            Assert.Same(AwardsManager.NewAwards, board.NewAwards);
            Assert.Contains("Win", board.NewAwards);
            Assert.Contains("Played First Game", board.NewAwards);
        }
    }

    [Fact]
    public void WinEndsTheGameOnceEvenWhenEndingIsAskedAgain()
    {
        // A level no other test plays, and the records read under their lock: boards of tests running
        // beside this one may add records of their own at the same time.
        var board = TestBoards.New(level: 7321);
        board.StartGame();
        board.ArrangeOneCardLeft();
        board.TryToPlayCardOnPile(board.pileLake4, board.Card("1203"));

        // Asks for the ending again in different ways: directly, by continuing, and by trying to
        // take the last card off its foundation and put it back. The score and the log must still
        // show one win.
        board.EndGame();
        board.Continue();
        board.TryToPlayCardOnPile(board.pileRiver1, board.Card("1203"));
        board.TryToPlayCardOnPile(board.pileLake4, board.Card("1203"));

        lock (Globals.SyncRoot)
        {
            Assert.Equal(1, Globals.Scores.GetScore(7321).Wins);
        }

        Assert.Single(board.GameLog.Items, r => r.Event == "wi");
    }

    [Fact]
    public async Task AutomaticFinishMovesTheRemainingCardsByRankAtItsPace()
    {
        var clock = new ManualClock();
        var board = TestBoards.New(1102, 3, clock);
        board.StartGame();
        board.ArrangeThirtySixLeft();
        var cards = new ConcurrentQueue<(string Name, TimeSpan At)>();
        var begin = clock.Now;
        board.PropertyChanged += (_, e) => cards.Enqueue((e.PropertyName!, clock.Now - begin));

        // Each step of the finish is one change: the card now on top of the foundation it names, then the piles.
        board.Changed += (_, change) =>
        {
            // FirstOrDefault yields the default PileId when a change names no foundation, so the
            // result has to be tested a second time before it is used.
            if (change.Piles.FirstOrDefault(PileTable.IsFoundation) is var foundation && PileTable.IsFoundation(foundation))
            {
                cards.Enqueue((board.Pile(foundation).TopCard!.ToString(), clock.Now - begin));
            }

            cards.Enqueue((TestBoards.Describe(change), clock.Now - begin));
        };

        Assert.True(board.TryToPlayCardOnPile(board.pileRiver4, board.Card("0403")));
        Assert.True(board.isAutoEnding);
        await board.AutoEndGameTask!;

        // The finish goes rank by rank and, within a rank, suit by suit: 40, 41, 42, 43, 50 and so
        // on up to 123, which makes 9 ranks of 4 suits.
        var expectedCards = Enumerable.Range(4, 9).SelectMany(rank => Enumerable.Range(0, 4).Select(suit => $"{rank}{suit}")).ToArray();
        // Cuts out the finish alone: the notices of the player's move come before "40", and those
        // of the ending begin with GameState. Each step left in between gives two entries, the
        // card at an even index and its change at an odd one.
        var moves = cards.SkipWhile(n => n.Name != "40").TakeWhile(n => n.Name != "GameState").ToArray();
        Assert.Equal(36 * 2, moves.Length);
        Assert.Equal(expectedCards, moves.Where((_, i) => i % 2 == 0).Select(n => n.Name));
        Assert.Equal(["40", "changed: pr1 pl1"], moves.Take(2).Select(n => n.Name));
        Assert.Equal(["123", "changed: pr4 pl4"], moves.TakeLast(2).Select(n => n.Name));
        // The first card goes at once and the others follow 100 ms apart, so the 36th lands at 3.5
        // s. The game state changes 2.1 s after that, at 5.6 s.
        Assert.Equal(Enumerable.Range(0, 36).Select(i => TimeSpan.FromMilliseconds(100 * i)), moves.Where((_, i) => i % 2 == 0).Select(n => n.At));
        Assert.Equal(TimeSpan.FromSeconds(5.6), cards.First(n => n.Name == "GameState").At);
        Assert.Equal(("changed:", TimeSpan.FromSeconds(5.6)), cards.Last());

        Assert.Equal(GameStates.GameOverWin, board.GameState);
        Assert.Equal(["cm", "ae", "wi"], board.GameLog.Items.Skip(1).Select(r => r.Event));
        Assert.Equal(260, board.Points);
        // Cards the finish has placed, rank 4 and up, can no longer be dragged off their
        // foundations.
        Assert.All(board.AllCards, c => Assert.True(c.showFront && !(c.cardList is CardPile_Lake && c.cardNumber >= 4 && c.okToDrag)));
        // The 36 cards placed by the finish do not count as moves; only the player's one does, and
        // it is also what the score stores.
        Assert.Equal(1, board.MoveCount());
        Assert.Equal(1, Globals.Scores.GetScore(1102).MinMoves);
    }

    [Fact]
    public async Task FinishStartsOnceAndOnlyFromAMove()
    {
        var clock = new ManualClock();
        var starts = 0;
        // Counts how often the board hands over its finish, and runs the work directly so that the
        // game still ends.
        var services = TestBoards.Services(clock) with
        {
            RunFinish = work =>
            {
                Interlocked.Increment(ref starts);
                return work(CancellationToken.None);
            },
        };
        var board = new GameBoardModel(1102, 1, false, services);
        board.StartGame();
        board.ArrangeThirtySixLeft();

        // The stock is empty and every cascade card face up, but the waste holds a card: no finish.
        board.DrawCardToSteamPile();
        board.Undo();
        Assert.False(board.isAutoEnding);
        Assert.False(board.CheckForAutoComplete());

        board.TryToPlayCardOnPile(board.pileRiver4, board.Card("0403"));
        // Both calls ask for a finish again after the move has started one; the count must stay at
        // 1.
        await board.AutoEndGameAsync();
        board.DoGameEvents();

        Assert.Equal(1, starts);
        Assert.Equal(GameStates.GameOverWin, board.GameState);
    }

    [Fact]
    public async Task FinishThatEndsWhilePausedWritesItsRecordButWinsOnlyAtTheNextMove()
    {
        var clock = new ManualClock();
        // Declared before the services because their Pause callback uses the board, which can only
        // be built from those services.
        GameBoardModel? board = null;
        var services = TestBoards.Services(clock) with
        {
            Pause = (span, _) =>
            {
                clock.Advance(span);
                // The final pause follows the last placed card, so pausing the game here leaves
                // the foundations full while the game is not running when the finish comes to its
                // end.
                if (span == GameBoardModel.AutoEndFinalPause)
                {
                    board!.Pause();
                }

                return Task.CompletedTask;
            },
        };
        board = new GameBoardModel(1102, 3, false, services);
        board.StartGame();
        board.ArrangeThirtySixLeft();

        board.TryToPlayCardOnPile(board.pileRiver4, board.Card("0403"));
        await board.AutoEndGameTask!;

        Assert.Equal(GameStates.Pause, board.GameState);
        Assert.False(board.CheckIfGameOver());
        Assert.Equal("ae", board.GameLog.Items[^1].Event);
        // All 52 cards are on the foundations at 5 points each, so only the pause holds back the
        // win.
        Assert.Equal(52, board.Points / 5);

        board.Continue();
        // A card of rank 12 may go onto the empty cascade. Taking it down leaves the foundations
        // incomplete, so this move does not win; putting it back fills them and does.
        Assert.True(board.TryToPlayCardOnPile(board.pileRiver1, board.Card("1203")));
        Assert.Equal(GameStates.Game, board.GameState);
        Assert.True(board.TryToPlayCardOnPile(board.pileLake4, board.Card("1203")));
        Assert.Equal(GameStates.GameOverWin, board.GameState);
        Assert.Equal(["ae", "cm", "cm", "wi"], board.GameLog.Items.TakeLast(4).Select(r => r.Event));
    }

    [Fact]
    public void FullFoundationsDoNotEndAPausedGame()
    {
        var board = TestBoards.New();
        board.StartGame();
        board.ArrangeOneCardLeft();
        // Lays the last card on its foundation without a player's move, so the check can be asked
        // directly on a full board.
        board.Arrange(("pl4", "1203+"));

        Assert.True(board.CheckIfGameOver());
        board.Pause();
        Assert.False(board.CheckIfGameOver());
        // The pause blocks only the check for the end of the game; the one for the automatic
        // finish still answers true.
        Assert.True(board.CheckForAutoComplete());
        Assert.False(TestBoards.New().CheckIfGameOver());
    }

    [Fact]
    public async Task UndoAfterAWinTakesBackTheWinAndTheFinishAsStepsThatChangeNothing()
    {
        var board = TestBoards.New();
        board.StartGame();
        board.ArrangeThirtySixLeft();
        board.TryToPlayCardOnPile(board.pileRiver4, board.Card("0403"));
        await board.AutoEndGameTask!;
        var won = BoardText.Of(board);

        // The log ends with cm, ae, wi. The first undo removes wi and the second ae, neither
        // moving a card nor reopening the game; only the third reaches the player's move, leaving
        // the start record.
        board.Undo();
        Assert.Equal(won, BoardText.Of(board));
        Assert.Equal("ae", board.GameLog.Items[^1].Event);
        board.Undo();
        Assert.Equal(won, BoardText.Of(board));
        Assert.Equal("cm", board.GameLog.Items[^1].Event);
        Assert.Equal(GameStates.GameOverWin, board.GameState);

        board.Undo();
        Assert.Equal(["sg 1102 3"], BoardText.Records(board.GameLog));
        Assert.Equal(3, board.UndoCount);
    }

    [Fact]
    public async Task SimulationFinishesWithoutTouchingRecordsOrAwards()
    {
        var board = TestBoards.New(isSimulation: true);
        board.StartGame();
        board.ArrangeThirtySixLeft();

        board.TryToPlayCardOnPile(board.pileRiver4, board.Card("0403"));
        await board.AutoEndGameTask!;

        Assert.Equal(GameStates.GameOverWin, board.GameState);
        Assert.Empty(Globals.Scores);
        Assert.Empty(AwardsManager.AwardsEarned);
        // The win is still counted on the board's own Score, which is not entered in
        // Globals.Scores.
        Assert.Equal(1, board.Score.Wins);
    }

    [Fact]
    public void WithoutAFrameLoopTheFinishRunsToItsEndAsSoonAsTheMoveHasEnded()
    {
        var board = new GameBoardModel(1102, 3);
        board.StartGame();
        board.ArrangeOneCardLeft();
        // Leaves four cards of rank 12, three on cascades and 1201 on the waste. Moving that one
        // to a cascade empties the waste, which is what lets the finish start.
        board.Arrange(("pr1", "1200+"), ("pr2", "1202+"), ("pr3", "1203+"), ("ps", "1201+"));
        var names = board.Notices();
        var threads = new HashSet<int>();
        board.PropertyChanged += (_, _) => threads.Add(Environment.CurrentManagedThreadId);
        board.Changed += (_, _) => threads.Add(Environment.CurrentManagedThreadId);

        Assert.True(board.TryToPlayCardOnPile(board.pileRiver4, board.Card("1201")));

        Assert.True(board.AutoEndGameTask!.IsCompletedSuccessfully);
        Assert.Equal(GameStates.GameOverWin, board.GameState);
        Assert.Equal(["cm", "ae", "wi"], board.GameLog.Items.Skip(1).Select(r => r.Event));
        // The finish goes by suit and not by cascade: 1201, just moved to pr4, is placed second,
        // ahead of the cards on pr2 and pr3.
        Assert.Equal(["changed: pr1 pl1", "changed: pr4 pl2", "changed: pr2 pl3", "changed: pr3 pl4"], names.SkipWhile(n => n != "changed: pr1 pl1").Take(4));
        Assert.True(names.IndexOf("changed: ps pr4") < names.IndexOf("changed: pr1 pl1"), "the move was announced after the finish");
        Assert.Equal([Environment.CurrentManagedThreadId], threads);
    }
}
