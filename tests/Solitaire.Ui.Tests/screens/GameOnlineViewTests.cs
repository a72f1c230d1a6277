/*
 * Plays whole online matches on the game screen, with a scripted local service in place of the
 * real one and a clock that moves when a test moves it. A test usually scripts the service's
 * answers, opens the screen on a challenge through Open, runs the match with Step and reads the
 * widgets, the kept results and the service's request count. Posting happens in the background in
 * real time, so WaitFor polls for a result that should come, while tests for a missing post sleep
 * briefly before they count. Static state (Globals, the board services, the tester switch) is
 * shared, so services and switch are put back in Dispose.
 */
using System.Diagnostics;
using System.Globalization;
using Solitaire.Core.Data;
using Solitaire.Core.Engine;
using Solitaire.Core.Online;
using Solitaire.Ui.Localization;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Screens;
using Solitaire.Ui.Shell;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Tests.Screens;

/// <summary>
/// Classes of one collection do not run in parallel, which keeps other users of the static state
/// out while a match runs.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class GameOnlineViewTests : IDisposable
{
    // The opening of a recorded game of level 1102 with three cards drawn: a move that turns a card up, then a draw.
    internal const string RecordedGame = "sg;0.21;1102;3;\ncm;1.95;0902;pr7;pr4\nsf;1.95;1200;pr4;pr4\ndc;4.77;;;\n";

    private readonly ScreenHost host = new();
    private readonly FakeGameService service = new();
    private readonly ManualClock clock = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the default as it was
    /// before the test's clock went in.
    /// </summary>
    private readonly GameBoardServices services = GameBoardServices.Default;
    /// <summary>
    /// Its lines go into the failure message of WaitFor, where a background error would otherwise
    /// leave no trace.
    /// </summary>
    private readonly LogLines log = new();

    /// <summary>
    /// xunit makes a new instance for each test case, so every case starts with this setup. It has
    /// to be complete before Open, which builds the view.
    /// </summary>
    public GameOnlineViewTests()
    {
        // The pause returns a finished task, so code that waits through it goes on at once instead
        // of taking real time.
        GameBoardServices.Default = services with { Clock = clock, Pause = (_, _) => Task.CompletedTask };
        GameScreenFixture.WriteCardSheet(host.ResourceFolder);
        Globals.User.UserName = "Ada";
        Globals.User.DeviceId = "4242";
        // The two answers carry different ratings, 1016 and 990, so a test can tell from the
        // rating shown which operation it came from.
        service.Answer("InsertRankedGame2", 200, "<LeaderBoard><UserId>7</UserId><Rating>1016</Rating><League>Bronze</League></LeaderBoard>");
        service.Answer("GetUserStats2", 200, "<LeaderBoard><UserId>7</UserId><Rating>990</Rating><League>Bronze</League></LeaderBoard>");
    }

    /// <summary>
    /// Runs after each case, failed ones included, so the static switch and services do not leak
    /// into the next test. Disposing the service also releases requests it still holds unanswered.
    /// </summary>
    public void Dispose()
    {
        GameManager.TesterMode = false;
        GameBoardServices.Default = services;
        log.Dispose();
        service.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// The match lasts 180 seconds. After 1.5 of them 178.5 are left, which shows as 02:58 because
    /// the fraction is cut off, not rounded up.
    /// </summary>
    [Fact]
    public void OpeningShowsBothBoardsTheTimeAndThePoints()
    {
        var screen = Open(Ranked());

        Assert.Equal("Game", screen.gameChallenge!.GameState);
        Assert.True(screen.gameBoardView.IsPrimaryBoard);
        Assert.False(screen.gameBoardViewMini.IsPrimaryBoard);
        Assert.Same(screen.gameChallenge.GameBoardModel1, screen.gameBoardView.gameBoard);
        Assert.Same(screen.gameChallenge.GameBoardModel2, screen.gameBoardViewMini.gameBoard);
        Assert.Equal("You   0", screen.txtPlayer1.Text);
        Assert.Equal("Grace   0", screen.txtPlayer2.Text);
        Assert.Equal("03:00", screen.txtMessage.Text);
        Assert.Null(screen.btnEndGame);
        Assert.Null(screen.btnEndGameLose);

        Step(1.5);
        Assert.Equal("02:58", screen.txtMessage.Text);
    }

    /// <summary>
    /// The record stamps its first move 1.95 and its draw 4.77, so 2.5 seconds take in the move on
    /// pr4 and not yet the draw. The player's own log must keep its single entry, which shows that
    /// the replay reaches the opponent's model alone.
    /// </summary>
    [Fact]
    public void TheOpponentsRecordedMovesAppearOnTheSmallBoardWhileThePlayersBoardStays()
    {
        var screen = Open(Ranked());
        var own = screen.gameChallenge!.GameBoardModel1!;
        var opponent = screen.gameChallenge.GameBoardModel2!;
        var before = string.Join(' ', opponent.pileRiver4.Cards.Select(card => card.Name));

        Step(2.5);

        Assert.NotEqual(before, string.Join(' ', opponent.pileRiver4.Cards.Select(card => card.Name)));
        Assert.Single(own.GameLog.Items);
        var moved = opponent.pileRiver4.Cards[^1];
        // The model's pile and the cards drawn for it must agree in number, or the small board
        // would lag behind the replay.
        Assert.Equal(opponent.pileRiver4.Cards.Count, screen.gameBoardViewMini.GetCardPile(opponent.pileRiver4).Count());
        Assert.True(screen.gameBoardViewMini.AllCards.ContainsKey(moved.Name));

        // The small board takes no input: a press on one of its cards moves nothing.
        var card = screen.gameBoardViewMini.AllCards[moved.Name];
        Assert.Null(card.Collider);
    }

    /// <summary>
    /// The post's own answer carries the new standing, so the screen must show 1016 without a
    /// second request for statistics. Neither player scored, hence the tie.
    /// </summary>
    [Fact]
    public void TheEndShowsTheResultPostsItOnceAndShowsTheNewRating()
    {
        var screen = Open(Ranked());

        // Two seconds more than the 180 of the match, so the end is surely reached despite the
        // rounding of the frame steps.
        Step(182);
        WaitFor(() => screen.txtNewRating.Text == "Your rating: 1016 (Bronze)");

        Assert.True(screen.pnlGameOver.Active);
        Assert.Equal("00:00", screen.txtMessage.Text);
        Assert.False(screen.pnlMenu.Active);

        // Both final boards stay on view beside and above the result.
        Assert.True(screen.gameBoardObject.Active);
        Assert.True(screen.MiniBoard!.Root.Active);
        // Screen Y grows downwards, so a smaller Y than the panel's top means that a card can
        // still be seen above the panel.
        var board = screen.gameBoardView.AllCards.Values.Select(card => screen.Stage.Camera.StageToScreen(card.Position)).ToList();
        Assert.Contains(board, point => point.Y < screen.pnlGameOver.ScreenRect.Y);
        Assert.Equal(" Tie!", screen.txtWinMessage.Text);
        Assert.Equal(("You", "Grace"), (screen.txtPlayer1Name.Text, screen.txtPlayer2Name.Text));
        Assert.Equal(1, service.CountOf("InsertRankedGame2"));
        Assert.Equal(0, service.CountOf("GetUserStats2"));
        Assert.Equal(new RankedStanding("Bronze", 1016), RankedStanding.Read(host.Host.Settings));

        // More frames after the end must not post the result a second time.
        Step(5);
        Assert.Equal(1, service.CountOf("InsertRankedGame2"));
    }

    /// <summary>
    /// An answer with status 200 but no standing in it still counts as delivered: the outbox
    /// empties, the stored standing stays unknown and no statistics are asked for.
    /// </summary>
    [Fact]
    public void AnAnswerWithoutStatisticsLeavesTheStandingAsItWasAndAsksNothingMore()
    {
        service.Answer("InsertRankedGame2", 200, "<ok/>");
        var screen = Open(Ranked());

        Step(182);
        WaitFor(() => RankedResultOutbox.Current!.Pending.Count == 0);
        Step(1);

        Assert.Equal(1, service.CountOf("InsertRankedGame2"));
        Assert.Equal(0, service.CountOf("GetUserStats2"));
        Assert.Equal(RankedStanding.Unknown, RankedStanding.Read(host.Host.Settings));
        Assert.True(screen.pnlGameOver.Active);
    }

    /// <summary>
    /// Leaving the screen must not cancel the post. The null body holds the request open, and the
    /// service records a request before it holds it, so the count reaches 1 without any answer.
    /// </summary>
    [Fact]
    public void BackRightAfterTheEndStillPostsTheResult()
    {
        service.Answer("InsertRankedGame2", 200, null);
        var screen = Open(Ranked());
        Step(182);
        Assert.True(screen.pnlGameOver.Active);

        host.Click(screen.btnResultBack);
        Assert.Equal(ScreenTable.Menu, host.CurrentScreen);

        WaitFor(() => service.CountOf("InsertRankedGame2") == 1);
    }

    /// <summary>
    /// With status 503 the result must remain in the outbox for a later try. The kept entry is
    /// checked against its sources: the user's name, the tied result and the challenge's Id of 31.
    /// </summary>
    [Fact]
    public void AResultTheServiceDoesNotTakeStaysKeptAndTheResultSaysSo()
    {
        service.Answer("InsertRankedGame2", 503, "busy");
        var screen = Open(Ranked());

        Step(182);
        WaitFor(() => screen.txtNewRating.Text == "The result is kept and sent when the service answers.");

        var kept = Assert.Single(RankedResultOutbox.Current!.Pending);
        Assert.Equal(("Ada", "Tie", 31, false), (kept.Name, kept.Results, kept.GameReplayId, kept.Provisional));
        Assert.Equal(0, service.CountOf("GetUserStats2"));
        Assert.Equal(RankedStanding.Unknown, RankedStanding.Read(host.Host.Settings));
    }

    /// <summary>
    /// At 46 seconds the match is past the 45 in which leaving is free. The first click on Back
    /// only opens the question, and the loss is posted after the confirm button.
    /// </summary>
    [Fact]
    public void LeavingAStartedMatchAfter45SecondsPostsALossOnceConfirmed()
    {
        // Stored before the screen opens, because the question quotes the player's rating.
        host.Host.Settings.SetInt(RankedStanding.RatingKey, 976);
        var screen = Open(Ranked());
        Step(46);

        host.Click(screen.btnBack);
        Assert.Equal(ScreenTable.GameOnline, host.CurrentScreen);
        Assert.True(screen.LeaveConfirm.Active);
        Assert.Equal("Leave the match? It counts as a lost match: your rating of 976 goes down.", screen.LeaveConfirm.Message.Text);
        host.Click(screen.LeaveConfirm.ConfirmButton);

        Assert.Equal(ScreenTable.Menu, host.CurrentScreen);
        Assert.Equal("Quit", screen.gameChallenge!.Challenge!.Results);
        WaitFor(() => service.CountOf("InsertRankedGame2") == 1);
    }

    /// <summary>
    /// Back opens the question and Cancel closes it; then the first Escape opens it again and the
    /// second closes it. At 50 seconds a real exit would count as a loss, so the missing post shows
    /// that the match was not left.
    /// </summary>
    [Fact]
    public void BackOrEscapeInARunningMatchAsksAndStayingKeepsTheMatchGoing()
    {
        var screen = Open(Ranked());
        Step(50);

        host.Click(screen.btnBack);
        host.Click(screen.LeaveConfirm.CancelButton);
        host.Backend.Key(Key.Escape);
        host.Steps(2);
        Assert.True(screen.LeaveConfirm.Active);
        host.Backend.Key(Key.Escape);
        host.Steps(2);

        Assert.False(screen.LeaveConfirm.Active);
        Assert.Equal(ScreenTable.GameOnline, host.CurrentScreen);
        Assert.Equal("Game", screen.gameChallenge!.GameState);
        Assert.NotEqual("Quit", screen.gameChallenge.Challenge!.Results);
        Assert.Equal(0, service.CountOf("InsertRankedGame2"));
    }

    /// <summary>
    /// A toast sent at 2 seconds must stay hidden through 5 more seconds of play and appear once
    /// the result panel is up.
    /// </summary>
    [Fact]
    public void AwardToastsWaitForTheResultPanelOfAMatch()
    {
        var toasts = ToastDisplay.Attach(host.Host);
        try
        {
            var screen = Open(Ranked());
            Step(2);
            Core.Progress.ToastManager.SendToast("Achievement: 5 Wins");
            // Samples are collected first and checked together, so one toast that flashes up
            // briefly between two checks of half a second is still caught if it is there at any
            // sample.
            var during = new List<string?>();
            for (var i = 0; i < 10; i++)
            {
                Step(0.5);
                during.Add(toasts.Current);
            }

            Assert.All(during, Assert.Null);

            // Runs the rest of the match; its time limit ends the loop.
            while (!screen.pnlGameOver.Active)
            {
                Step(0.5);
            }

            Step(0.5);
            Assert.Equal("Achievement: 5 Wins", toasts.Current);
        }
        finally
        {
            // The display is attached to the host by this test, so it is taken off here even when
            // an assertion fails.
            toasts.Detach();
        }
    }

    /// <summary>
    /// The empty foundations show club, spade, heart and diamond in that order. The list must match
    /// exactly, so a mark drawn twice would fail too.
    /// </summary>
    [Fact]
    public void TheMatchShowsItsDrawCountAndTheEmptyPilesMarks()
    {
        var screen = Open(Ranked());
        Step(1);

        Assert.Equal("Level 1102\nDraw 3", screen.txtLevel.Text);
        var marks = host.Backend.Calls.Where(call => call.Kind == Ui.Headless.DrawCallKind.Text && call.Color == Ui.Board.BoardOverlay.MarkColor).Select(call => call.Text).ToList();
        Assert.Equal(["\u2663", "\u2660", "\u2665", "\u2666"], marks);

        var board = screen.gameChallenge!.GameBoardModel1!;
        // Empties the stock so that its place shows the turn-over arrow: 24 cards at three a draw
        // take eight draws.
        while (board.pileDraw.Count > 0)
        {
            screen.gameBoardView.DrawCard();
        }

        Step(1);
        Assert.Contains(host.Backend.Calls, call => call.Kind == Ui.Headless.DrawCallKind.Text && call.Color == Ui.Board.BoardOverlay.MarkColor && call.Text == "\u21BB");
    }

    /// <summary>
    /// At 30 seconds the match is within the free 45, so the question has other words and
    /// confirming it posts nothing.
    /// </summary>
    [Fact]
    public void LeavingInTheFirst45SecondsPostsNothing()
    {
        var screen = Open(Ranked());
        Step(30);

        host.Click(screen.btnBack);
        Assert.StartsWith("Leave the match? Within its first 45 seconds it counts for nothing", screen.LeaveConfirm.Message.Text, StringComparison.Ordinal);
        host.Click(screen.LeaveConfirm.ConfirmButton);
        Step(1);
        // A post would run on a background task in real time, which the manual clock does not
        // move. The sleep gives an unwanted one the chance to arrive before the count.
        Thread.Sleep(200);
        Step(1);

        Assert.Equal(0, service.CountOf("InsertRankedGame2"));
    }

    /// <summary>
    /// The same match as in the ranked tests, played to its end; the type alone decides that no
    /// result goes out.
    /// </summary>
    [Theory]
    [InlineData("Challenge")]
    [InlineData("DailyChallenge")]
    public void AChallengeThatIsNotRankedIsNotPosted(string type)
    {
        var challenge = Ranked();
        challenge.Type = type;
        var screen = Open(challenge);

        Step(182);
        Step(1);
        Thread.Sleep(200);
        Step(1);

        Assert.True(screen.pnlGameOver.Active);
        Assert.Equal(0, service.CountOf("InsertRankedGame2"));
    }

    /// <summary>
    /// Two ways to have no match: no challenge leaves gameChallenge null, while a refused one
    /// leaves an object that is not built. Each has its own notice.
    /// </summary>
    [Fact]
    public void WithoutAChallengeOrWithARefusedOneTheScreenStaysIdleAndSaysWhy()
    {
        var idle = Open(null);
        Assert.Null(idle.gameChallenge);
        Assert.Equal("There is no match to play. Find an opponent first.", idle.txtNotice.Text);
        Assert.False(idle.gameBoardObject.Active);

        var refused = Ranked();
        // The recorded game's header names level 1102, so a challenge for level 7 contradicts it
        // and is refused.
        refused.Level = 7;
        var screen = Open(refused);
        Assert.False(screen.gameChallenge!.IsBuilt);
        Assert.Equal("This match can't be played: the opponent's recorded game could not be read.", screen.txtNotice.Text);
        // Longer than a whole match, to show that an unbuilt one has no clock that could end it
        // and post.
        Step(200);
        Assert.False(screen.pnlGameOver.Active);
        Assert.Equal(0, service.CountOf("InsertRankedGame2"));
    }

    /// <summary>
    /// The switch is set before Open because the buttons are made with the screen; without it they
    /// are null, as the opening test checks. Dispose turns it off again.
    /// </summary>
    [Fact]
    public void TheTestersControlsExistOnlyWithTheTesterSwitch()
    {
        GameManager.TesterMode = true;
        var screen = Open(Ranked());
        Assert.NotNull(screen.btnEndGame);
        Assert.NotNull(screen.btnEndGameLose);

        host.Click(screen.btnEndGameLose!);
        Step(0.1);

        Assert.True(screen.pnlGameOver.Active);
        Assert.Equal("GameOver", screen.gameChallenge!.GameState);

        // A match a tester ended is shown but never posted, and the player's board counts nowhere.
        Step(1);
        Thread.Sleep(200);
        Step(1);
        Assert.True(screen.EndedByTester);
        Assert.True(screen.gameChallenge.GameBoardModel1!.IsTesterGame);
        Assert.Equal("A tester's control ended this match; it is not sent.", screen.txtNewRating.Text);
        Assert.Equal(0, service.CountOf("InsertRankedGame2"));
        Assert.Empty(RankedResultOutbox.Current!.Pending);
    }

    /// <summary>
    /// The draw has shown three cards, so taking it back would hide them. The undo must leave all
    /// three on the waste and give the reason.
    /// </summary>
    [Fact]
    public void ARefusedUndoSaysWhy()
    {
        var screen = Open(Ranked());
        var board = screen.gameChallenge!.GameBoardModel1!;
        board.DrawCardToSteamPile();
        Step(0.1);

        screen.gameBoardView.Undo();
        Step(0.1);

        Assert.Equal("In a ranked match, undo can't hide a card you have seen.", screen.txtNotice.Text);
        Assert.Equal(3, board.pileSteam.Cards.Count);
    }

    /// <summary>
    /// The match's text can carry a minus sign in the seconds or in both parts once time has run
    /// out. For example, 00:-05 is shown as 00:00, while 02:59 passes unchanged.
    /// </summary>
    [Theory]
    [InlineData("02:59", "02:59")]
    [InlineData("00:00", "00:00")]
    [InlineData("00:-05", "00:00")]
    [InlineData("-01:-10", "00:00")]
    public void TheTimeLeftNeverRunsBelowZero(string matchText, string shown) =>
        Assert.Equal(shown, GameOnlineView.TimeLeftText(matchText));

    /// <summary>
    /// Two languages, three window sizes and a running or finished match give 12 cases.
    /// </summary>
    public static TheoryData<int, int, string, bool> LayoutCases()
    {
        var data = new TheoryData<int, int, string, bool>();
        foreach (var language in new[] { "en-US", "de-DE" })
        {
            foreach (var (width, height) in new[] { (1280, 720), (1920, 1080), (1024, 768) })
            {
                data.Add(width, height, language, false);
                data.Add(width, height, language, true);
            }
        }

        return data;
    }

    /// <summary>
    /// Checks the layout by measuring the live widgets. It uses a host of its own, since the window
    /// size is fixed when a host is made, and turns the tester controls on so that the fullest set
    /// of buttons has to fit.
    /// </summary>
    [Theory]
    [MemberData(nameof(LayoutCases))]
    public void TextsFitNothingOverlapsAndTheSmallBoardStaysInItsColumn(int width, int height, string language, bool over)
    {
        var culture = CultureInfo.CurrentUICulture;
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(language);
        // Reset after each change of culture, here and in the finally block, so that texts of the
        // language used before are not kept.
        LanguageManager.Reset();
        GameManager.TesterMode = true;
        try
        {
            using var sized = new ScreenHost(width: width, height: height);
            GameScreenFixture.WriteCardSheet(sized.ResourceFolder);
            Globals.User.UserName = "Ada";
            Globals.User.DeviceId = "4242";
            var challenge = Ranked();
            // A long name, to put the opponent's label under strain.
            challenge.ChallengerName = "Maximiliane Oberhuber";
            Globals.CurrentChallenge = challenge;
            var screen = sized.Show(ScreenTable.GameOnline, () => new GameOnlineView(clock, () => new SolitaireService(service.BaseUrl)));
            // Three seconds leave the match running; 182 take it past its end, where the result
            // panel's labels are the ones measured.
            Step(over ? 182 : 3, sized);
            Step(1, sized);

            var area = screen.Canvas.Area;
            var shown = screen.Canvas.SelfAndDescendants().OfType<TextLabel>().Where(l => l.IsLive && l.Text.Length > 0).ToList();
            Assert.Contains(over ? screen.txtWinMessage : screen.txtPlayer2, shown);
            Assert.Equal(over, shown.Contains(screen.txtNewRating));
            foreach (var label in shown)
            {
                // Labels are measured in screen pixels. A wrapping label must hold its lines in
                // height, at 1.15 times the font size each; any other must hold its text in width.
                // Half a pixel is allowed for rounding.
                var size = label.FontSize * label.PixelScale;
                Assert.True(
                    label.Wrap
                        ? label.Lines.Count * size * 1.15f <= label.ScreenRect.Height + 0.5f
                        : sized.Backend.MeasureText(label.Text, size).X <= label.ScreenRect.Width + 0.5f,
                    $"{label.Name} \"{label.Text}\" does not fit its label");
            }

            foreach (var parent in screen.Canvas.SelfAndDescendants().OfType<Widget>())
            {
                // Only siblings are compared, as a label may well lie on top of something in
                // another branch of the tree.
                var controls = parent.Children.OfType<Widget>().Where(child => child.IsLive && child is Button or TextLabel).ToList();
                foreach (var (first, index) in controls.Select((control, index) => (control, index)))
                {
                    Assert.True(Inside(first.ScreenRect, area), $"{first.Name} leaves the screen");
                    // Skipping the controls up to and including this one tests each pair once and
                    // keeps a control from being compared with itself.
                    Assert.DoesNotContain(controls.Skip(index + 1), second => Overlap(first.ScreenRect, second.ScreenRect));
                }
            }

            // The small board's place is checked for a running match: inside its column, below the
            // opponent's name, and at least a quarter of the window wide, which is 320 pixels of
            // 1280.
            if (!over)
            {
                var mini = screen.MiniBoard!.ScreenRect(screen.Stage.Camera);
                Assert.True(Inside(mini, screen.pnlSide.ScreenRect), $"the small board {mini} leaves its column {screen.pnlSide.ScreenRect}");
                Assert.True(mini.Y >= screen.txtPlayer2.ScreenRect.Bottom, "the small board covers the opponent's name");
                Assert.True(mini.Width >= 0.25f * width, $"the small board is only {mini.Width} pixels wide");
            }
        }
        finally
        {
            CultureInfo.CurrentUICulture = culture;
            LanguageManager.Reset();
        }
    }

    /// <summary>
    /// True if the rectangles share more than half a pixel on both axes, so neighbours that merely
    /// touch do not count. With a's right edge at 100, b overlaps it from the left edge 99 but not
    /// from 99.5.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.Right - 0.5f && b.X < a.Right - 0.5f && a.Y < b.Bottom - 0.5f && b.Y < a.Bottom - 0.5f;

    /// <summary>
    /// Each edge may stick out by half a pixel, so rounding does not fail a layout.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Bottom <= outer.Bottom + 0.5f;

    /// <summary>
    /// Makes a new challenge on each call, so a test can change its type, level or name without
    /// touching another's. The level must equal the one in the recorded game's header.
    /// </summary>
    private static Challenge Ranked() => new()
    {
        Id = 31,
        Name = "Grace",
        ChallengerName = "Grace",
        Level = 1102,
        ChallengerRating = 1350,
        GamesData = RecordedGame,
        Results = "",
        Type = "Ranked",
    };

    /// <summary>
    /// The challenge goes into Globals before the view is made, as the view takes it from there.
    /// The service factory points at the local server, so no request leaves the machine.
    /// </summary>
    private GameOnlineView Open(Challenge? challenge)
    {
        Globals.CurrentChallenge = challenge;
        return host.Show(ScreenTable.GameOnline, () => new GameOnlineView(clock, () => new SolitaireService(service.BaseUrl)));
    }

    /// <summary>Moves the clock of the boards and the match, and the frames, by the seconds given, in frames of at most a third of a second.</summary>
    private void Step(double seconds, ScreenHost? on = null)
    {
        // The clock moves before the frame, so the frame sees the new time. For example, 1.5
        // seconds become four frames of a third and one of about a sixth.
        while (seconds > 0)
        {
            var step = Math.Min(seconds, 1.0 / 3.0);
            clock.AdvanceSeconds(step);
            (on ?? host).Steps(1, step);
            seconds -= step;
        }
    }

    /// <summary>
    /// Runs frames in real time until the condition holds, for ten seconds at most. It leaves the
    /// manual clock alone, so match time stands still while a background request finishes.
    /// </summary>
    private void WaitFor(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition() && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            host.Steps();
            Thread.Sleep(5);
        }

        // Asked once more after the loop, so a timeout fails here, with the log, and not at a
        // later assertion.
        Assert.True(condition(), "the expected state never came:\n" + string.Join('\n', log.Texts));
    }
}
