/*
 * Checks what a game leaves in the player's records when a tester ends it, and how played time is
 * counted across a resume and a stopped clock. The boards run on a ManualClock, so time passes
 * where a test advances it and the expected times are exact sums. For a quick win a test lays out
 * all cards but the king of diamonds and plays that king. Scores are read back from the static
 * Globals, which is reset before and after every test.
 */
using Solitaire.Core.Data;
using Solitaire.Core.Engine;
using Solitaire.Core.Progress;
using Solitaire.Core.Tests.Data;

namespace Solitaire.Core.Tests.Engine;

/// <summary>
/// Globals is shared by the whole process. Tests of one xUnit collection do not run side by side,
/// so none of them resets it under another.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TesterAndResumeClockTests : IDisposable
{
    public TesterAndResumeClockTests() => Globals.Reset();

    public void Dispose() => Globals.Reset();

    [Fact]
    public void GameEndedByATesterIsWonOnTheBoardButCountsNowhere()
    {
        var clock = new ManualClock();
        var board = TestBoards.New(1102, 3, clock);
        board.StartGame();
        clock.AdvanceSeconds(20);
        // The application's log may already hold wins, so counts from before and after the end are
        // compared.
        var appWins = EventLog.App.Items.Count(r => r.Event == "wi");

        board.MarkAsTesterGame();
        board.EndGame();

        Assert.Equal(GameStates.GameOverWin, board.GameState);
        Assert.Equal(appWins, EventLog.App.Items.Count(r => r.Event == "wi"));
        // The attempt counts, but the 20 seconds do not become a fastest time.
        var record = Globals.Scores.GetScore(1102);
        Assert.Equal((1, 0, 0L, 0), (record.Attempts, record.Wins, record.FastestTime, record.MinMoves));
        Assert.NotSame(record, board.Score);
        lock (Globals.SyncRoot)
        {
            Assert.DoesNotContain("Win", AwardsManager.AwardsEarned);
            Assert.DoesNotContain("Win Under 180 Seconds", AwardsManager.AwardsEarned);
        }
    }

    [Fact]
    public async Task TesterFinishNowEndsTheGameWithoutAWin()
    {
        var board = TestBoards.New(1102, 3, new ManualClock());
        board.StartGame();
        board.ArrangeThirtySixLeft();

        // The finish runs only on a game that can no longer be lost; the tester's mark comes first.
        board.MarkAsTesterGame();
        board.TryToPlayCardOnPile(board.pileRiver4, board.Card("0403"));
        await board.AutoEndGameAsync();
        board.DoGameEvents();

        Assert.Equal(GameStates.GameOverWin, board.GameState);
        Assert.Equal(0, Globals.Scores.GetScore(1102).Wins);
    }

    [Fact]
    public void ResumedGameKeepsThePlayedTimeOfItsSavedLog()
    {
        var clock = new ManualClock();
        var played = TestBoards.New(1102, 3, clock);
        played.StartGame();
        clock.AdvanceSeconds(60);
        played.DrawCardToSteamPile();
        clock.AdvanceSeconds(42);
        played.DrawCardToSteamPile();
        var saved = new EventLog(clock);
        saved.Deserialize(played.GameLog.Serialize());

        // An hour lies between saving and resuming and must not count. The saved log ends at 60 +
        // 42 = 102 seconds; the nine seconds played after the resume make 111.
        clock.AdvanceSeconds(3600);
        var resumed = TestBoards.New(1102, 3, clock);
        resumed.Resume(saved);
        resumed.StartGame();
        clock.AdvanceSeconds(9);
        resumed.ArrangeOneCardLeft();
        resumed.TryToPlayCardOnPile(resumed.pileLake4, resumed.Card("1203"));

        Assert.Equal(TimeSpan.FromSeconds(102), resumed.ResumedElapsed);
        Assert.Equal(TimeSpan.FromSeconds(111).Ticks, Globals.Scores.GetScore(1102).FastestTime);
        Assert.All(resumed.GameLog.Items, record => Assert.True(record.TimeElapsed >= 102));
    }

    /// <summary>
    /// A negative time and one too large for a TimeSpan both give zero; in the last case the
    /// plausible 12.5 after it is used.
    /// </summary>
    [Theory]
    [InlineData("dc;-50;;;\n", 0)]
    [InlineData("dc;1e300;;;\n", 0)]
    [InlineData("dc;1e300;;;\ndc;12.5;;;\n", 12.5)]
    public void ResumeIgnoresElapsedTimesNoGameCouldHave(string text, double seconds)
    {
        var log = new EventLog();
        log.Deserialize(text);
        var board = TestBoards.New();

        board.Resume(log);

        Assert.Equal(TimeSpan.FromSeconds(seconds), board.ResumedElapsed);
    }

    [Fact]
    public void StoppedClockLeavesTheHiddenTimeOutOfTheGameAndItsRecords()
    {
        var clock = new ManualClock();
        var board = TestBoards.New(1102, 3, clock);
        board.StartGame();
        clock.AdvanceSeconds(30);
        board.StopClock();
        clock.AdvanceSeconds(500);
        // A second stop, at 530 seconds on the clock, must not move the one made at 30.
        board.StopClock();
        Assert.Equal(TimeSpan.FromSeconds(30), board.ElapsedTime);

        board.RunClock();
        board.RunClock();
        clock.AdvanceSeconds(5);
        board.DrawCardToSteamPile();
        clock.AdvanceSeconds(4);
        board.ArrangeOneCardLeft();
        board.TryToPlayCardOnPile(board.pileLake4, board.Card("1203"));

        // 30 seconds before the stop, then 5 and 4 after the restart. The 500 hidden seconds are
        // also missing from the draw's time, 30 + 5 = 35.
        Assert.Equal(TimeSpan.FromSeconds(39), board.ElapsedTime);
        Assert.Equal(35, board.GameLog.Items.Single(record => record.Event == SolitaireEvent.DrawCardToSteamPile).TimeElapsed, 2);
        Assert.Equal(TimeSpan.FromSeconds(39).Ticks, Globals.Scores.GetScore(1102).FastestTime);
    }

    [Fact]
    public void GameWonWhileTheClockIsStoppedCountsTheTimeUpToTheStop()
    {
        var clock = new ManualClock();
        var board = TestBoards.New(1102, 3, clock);
        board.StartGame();
        clock.AdvanceSeconds(50);
        board.StopClock();
        clock.AdvanceSeconds(200);
        board.ArrangeOneCardLeft();
        board.TryToPlayCardOnPile(board.pileLake4, board.Card("1203"));

        // The win comes 250 seconds after the start, but the clock stopped at 50.
        Assert.Equal(TimeSpan.FromSeconds(50).Ticks, Globals.Scores.GetScore(1102).FastestTime);
    }
}
