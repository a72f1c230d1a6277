/*
 * Checks the awards and the IsShowAd flag that a board raises as records reach its log, using a
 * manual clock so that the gaps between moves are exact. StartedBoard gives a running game, Follow
 * gathers its events into one list in order of arrival, and QuickMoves writes move records without
 * moving cards. Earned awards are kept in static state shared by all boards, so that state is
 * reset around each test and read under Globals.SyncRoot.
 */
using Solitaire.Core.Data;
using Solitaire.Core.Engine;
using Solitaire.Core.Progress;
using Solitaire.Core.Tests.Data;

namespace Solitaire.Core.Tests.Engine;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which keeps other classes
/// of this collection from changing the static state during a test.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class StreakWatcherTests : IDisposable
{
    private readonly ManualClock clock = new();

    /// <summary>
    /// xUnit creates a new instance for each test, so the reset runs before every test and, through
    /// Dispose, after it.
    /// </summary>
    public StreakWatcherTests() => Globals.Reset();

    public void Dispose() => Globals.Reset();

    [Theory]
    [InlineData("none", new[] { "IsShowAd", "changed: pr2 pr6" })]
    [InlineData("speed", new[] { "IsShowAd", "Message", "PopUp:Speed Streak 3x", "changed: pr2 pr6" })]
    [InlineData("reveal", new[] { "IsShowAd", "Message", "PopUp:Reveal Card Streak 3x", "changed: pr2 pr6" })]
    [InlineData("both", new[] { "IsShowAd", "Message", "PopUp:Speed Streak 3x", "Message", "PopUp:Reveal Card Streak 3x", "changed: pr2 pr6" })]
    public void MoveThatUncoversACardAnnouncesInTheOrderOfItsRecords(string earlier, string[] expected)
    {
        var board = StartedBoard();
        board.Arrange(("pr6", "0700+"));
        // Times are seconds relative to now. In "speed" the two earlier moves and the one made
        // below lie 0.2 s apart, which makes three quick moves. In "reveal" three earlier moves
        // each turned up a card but were a second apart, too slow for a speed award. The history
        // "both" meets the two conditions at once.
        var history = earlier switch
        {
            "speed" => new[] { ("cm", -0.4), ("cm", -0.2) },
            "reveal" => [("cm", -6), ("cm", -5), ("sf", -4.9), ("cm", -4), ("sf", -3.9), ("cm", -3), ("sf", -2.9)],
            "both" => [("cm", -6), ("cm", -3), ("sf", -2.9), ("cm", -0.4), ("sf", -0.39), ("cm", -0.2), ("sf", -0.19)],
            _ => [],
        };
        // The records go straight into Items with their own time stamps, since GameLog.Add would
        // not let the test date them in the past.
        board.GameLog.Items.AddRange(history.Select(h => new LogEvent(h.Item1, "0903", "pr1", "pr2") { TimeStamp = clock.Now.AddSeconds(h.Item2) }));
        var events = Follow(board);

        Assert.True(board.TryToPlayCardOnPile(board.pileRiver6, board.Card("0603")));

        Assert.Equal(expected, events);
        Assert.Equal(["cm 0603 pr6 pr2", "sf 0002 pr2 pr2"], BoardText.Records(board.GameLog).TakeLast(2));
        lock (Globals.SyncRoot)
        {
            // Cutting the six characters of "PopUp:" leaves the award name, so the stored awards
            // must match the pop-ups in number and order.
            Assert.Equal(expected.Where(e => e.StartsWith("PopUp:", StringComparison.Ordinal)).Select(e => e[6..]), AwardsManager.AwardsEarned);
        }
    }

    [Fact]
    public void RecurringStreakShowsItsAwardAgainButRecordsItOnce()
    {
        var board = StartedBoard();
        var events = Follow(board);

        QuickMoves(board, 3);
        Assert.Equal("Speed Streak 3x", board.Message);
        // Clearing the message makes sure that the later check sees a new announcement and not the
        // text left from the first streak.
        board.Message = "";
        // A pause of five seconds ends the first streak, so the next three moves count from one
        // again.
        clock.AdvanceSeconds(5);
        QuickMoves(board, 3);

        Assert.Equal("Speed Streak 3x", board.Message);
        Assert.Equal(2, events.Count(e => e == "PopUp:Speed Streak 3x"));
        lock (Globals.SyncRoot)
        {
            Assert.Equal(["Speed Streak 3x"], AwardsManager.AwardsEarned);
        }
    }

    [Fact]
    public void AdvertisementFlagFollowsTheFaceUpCardsOfTheMiddleCascades()
    {
        var board = StartedBoard();
        board.IsShowAd = false;

        board.TryToPlayCardOnPile(board.pileRiver7, board.Card("0903"));
        Assert.True(board.IsShowAd);

        // With the ten of hearts already there, "pr4" now shows six face-up cards.
        board.Arrange(("pr4", "0800+ 0702+ 0601+ 0503+ 0400+"));
        board.DrawCardToSteamPile();
        // Drawing does not lower the flag; it falls with the card move that follows.
        Assert.True(board.IsShowAd);
        Assert.True(board.TryToPlayCardOnPile(null, board.pileSteam.TopCard));
        Assert.False(board.IsShowAd);

        // Six face-up cards on "pr7" do not count; taking one off "pr4" brings the flag back.
        board.Arrange(("pr7", "0801+ 0703+ 0600+ 0502+"));
        // The five of clubs goes onto the six of hearts, so "pr4" drops from six face-up cards to
        // five while "pr7" grows to seven.
        Assert.True(board.TryToPlayCardOnPile(board.pileRiver7, board.Card("0400")));
        Assert.True(board.IsShowAd);
    }

    [Fact]
    public void WatcherErrorIsReportedAndTheGameGoesOn()
    {
        var reported = new List<Exception>();
        var board = new GameBoardModel(1102, 3, false, TestBoards.Services(clock, error =>
        {
            reported.Add(error);
            // The reporter throws as well, so the test covers both levels: neither the watcher's
            // error nor the reporter's may reach the player's move.
            throw new InvalidOperationException("the reporter fails too");
        }));
        board.StartGame();
        var lines = new List<string>();
        void Listen(string message, string stackTrace, LogSeverity severity) => lines.Add(message);
        DiagnosticLog.MessageLogged += Listen;
        try
        {
            // A null record makes the watcher throw a NullReferenceException when it reads back
            // through the log.
            board.GameLog.Items.Add(null!);
            Assert.True(board.TryToPlayCardOnPile(board.pileRiver7, board.Card("0903")));
        }
        finally
        {
            // MessageLogged is a static event, so a handler left attached would go on receiving
            // lines from later tests.
            DiagnosticLog.MessageLogged -= Listen;
        }

        Assert.Equal("pr7", board.Card("0903").cardList!.Name);
        Assert.Equal("cm", board.GameLog.Items[^1].Event);
        Assert.IsType<NullReferenceException>(Assert.Single(reported));
        Assert.Contains(lines, line => line.StartsWith("The streak watcher failed", StringComparison.Ordinal));
        Assert.Contains(lines, line => line.StartsWith("Reporting a streak watcher error failed", StringComparison.Ordinal));
    }

    [Fact]
    public void NoStreakIsGrantedForRedoneRecordsWithRecordingOffNorAfterDispose()
    {
        var replayed = StartedBoard();
        for (var i = 0; i < 3; i++)
        {
            // Steps of 0.1 s are quick enough for a speed streak, so an empty message shows that
            // redoing with recording off gives the watcher nothing to count.
            clock.AdvanceSeconds(0.1);
            replayed.ReDo(new LogEvent("cm", i % 2 == 0 ? "0903" : "0903", i % 2 == 0 ? "pr7" : "pr1", ""), false);
        }

        var disposed = StartedBoard();
        disposed.Dispose();
        // The log still accepts records after Dispose, but the watcher no longer follows them.
        QuickMoves(disposed, 3);

        Assert.Equal("", replayed.Message);
        Assert.Equal("", disposed.Message);
        lock (Globals.SyncRoot)
        {
            Assert.Empty(AwardsManager.AwardsEarned);
        }
    }

    private GameBoardModel StartedBoard()
    {
        var board = new GameBoardModel(1102, 3, false, TestBoards.Services(clock));
        board.StartGame();
        // Ten seconds between the start record and the first move keep the start out of any
        // streak.
        clock.AdvanceSeconds(10);
        return board;
    }

    private static List<string> Follow(GameBoardModel board)
    {
        var events = new List<string>();
        // All three handlers add to the same list, which is what lets a test check the order
        // between different kinds of event.
        board.PropertyChanged += (_, e) => events.Add(e.PropertyName!);
        board.PopUpMessage += (_, e) => events.Add("PopUp:" + e.Message);
        board.Changed += (_, change) => events.Add(TestBoards.Describe(change));
        return events;
    }

    // Move records straight into the log, each 200 ms after the last: the watcher follows every record added.
    private void QuickMoves(GameBoardModel board, int count)
    {
        for (var i = 0; i < count; i++)
        {
            clock.AdvanceSeconds(0.2);
            board.GameLog.Add("cm", "0903", "pr7", "pr1");
        }
    }
}
