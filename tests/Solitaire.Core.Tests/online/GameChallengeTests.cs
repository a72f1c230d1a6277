/*
 * Checks a timed match against a recorded game. GameChallenge deals two boards from the
 * recording's start record: GameBoardModel1 is the player's, and on GameBoardModel2 Tick replays
 * the recorded actions once their time has come on the shared ManualClock. A match can end by a
 * win on either board, by EndGame, by a Tick after three minutes or by Dispose, and the first end
 * fixes the result. A typical test builds a match, arranges a board if it needs a quick win, calls
 * Start, advances the clock and ticks. Names and scores live in the static Globals, reset around
 * every test.
 */
using Solitaire.Core.Data;
using Solitaire.Core.Engine;
using Solitaire.Core.Online;
using Solitaire.Core.Progress;
using Solitaire.Core.Tests.Data;
using Solitaire.Core.Tests.Engine;

namespace Solitaire.Core.Tests.Online;

[Collection(GlobalStateCollection.Name)]
public sealed class GameChallengeTests : IDisposable
{
    /// <summary>
    /// Half a second in, the king of diamonds goes from the waste to its foundation. This wins if
    /// the replaying board was laid out with ArrangeOneCardLeft; on a fresh deal the waste is empty
    /// and the move cannot be made.
    /// </summary>
    private const string OneMoveToWin = "sg;0;1102;3;\ncm;0.5;1203;pl4;ps\n";

    /// <summary>
    /// A draw brings no lead in points, so a match on this recording that nobody plays ends in a
    /// tie.
    /// </summary>
    private const string OneDraw = "sg;0;1102;3;\ndc;0.5;;;\n";

    private readonly ManualClock clock = new();

    public GameChallengeTests()
    {
        Globals.Reset();
        Globals.User.UserName = "Mira";
    }

    public void Dispose() => Globals.Reset();

    /// <summary>
    /// Replaces the pause of TestBoards, which advances the clock. Here the automatic finish takes
    /// no match time, so the test alone decides how late it is.
    /// </summary>
    private GameBoardServices Services(Action<TimeSpan>? sleep = null) => TestBoards.Services(clock) with { Pause = (pause, _) => { sleep?.Invoke(pause); return Task.CompletedTask; } };

    private GameChallenge Match(string gamesData = OneMoveToWin, int id = 991, int level = 1102, string? type = "Ranked") =>
        new(new Challenge { Id = id, Level = level, GamesData = gamesData, ChallengerName = "Anna", Type = type }, Services());

    /// <summary>
    /// A challenge level of 0 leaves the level to the recording; any other must agree with it, as
    /// the last case shows. Two start records are refused just like none, and a draw count of 2
    /// just like a level that is not a number.
    /// </summary>
    [Theory]
    [InlineData(null, 0, "no recorded game")]
    [InlineData("   ", 0, "no recorded game")]
    [InlineData("dc;0;;;\ncm;1;0902;pr7;pr2\n", 1102, "no readable start record")]
    [InlineData("sg;0;1102;3;\nsg;0;1103;3;\n", 1102, "no readable start record")]
    [InlineData("sg;0;eleven;3;\n", 0, "no readable start record")]
    [InlineData("sg;0;1102;2;\n", 0, "no readable start record")]
    [InlineData("sg;0;-1;3;\n", 0, "names no deal")]
    [InlineData("sg;0;1102;3;\n", 1103, "is for level 1103, but its recorded game deals level 1102")]
    public void ChallengeWithoutAPlayableRecordingIsRefusedWithAReason(string? gamesData, int level, string reason)
    {
        using var match = new GameChallenge(new Challenge { Id = 5, Level = level, GamesData = gamesData }, Services());

        Assert.False(match.IsBuilt);
        Assert.Contains(reason, match.RefusalReason, StringComparison.Ordinal);
        Assert.Equal("PreSetUp", match.GameState);
        Assert.Null(match.GameBoardModel1);
        // A refused match must not leave an attempt in the scores.
        Assert.Empty(Globals.Scores);
    }

    [Theory]
    [InlineData(0, "sg;0;1102;1;\n", 1102, 1)]
    [InlineData(1102, "sg;0;1102;3;\n", 1102, 3)]
    [InlineData(0, "sg;0;77;3;\ndc;1;;;\n", 77, 3)]
    public void BothBoardsDealTheRecordingsLevelAndDrawCount(int challengeLevel, string gamesData, int level, int drawCount)
    {
        using var match = Match(gamesData, level: challengeLevel);

        Assert.Equal("SetUp", match.GameState);
        Assert.Equal(level, match.Level);
        Assert.Equal((level, drawCount), (match.GameBoardModel1!.LevelName, match.GameBoardModel1.DrawCardCount));
        Assert.Equal((level, drawCount), (match.GameBoardModel2!.LevelName, match.GameBoardModel2.DrawCardCount));
        Assert.Equal(BoardText.Of(match.GameBoardModel1), BoardText.Of(match.GameBoardModel2));
        Assert.True(match.GameBoardModel1.UndoKeepsShownCards);
    }

    [Fact]
    public void OpponentsWinLeavesThePlayersRecordsUntouched()
    {
        var startsBefore = EventLog.App.Items.Count(item => item.Event == SolitaireEvent.StartGame);
        var winsBefore = EventLog.App.Items.Count(item => item.Event == SolitaireEvent.GameOverWin);
        using var match = Match();
        var opponent = match.GameBoardModel2!;
        // The board is arranged before Start, so the recorded move finds its king on the waste.
        opponent.ArrangeOneCardLeft();
        match.Start();

        clock.AdvanceSeconds(1);
        match.Tick();

        // The opponent's board stops at Pause instead of GameOverWin, and its win leaves no win,
        // award or log entry with the player.
        Assert.Equal(GameStates.Pause, opponent.GameState);
        Assert.Equal("GameOver", match.GameState);
        Assert.Equal(("Lose", "Anna Wins!", 0.0), (match.Challenge!.Results, match.Results, match.score));

        // Only the player's own board counted its attempt; the opponent's win is nobody's win here.
        var record = Assert.Single(Globals.Scores);
        Assert.Equal((1102, 1, 0), (record.Name, record.Attempts, record.Wins));
        Assert.DoesNotContain("Win", AwardsManager.AwardsEarned);
        Assert.Equal((0, 1), (Globals.Scores.ChallengesWon, Globals.Scores.ChallengesLost));
        Assert.Equal(startsBefore + 1, EventLog.App.Items.Count(item => item.Event == SolitaireEvent.StartGame));
        Assert.Equal(winsBefore, EventLog.App.Items.Count(item => item.Event == SolitaireEvent.GameOverWin));
    }

    [Fact]
    public void ResultIsPostedUnderThePlayersOwnNameWhileTheScreenShowsYou()
    {
        using var match = Match();
        var board = match.GameBoardModel1!;
        board.ArrangeOneCardLeft();
        match.Start();

        // The winning move ends the match by itself, without a Tick.
        Assert.True(board.TryToPlayCardOnPile(board.pileLake4, board.Card("1203")));

        Assert.Equal(("Win", "You Wins!", 1.0), (match.Challenge!.Results, match.Results, match.score));
        var result = match.Result!;
        Assert.Equal(("Mira", Globals.User.DeviceId, 991, 1102, "Win", 1.0), (result.Name, result.DeviceId, result.GameReplayId, result.Level, result.Results, result.Score));
        Assert.Equal(board.GameLog.Serialize(), result.GameData);
        Assert.Equal(1, Globals.Scores.ChallengesWon);
    }

    /// <summary>
    /// With id 0 equal points are no tie: the challenge counts as sent, with a score of 0. A
    /// DailyChallenge ties like the others but leaves no Result to post.
    /// </summary>
    [Theory]
    [InlineData(991, "Ranked", " Tie!", "Tie", 0.5, true)]
    [InlineData(0, "Ranked", "Challenge Sent", "Sent", 0.0, true)]
    [InlineData(991, null, " Tie!", "Tie", 0.5, true)]
    [InlineData(991, "DailyChallenge", " Tie!", "Tie", 0.5, false)]
    public void TimeUpWithEqualPointsTies(int id, string? type, string line, string challengeResult, double score, bool posted)
    {
        using var match = Match(OneDraw, id: id, type: type);
        match.Start();

        // Three minutes less one second is 02:59. At 179.5 seconds the display drops the remaining
        // half second and shows 00:00, yet the match goes on. At 185 it shows 00:-05, and the next
        // Tick ends the match.
        clock.AdvanceSeconds(1);
        Assert.Equal("02:59", match.TimeElapsed);
        match.Tick();
        clock.AdvanceSeconds(178.5);
        Assert.Equal("00:00", match.TimeElapsed);
        match.Tick();
        Assert.Equal("Game", match.GameState);

        clock.AdvanceSeconds(5.5);
        Assert.Equal("00:-05", match.TimeElapsed);
        match.Tick();

        Assert.Equal("GameOver", match.GameState);
        Assert.Equal((line, challengeResult, score), (match.Results, match.Challenge!.Results, match.score));
        Assert.Equal(posted, match.Result is not null);
    }

    [Theory]
    [InlineData(46, "Quit", true)]
    [InlineData(30, "Attempting...", false)]
    public void LeavingAfter45SecondsIsAPostedLoss(double seconds, string challengeResult, bool counted)
    {
        // There is no using because Dispose is the act under test. After 46 seconds it counts a
        // loss and gives a Result; after 30 the challenge keeps its running status and no loss is
        // counted.
        var match = Match();
        match.Start();
        clock.AdvanceSeconds(seconds);

        match.Dispose();

        Assert.Equal(challengeResult, match.Challenge!.Results);
        Assert.Equal(counted ? 1 : 0, Globals.Scores.ChallengesLost);
        if (counted)
        {
            Assert.Equal(("Mira", "Quit", 0.0), (match.Result!.Name, match.Result.Results, match.Result.Score));
        }
        else
        {
            Assert.Null(match.Result);
        }
    }

    [Fact]
    public void LeavingAfterTheEndKeepsTheResult()
    {
        var match = Match();
        match.Start();
        // 60 seconds is late enough for a quit to count, so a Dispose that ignored the earlier end
        // would turn the tie into a loss.
        clock.AdvanceSeconds(60);
        match.EndGame();

        match.Dispose();

        Assert.Equal(("Tie", 0), (match.Challenge!.Results, Globals.Scores.ChallengesLost));
    }

    [Fact]
    public void BrokenRecordingEndsTheMatchForNoOne()
    {
        // The recording takes the king from the stock to pl1, which the opponent's fresh deal does
        // not allow. The Tick that reaches this move makes the match void, although the player is
        // one card from winning, and counts neither a win nor a loss.
        using var match = Match("sg;0;1102;3;\ncm;0.5;1203;pl1;pd\n");
        match.GameBoardModel1!.ArrangeOneCardLeft();
        match.Start();

        clock.AdvanceSeconds(1);
        match.Tick();

        Assert.True(match.IsVoid);
        Assert.Equal(("GameOver", GameChallenge.VoidResult), (match.GameState, match.Challenge!.Results));
        Assert.Null(match.Result);
        Assert.Equal((0, 0), (Globals.Scores.ChallengesWon, Globals.Scores.ChallengesLost));
    }

    [Theory]
    [InlineData("end tick end dispose")]
    [InlineData("tick end dispose end")]
    [InlineData("dispose end tick end")]
    [InlineData("dispose dispose end tick")]
    public void MatchEndsOnceWhateverOrderItsEndsComeIn(string order)
    {
        // The match belongs to the frame loop: its ends (time up, the board's win, the screen closing)
        // arrive one after another on that thread, in any order.
        Globals.Reset();
        using var match = Match(OneDraw);
        match.Start();
        // 200 seconds is past the time limit and late enough for a quit to count, so whichever
        // step comes first can end the match.
        clock.AdvanceSeconds(200);
        var overs = 0;
        match.PropertyChanged += (_, e) =>
        {
            if (e.PropertyName == "GameState" && match.GameState == "GameOver")
            {
                overs++;
            }
        };

        foreach (var step in order.Split(' '))
        {
            Action act = step switch
            {
                "end" => match.EndGame,
                "tick" => match.Tick,
                _ => match.Dispose,
            };
            act();
        }

        Assert.True(match.IsEnded);
        // The range leaves open whether a quit announces GameOver; a second announcement would
        // fail.
        Assert.InRange(overs, 0, 1);

        // Either the end decided a tie or the quit counted a loss, never both.
        Assert.Equal(match.Challenge!.Results == "Quit" ? 1 : 0, Globals.Scores.ChallengesLost);
        Assert.Contains(match.Challenge.Results, new[] { "Tie", "Quit" });
        // The first step decides: an order that starts with dispose must give Quit, the others
        // Tie, whatever follows.
        Assert.Equal(order.StartsWith("dispose", StringComparison.Ordinal) ? "Quit" : "Tie", match.Challenge.Results);
    }

    [Fact]
    public void MatchBoardsRefuseAnotherThread()
    {
        using var match = Match(OneDraw);
        match.Start();
        Exception? refused = null;
        var worker = new Thread(() =>
        {
            // An exception that escaped this thread would bring down the test process, so the
            // expected one is caught and kept for the assertion after Join.
            try
            {
                match.GameBoardModel1!.DrawCardToSteamPile();
            }
            catch (InvalidOperationException error)
            {
                refused = error;
            }
        });
        worker.Start();
        worker.Join();

        Assert.NotNull(refused);
        Assert.Equal(0, match.GameBoardModel1!.pileSteam.Count);
    }

    [Fact]
    public async Task TimeUpAndTheAutomaticFinishEndTheMatchOnce()
    {
        for (var round = 0; round < 30; round++)
        {
            // The scores start from zero in every round, because the last assertion expects a
            // total of exactly one.
            Globals.Reset();
            using var match = Match(OneDraw);
            var board = match.GameBoardModel1!;
            board.ArrangeThirtySixLeft();
            match.Start();
            var overs = 0;
            match.PropertyChanged += (_, e) =>
            {
                if (e.PropertyName == "GameState" && match.GameState == "GameOver")
                {
                    // Interlocked keeps the count right even if the event is raised on another
                    // thread.
                    Interlocked.Increment(ref overs);
                }
            };

            // The last move starts the finish, and the same frame finds the time up.
            clock.AdvanceSeconds(181);
            Assert.True(board.TryToPlayCardOnPile(board.pileRiver4, board.Card("0403")));
            match.Tick();
            await board.AutoEndGameTask!.WaitAsync(TimeSpan.FromSeconds(20));

            Assert.Equal(1, overs);
            // Win, loss and tie exclude each other, so the sum would be 2 if both ends had been
            // counted and 0 if neither had.
            Assert.Equal(1, Globals.Scores.ChallengesWon + Globals.Scores.ChallengesLost + (match.Challenge!.Results == "Tie" ? 1 : 0));
        }
    }

    [Fact]
    public void BoardChangesRaiseThePointsNotifications()
    {
        using var match = Match();
        var names = new List<string>();
        match.PropertyChanged += (_, e) => names.Add(e.PropertyName!);
        match.Start();

        match.GameBoardModel1!.DrawCardToSteamPile();
        // The property's name is arbitrary; what matters is that the second board raised it, which
        // must come out as Player2Points.
        match.GameBoardModel2!.OnPropertyChanged("anything");

        Assert.Contains("Player1Points", names);
        Assert.Contains("Player2Points", names);
    }

    [Fact]
    public void PausedMatchDoesNotTickAndCatchesUpAfterContinue()
    {
        using var match = Match("sg;0;1102;3;\ndc;0.5;;;\ndc;20;;;\n");
        match.Start();
        clock.AdvanceSeconds(1);
        match.Tick();
        Assert.Equal(21, match.GameBoardModel2!.pileDraw.Count);

        // The draw recorded at 20 seconds falls due during the pause. Tick leaves it alone until
        // Continue, then plays it late: 21 - 3 = 18. The pause does not stop the match time, so
        // 180 - 31 seconds leaves 02:29.
        match.Pause();
        clock.AdvanceSeconds(30);
        match.Tick();
        Assert.Equal(21, match.GameBoardModel2.pileDraw.Count);

        match.Continue();
        match.Tick();
        Assert.Equal(18, match.GameBoardModel2.pileDraw.Count);
        Assert.Equal("02:29", match.TimeElapsed);
    }
}
