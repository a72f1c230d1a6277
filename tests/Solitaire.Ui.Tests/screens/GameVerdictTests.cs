/*
 * Drives the game screen frame by frame and checks the line that says whether the position can be
 * won, the solve behind it and the Demo that plays the winning line. The solve runs on the thread
 * pool in real time, while the game's clock moves only when a frame is stepped. So a test makes a
 * move, steps one frame for the screen to notice it, then calls Settle, which alternates frames
 * with short sleeps until the solve has ended. Globals, the event log and the current language are
 * static, so the class belongs to the global state collection, and InCulture puts the culture
 * back.
 */
using System.Globalization;
using Solitaire.Core.Data;
using Solitaire.Core.Engine;
using Solitaire.Core.Progress;
using Solitaire.Core.Solver;
using Solitaire.Ui.Localization;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Screens;
using Solitaire.Ui.Shell;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Tests.Screens;

// Level 2 with one card per draw is won within a millisecond from its deal and after a draw; level 103
// is proved lost at once from any position; level 96's solve runs past the short budget.
[Collection(GlobalStateCollection.Name)]
public sealed class GameVerdictTests
{
    private const int Winnable = 2;
    private const int Unwinnable = 103;
    private const int Slow = 96;

    [Theory]
    [InlineData(Winnable, "can be won", true)]
    [InlineData(Unwinnable, "can no longer be won", false)]
    public void AfterAMoveTheGameBarSaysWhetherThePositionCanStillBeWon(int level, string expected, bool demo)
    {
        using var game = new GameScreenFixture(level, drawCount: 1);
        Settle(game);

        // The first Settle has let any solve of the deal end, so what follows belongs to this
        // draw.
        game.BoardView.DrawCard();
        game.Step();
        // One frame after the move the old line must be gone and the Demo locked, even on a level
        // whose solve takes under a millisecond: a result is not shown in the frame that starts
        // its solve.
        Assert.Equal("", game.View.txtVerdict.Text);
        Assert.False(game.View.btnDemo.Interactable);
        Settle(game);

        Assert.Equal(expected, game.View.txtVerdict.Text);
        Assert.Equal(demo, game.View.btnDemo.Interactable);
        // Only a won verdict carries a line of moves, so the button and the solution have to
        // agree.
        Assert.Equal(demo, game.View.Verdict.Solution is not null);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AVerdictThatComesBackOnAStillScreenIsDrawn(bool keepsLastFrame)
    {
        using var game = new GameScreenFixture(Winnable, drawCount: 1);
        game.Test.Backend.KeepsLastFrame = keepsLastFrame;
        Settle(game);
        game.BoardView.DrawCard();

        // A window that keeps its last picture is drawn only where something changed: some frame must draw the line.
        var drawn = false;
        // Steps by hand instead of calling Settle, which would run past the one frame that draws
        // the line without looking at it. The first five frames only yield the thread; later ones
        // sleep a millisecond to give the solve real time.
        for (var frame = 0; frame < 20_000 && !drawn; frame++)
        {
            // Read before the step, so that a higher count afterwards proves that this very frame
            // was redrawn; finding the text in Calls alone would not.
            var redraws = game.Test.Backend.Redraws;
            game.Step();
            drawn = game.Test.Backend.Redraws > redraws && game.Test.Backend.Calls.Any(call => call.Text == "can be won");
            Thread.Sleep(frame < 5 ? 0 : 1);
        }

        Assert.Equal("can be won", game.View.txtVerdict.Text);
        Assert.True(drawn, "the verdict was never drawn");
    }

    [Theory]
    [InlineData("en-GB", SolverVerdict.Winnable, "can be won")]
    [InlineData("en-GB", SolverVerdict.NotWinnable, "cannot be won")]
    [InlineData("de-DE", SolverVerdict.NotWinnable, "kann nicht gewonnen werden")]
    public void TheDealAsDealtTakesTheCataloguesStoredVerdictAtOnce(string culture, SolverVerdict stored, string expected) =>
        InCulture(culture, () =>
        {
            // The callback runs after the fixture resets Globals and before the screen opens, so
            // the stored verdict survives and is there for the first frame. Both halves of the
            // pair are equal, so it doesn't matter which one is read. There is no Settle here: the
            // text must be present without waiting for a solve.
            using var game = new GameScreenFixture(Slow, drawCount: 1, beforeOpen: () => Globals.Winnability = LevelWinnability.From(Slow, [(stored, stored)]));

            Assert.Equal(expected, game.View.txtVerdict.Text);
            Assert.Equal(2, LevelLine(game).Text.Split('\n').Length);
        });

    [Fact]
    public void AResultForAPositionTheNextMoveLeftNeverShows()
    {
        using var game = new GameScreenFixture(Winnable, drawCount: 1);
        Settle(game);

        game.BoardView.DrawCard();
        game.Step();
        // Finished waits without stepping a frame, so the result is complete but the screen has
        // not yet had a chance to take it up.
        var first = game.View.Verdict.Worker!;
        Assert.Equal(SolverVerdict.Winnable, Finished(first).Verdict);

        // The winning line came back for the first draw, which the second one has left behind.
        game.BoardView.DrawCard();
        // This single frame meets both the finished result of the first draw and the second draw;
        // the move must take precedence.
        game.Step();

        Assert.Equal("", game.View.txtVerdict.Text);
        Assert.Null(game.View.Verdict.Solution);
        Settle(game);
        Assert.NotSame(first, game.View.Verdict.Worker);
        Assert.Equal("can be won", game.View.txtVerdict.Text);
        // Replays the solution on a separate simulated board brought to the same position by two
        // draws. A line solved for the first draw would start one draw too early.
        using var copy = new GameBoardModel(Winnable, 1, isSimulation: true, SolutionReplay.ImmediateServices);
        copy.StartGame();
        copy.DrawCardToSteamPile();
        copy.DrawCardToSteamPile();
        Assert.True(SolutionReplay.Wins(copy, game.View.Verdict.Solution!));
    }

    [Fact]
    public void TheNextMoveCancelsTheSolveUnderWay()
    {
        using var game = new GameScreenFixture(Slow, drawCount: 1);
        Settle(game);
        // With these limits the solve can't run out of budget during the test, so only a cancel
        // can end it in time. They are set after Settle, which would otherwise wait on a solve
        // without a practical limit.
        game.View.Verdict.Limits = new SolverLimits(long.MaxValue, TimeSpan.FromHours(1));

        game.BoardView.DrawCard();
        game.Step();
        var running = game.View.Verdict.Worker!;
        Thread.Sleep(50);
        Assert.False(running.IsCompleted, "the solve ended on its own");
        // Put back before the next draw, so that the solve it starts is short and the last Settle
        // can return.
        game.View.Verdict.Limits = SolverLimits.Quick;

        game.BoardView.DrawCard();
        game.Step();

        // A cancelled solve has to complete normally with Unknown: a task that ended as cancelled
        // or faulted would throw when its result is read.
        Assert.Equal(SolverVerdict.Unknown, Finished(running).Verdict);
        Settle(game);
        Assert.NotSame(running, game.View.Verdict.Worker);
    }

    [Fact]
    public void TheDemoPlaysToTheWinAndTheGameCountsNowhere()
    {
        using var game = new GameScreenFixture(Winnable, drawCount: 1);
        Settle(game);
        game.BoardView.DrawCard();
        Settle(game);
        // The awards and logged wins are compared with their counts from before the Demo, so
        // entries already there do no harm.
        var before = AwardsManager.AwardsEarned.Count;
        var wins = AppWins();

        Click(game, game.View.btnDemo);
        Assert.True(game.View.Demo.IsPlaying);
        Assert.False(game.View.btnDemo.Interactable);
        var moves = game.Board.MoveCount();
        // Each frame lasts one whole beat, so two frames are enough for the Demo to make a move.
        game.Steps(2, SolutionDemo.BeatSeconds);
        Assert.True(game.Board.MoveCount() > moves, "no step a beat");
        Assert.Equal("can be won", game.View.txtVerdict.Text);

        for (var frame = 0; frame < 5000 && !game.Board.isAutoEnding; frame++)
        {
            game.Step(0.25);
        }

        // The automatic finish plays the last cards home: the position is being won, and the Demo is done.
        game.Steps(3, 0.1);
        Assert.Equal(GameStates.Game, game.Board.GameState);
        Assert.False(game.View.Demo.IsPlaying);
        Assert.Equal("can be won", game.View.txtVerdict.Text);
        for (var frame = 0; frame < 5000 && game.Board.GameState != GameStates.GameOverWin; frame++)
        {
            game.Step(0.25);
        }

        Assert.Equal(GameStates.GameOverWin, game.Board.GameState);
        Assert.True(game.Board.IsTesterGame);
        Assert.Equal(0, Globals.Scores.GetScore(Winnable).Wins);
        Assert.Empty(GameHistory.Entries);
        Assert.Equal(before, AwardsManager.AwardsEarned.Count);
        Assert.Equal(wins, AppWins());
        // The verdict speaks of a game in progress, so the frame after the win clears it.
        game.Step();
        Assert.Equal("", game.View.txtVerdict.Text);
    }

    [Fact]
    public void AGameTheDemoPlayedInStillCountsNowhereAfterAVisitToTheSettings()
    {
        using var game = new GameScreenFixture(Winnable, drawCount: 1);
        // The fixture registers only the game screen, so the settings have to be added before the
        // button can open them.
        game.Host.RegisterScreen(ScreenTable.Settings, () => new SettingsView());
        Settle(game);
        Click(game, game.View.btnDemo);
        game.Steps(3, SolutionDemo.BeatSeconds);
        Assert.True(game.Board.IsTesterGame);

        Click(game, game.View.btnSettings);
        game.Steps(2);
        Click(game, Assert.IsType<SettingsView>(game.Host.CurrentScreen).BackButton);
        game.Steps(2);

        var resumed = Assert.IsType<GameView>(game.Host.CurrentScreen);
        // Coming back builds a new view and board, while the fixture still holds the old ones. The
        // tester mark must therefore have been carried across, not merely left on the same object.
        Assert.NotSame(game.Board, resumed.gameBoard);
        Assert.True(resumed.gameBoard!.IsTesterGame);
    }

    public static TheoryData<string> Inputs() => ["click", "key", "text"];

    [Theory]
    [MemberData(nameof(Inputs))]
    public void TheDemoStopsAtThePlayersFirstInput(string input)
    {
        using var game = new GameScreenFixture(Winnable, drawCount: 1);
        Settle(game);
        game.BoardView.DrawCard();
        Settle(game);
        Click(game, game.View.btnDemo);
        game.Steps(3, SolutionDemo.BeatSeconds);
        Assert.True(game.View.Demo.IsPlaying);

        // A corner of the felt that no card reaches.
        var felt = new System.Numerics.Vector2(game.View.Canvas.Area.Right - 8, game.View.Canvas.Area.Bottom - 8);
        switch (input)
        {
            case "click":
                game.Press(felt);
                game.Release(felt);
                break;
            case "key":
                // Escape would leave the game; the press that stops the Demo does nothing else.
                game.Test.Backend.Key(Key.Escape);
                game.Step();
                break;
            default:
                game.Test.Backend.Type("d");
                game.Step();
                break;
        }

        // Counted after the stop; six more beats must add nothing to the log.
        var log = game.Board.GameLog.Items.Count;
        Assert.False(game.View.Demo.IsPlaying);
        Assert.Equal(ScreenTable.Game, game.Host.CurrentScreenName);
        game.Steps(6, SolutionDemo.BeatSeconds);
        Assert.Equal(log, game.Board.GameLog.Items.Count);
        Assert.Equal(GameStates.Game, game.Board.GameState);

        // The rest of the line stands for the position it stopped in: the Demo goes on from there at once.
        Assert.Equal("can be won", game.View.txtVerdict.Text);
        Assert.True(game.View.btnDemo.Interactable);
        Assert.True(game.Board.IsTesterGame);
    }

    [Theory]
    [InlineData("en-GB")]
    [InlineData("de-DE")]
    public void TheVerdictAndTheDemoSitBetweenTheScoreAndTheLevelInEitherLanguage(string culture) =>
        InCulture(culture, () =>
        {
            using var game = new GameScreenFixture(Unwinnable, drawCount: 1);
            game.BoardView.DrawCard();
            Settle(game);
            // The expected text comes from the table in the current language, so the test also
            // proves that the longer layout checks below measure the intended sentence.
            Assert.Equal(LocalizationTable.Lookup(LanguageManager.Instance!.CurrentLanguage, "Solver.CanNoLongerBeWon"), game.View.txtVerdict.Text);

            var score = game.View.pnlMenu.Find<TextLabel>("txtScore")!.ScreenRect;
            var demo = game.View.btnDemo.ScreenRect;
            var verdict = game.View.txtVerdict.ScreenRect;
            var level = LevelLine(game).ScreenRect;
            // Y grows downwards, so the order from the top is score, Demo, verdict, level. Edges
            // may touch but not overlap.
            Assert.True(demo.Y >= score.Bottom && verdict.Y >= demo.Bottom && level.Y >= verdict.Bottom, $"the bar's parts overlap: {score} {demo} {verdict} {level}");
            Assert.True(level.Bottom <= game.View.pnlMenu.ScreenRect.Bottom, "the level leaves the bar");
            var size = game.View.txtVerdict.FontSize * game.View.txtVerdict.PixelScale;
            // Counts 1.15 times the font size for a line and allows one pixel for rounding: two
            // lines at 20 pixels need 46, so a height of 45 still passes.
            Assert.True(game.View.txtVerdict.Lines.Count * size * 1.15f <= verdict.Height + 1f, $"\"{game.View.txtVerdict.Text}\" needs {game.View.txtVerdict.Lines.Count} lines");
            foreach (var line in game.View.txtVerdict.Lines)
            {
                Assert.True(game.Test.Backend.MeasureText(line, size).X <= verdict.Width + 1f, $"\"{line}\" is too wide");
            }
        });

    // The board belongs to this thread, so the test waits for the worker in place: an await would
    // come back on another thread.
    private static SolverResult Finished(Task<SolverResult> worker)
    {
        Assert.True(SpinWait.SpinUntil(() => worker.IsCompleted, TimeSpan.FromSeconds(30)), "the solve ran on");
#pragma warning disable xUnit1031 // Completed already: nothing blocks.
        return worker.Result;
#pragma warning restore xUnit1031
    }

    /// <summary>
    /// An empty entry in the log has no event and is not counted.
    /// </summary>
    private static int AppWins() => EventLog.App.Items.Count(record => record?.Event == SolitaireEvent.GameOverWin);

    private static TextLabel LevelLine(GameScreenFixture game) => game.View.pnlMenu.Find<TextLabel>("txtLevel")!;

    private static void Click(GameScreenFixture game, Widget widget)
    {
        // Press and Release step a frame each, so a click takes two frames.
        var centre = widget.ScreenRect.Center;
        game.Press(centre);
        game.Release(centre);
    }

    // Frames until the solve under way has come back; the solve itself runs on the thread pool.
    private static void Settle(GameScreenFixture game)
    {
        // Gives up silently after 20,000 frames, leaving the caller's next assertion to fail.
        for (var frame = 0; frame < 20_000; frame++)
        {
            game.Step();
            // True when there is no solve at all or when it has ended. The step before it lets the
            // screen see a move just made, and the one after it lets the result reach the label
            // and the button.
            if (game.View.Verdict.SolveTask is not { IsEnded: false })
            {
                game.Step();
                return;
            }

            Thread.Sleep(1);
        }
    }

    private static void InCulture(string culture, Action test)
    {
        var before = CultureInfo.CurrentUICulture;
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(culture);
        // The reset follows the change of culture here and in the finally block, so the language
        // is chosen anew from the culture then in force, even after a failed assertion.
        LanguageManager.Reset();
        try
        {
            test();
        }
        finally
        {
            CultureInfo.CurrentUICulture = before;
            LanguageManager.Reset();
        }
    }
}
