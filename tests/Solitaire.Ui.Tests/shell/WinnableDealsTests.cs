/*
 * Checks how the level screen deals winnable levels and how a game left unwon is judged
 * afterwards. A table of solver verdicts per level and draw count is put in Globals; the level
 * screen filters and counts by it when a class button is used. For a game left unwon,
 * LostGameVerdict.Record stores a pending verdict, Take hands it out once, and the level or game
 * screen shows its text when the solves are done. Globals and the pending verdict are static, so
 * they are set before each test and cleared after it.
 */
using System.Globalization;
using Solitaire.Core.Data;
using Solitaire.Core.Engine;
using Solitaire.Core.Solver;
using Solitaire.Ui.Localization;
using Solitaire.Ui.Screens;
using Solitaire.Ui.Shell;
using Solitaire.Ui.Tests.Screens;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Tests.Shell;

/// <summary>
/// The tests write to static state, so they must not run beside other classes that do the same;
/// xUnit runs the classes of one collection one after another.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class WinnableDealsTests : IDisposable
{
    private readonly ScreenHost host = new();

    public WinnableDealsTests()
    {
        Globals.Levels = LevelViewTests.Catalogue();

        // Of the two easy levels only 14 is winnable with one card per draw, only 10 with three.
        var verdicts = new (SolverVerdict, SolverVerdict)[20];
        // The index is the level number, as the table starts at level 0; the first verdict is for
        // one card per draw, the second for three. Levels not named below count as not winnable.
        Array.Fill(verdicts, (SolverVerdict.NotWinnable, SolverVerdict.NotWinnable));
        verdicts[10] = (SolverVerdict.Unknown, SolverVerdict.Winnable);
        verdicts[14] = (SolverVerdict.Winnable, SolverVerdict.NotWinnable);
        verdicts[15] = (SolverVerdict.Winnable, SolverVerdict.Unknown);
        Globals.Winnability = LevelWinnability.From(0, verdicts);
        // A verdict still pending would be shown by the first level screen a test opens.
        LostGameVerdict.Pending = null;
    }

    public void Dispose()
    {
        Globals.Winnability = new LevelWinnability();
        LostGameVerdict.Pending = null;
        host.Dispose();
    }

    [Theory]
    [InlineData(false, 1, 14)]
    [InlineData(true, 3, 10)]
    public void WinnableDealsOnlyIsOnAtFirstAndDealsOnlyWinnableLevelsOfTheClass(bool threeCards, int drawCount, int expected)
    {
        // The deal is random, so one right level proves little: with two easy levels, a deal that
        // ignored the verdicts would very likely hit the other one within twelve games.
        for (var game = 0; game < 12; game++)
        {
            var view = host.Show(ScreenTable.Level, () => new LevelView());
            Assert.True(view.ToggleWinnableOnly!.IsOn);
            if (threeCards)
            {
                // The click is repeated in each pass because every new LevelView starts with one
                // card per draw.
                host.Click(view.Toggle3CardDraw!);
            }

            host.Click(view.btnEasy);

            Assert.Equal(ScreenTable.Game, host.CurrentScreen);
            Assert.Equal(drawCount, Globals.CurrentCardCount);
            Assert.Equal(expected, Globals.CurrentLevelId);
        }
    }

    [Fact]
    public void RandomWithWinnableDealsOnlyDealsAWinnableLevel()
    {
        for (var game = 0; game < 12; game++)
        {
            var view = host.Show(ScreenTable.Level, () => new LevelView());

            host.Click(view.btnRandom);

            // Random draws from all classes. With one card levels 14 and 15 are winnable, while
            // level 10 is Unknown, which is not enough to be dealt.
            Assert.Contains(Globals.CurrentLevelId, new[] { 14, 15 });
        }
    }

    [Fact]
    public void TurnedOffItDealsEveryLevelOfTheClassAndStaysOffForTheNextVisit()
    {
        var dealt = new HashSet<int>();
        // Forty deals make it practically certain that both easy levels come up at least once.
        for (var game = 0; game < 40; game++)
        {
            var view = host.Show(ScreenTable.Level, () => new LevelView());
            // The choice is kept in the settings, so the toggle is on in the first pass alone;
            // clicking it each time would turn it back on.
            if (view.ToggleWinnableOnly!.IsOn)
            {
                host.Click(view.ToggleWinnableOnly);
            }

            host.Click(view.btnEasy);
            dealt.Add(Globals.CurrentLevelId);
        }

        // A set has no order, so the levels are sorted before they are compared.
        Assert.Equal([10, 14], dealt.Order());
        Assert.False(WinnableDeals.IsWinnableOnly(host.Host.Settings));
        Assert.False(host.Show(ScreenTable.Level, () => new LevelView()).ToggleWinnableOnly!.IsOn);
    }

    // Both easy levels are winnable with one card per draw, only 14 with three; a class with no winnable
    // level (Hard) deals from all of it and counts all of it.
    [Theory]
    [InlineData(false, true, "Easy  (2)")]
    [InlineData(true, true, "Easy  (1)")]
    [InlineData(true, false, "Easy  (2)")]
    public void ClassButtonsCountTheLevelsTheyDealFrom(bool threeCards, bool winnableOnly, string easy)
    {
        var verdicts = new (SolverVerdict, SolverVerdict)[20];
        Array.Fill(verdicts, (SolverVerdict.NotWinnable, SolverVerdict.NotWinnable));
        verdicts[10] = (SolverVerdict.Winnable, SolverVerdict.NotWinnable);
        verdicts[14] = (SolverVerdict.Winnable, SolverVerdict.Winnable);
        // This replaces the constructor's table and has to happen before the view opens, as the
        // captions show counts taken from it.
        Globals.Winnability = LevelWinnability.From(0, verdicts);
        // Counted from the catalogue, so the test holds if hard levels are added to it.
        var hardLevels = Globals.Levels!.GetHardLevels().Count;

        var view = host.Show(ScreenTable.Level, () => new LevelView());
        if (threeCards)
        {
            host.Click(view.Toggle3CardDraw!);
        }

        if (!winnableOnly)
        {
            host.Click(view.ToggleWinnableOnly!);
        }

        Assert.Equal(easy, view.btnEasy.Caption);
        Assert.Equal($"Hard  ({hardLevels})", view.btnHard.Caption);
    }

    [Fact]
    public void AClassWithoutAWinnableLevelStillDeals()
    {
        var view = host.Show(ScreenTable.Level, () => new LevelView());

        host.Click(view.btnHard);

        // Level 12 is marked not winnable. With no winnable level to offer, the filter gives way
        // to the whole class instead of leaving the button without a deal.
        Assert.Equal(12, Globals.CurrentLevelId);
    }

    /// <summary>
    /// Level 10 is Unknown with one card and 9999 lies beyond the 20 verdicts; both give empty text
    /// instead of a guess.
    /// </summary>
    [Theory]
    [InlineData(14, 1, "can be won")]
    [InlineData(14, 3, "cannot be won")]
    [InlineData(10, 1, "")]
    [InlineData(9999, 3, "")]
    public void ALevelsVerdictReadsCanOrCannotBeWonAndNothingWhenNotKnown(int level, int drawCount, string expected) =>
        Assert.Equal(expected, WinnableDeals.VerdictText(host.Host.Device, level, drawCount));

    /// <summary>
    /// The verdicts are handed in, so nothing is solved and each sentence can be checked alone. A
    /// level lost from the start is lost from any later position too, which is why the second row
    /// says "So" and "either".
    /// </summary>
    [Theory]
    [InlineData(SolverVerdict.Winnable, SolverVerdict.NotWinnable, "Level 7 could have been won from the start. From where you stopped, it could no longer be won.")]
    [InlineData(SolverVerdict.NotWinnable, SolverVerdict.NotWinnable, "Level 7 could not have been won from the start. So it could not be won from where you stopped either.")]
    [InlineData(SolverVerdict.Unknown, SolverVerdict.Winnable, "Whether level 7 could have been won from the start is not known. From where you stopped, it could still have been won.")]
    [InlineData(SolverVerdict.Winnable, SolverVerdict.Unknown, "Level 7 could have been won from the start. From where you stopped, it was not settled in the time allowed.")]
    public void TheVerdictOnAGameLeftUnwonNamesTheStartAndTheStop(SolverVerdict fromStart, SolverVerdict fromStop, string expected)
    {
        using var board = PlayedBoard(7, 1);
        LostGameVerdict.Record(board);

        // Take returns the pending verdict and clears it, so one game is reported once.
        Assert.Equal(expected, LostGameVerdict.Take()!.Text(host.Host.Device, fromStart, fromStop));
        Assert.Null(LostGameVerdict.Pending);
    }

    [Fact]
    public void TheLevelScreenShowsTheVerdictOnTheLastGameLeftUnwonOnceItIsSettled()
    {
        // Without known verdicts level 0 has to be solved, which makes the "Checking" text appear
        // first.
        Globals.Winnability = new LevelWinnability();
        // The board is disposed before the level screen opens, so the recorded verdict has to
        // carry what the solver needs.
        using (var board = PlayedBoard(0, 1))
        {
            LostGameVerdict.Record(board);
        }

        var view = host.Show(ScreenTable.Level, () => new LevelView());
        Assert.Equal("Checking whether level 0 could have been won…", view.txtLastGameVerdict!.Text);

        // The solves run on the thread pool with the short budget; frames go on meanwhile.
        for (var frame = 0; frame < 100_000 && !view.LastGameVerdictTask!.IsEnded; frame++)
        {
            host.Steps();
            Thread.Sleep(1);
        }

        Assert.Equal(Core.Tasks.FrameTaskStatus.RanToCompletion, view.LastGameVerdictTask!.Status);
        // The end is left open: "could still have been won" and "could no longer be won" both
        // pass, but "it was not settled" does not.
        Assert.StartsWith("Level 0 could have been won from the start. From where you stopped, it could ", view.txtLastGameVerdict.Text, StringComparison.Ordinal);
        // The first visit took the verdict, so a second one has nothing to show.
        Assert.Equal("", host.Show(ScreenTable.Level, () => new LevelView()).txtLastGameVerdict!.Text);
    }

    public static TheoryData<string, SolverVerdict, SolverVerdict> VerdictLayoutCases()
    {
        var data = new TheoryData<string, SolverVerdict, SolverVerdict>();
        // Two languages times four verdict pairs make eight cases.
        foreach (var culture in new[] { "en-GB", "de-DE" })
        {
            foreach (var (fromStart, fromStop) in new[]
            {
                (SolverVerdict.Winnable, SolverVerdict.Winnable), (SolverVerdict.Winnable, SolverVerdict.NotWinnable),
                (SolverVerdict.NotWinnable, SolverVerdict.NotWinnable), (SolverVerdict.Unknown, SolverVerdict.Unknown),
            })
            {
                data.Add(culture, fromStart, fromStop);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(VerdictLayoutCases))]
    public void TheVerdictOnTheLastGameFitsBelowThePanelsInEitherLanguage(string culture, SolverVerdict fromStart, SolverVerdict fromStop) =>
        InCulture(culture, () =>
        {
            using var board = PlayedBoard(9999, 1);
            LostGameVerdict.Record(board);
            // Taken before the view opens, so that the view starts no solve of its own and does
            // not overwrite the text set below.
            var verdict = LostGameVerdict.Take()!;
            var view = host.Show(ScreenTable.Level, () => new LevelView());

            view.txtLastGameVerdict!.Text = verdict.Text(host.Host.Device, fromStart, fromStop);
            host.Steps();

            AssertFits(view.txtLastGameVerdict);
            foreach (var panel in new[] { view.Canvas.Find<Panel>("LevelPanel")!, view.ChosenLevelPanel })
            {
                Assert.True(view.txtLastGameVerdict.ScreenRect.Y >= panel.ScreenRect.Bottom, $"the verdict overlaps {panel.Name}");
            }
        });

    /// <summary>
    /// By the constructor's table level 15 is winnable with one card and level 13 is not with
    /// three, so both wordings are measured.
    /// </summary>
    [Theory]
    [InlineData("en-GB", 15, 1)]
    [InlineData("en-GB", 13, 3)]
    [InlineData("de-DE", 15, 1)]
    [InlineData("de-DE", 13, 3)]
    public void ATypedLevelsDifficultyAndVerdictFitTheirPanelInEitherLanguage(string culture, int level, int drawCount) =>
        InCulture(culture, () =>
        {
            var view = host.Show(ScreenTable.Level, () => new LevelView());
            if (drawCount == 3)
            {
                host.Click(view.Toggle3CardDraw!);
            }

            // The catalogue's two hardest classes, with a verdict for the draw count.
            view.LevelNumberInput.Text = level.ToString(CultureInfo.InvariantCulture);
            view.ShowChosenLevel();
            host.Steps();

            // The line break shows that the verdict is there under the difficulty; without it the
            // fit would be checked on too short a text.
            Assert.Contains('\n', view.ChosenDifficultyText.Text);
            AssertFits(view.ChosenDifficultyText);
        });

    [Fact]
    public void AGameWonAfterAVisitToTheSettingsLeavesNoVerdictForTheLevelScreen()
    {
        var game = PlayedGameScreen();
        host.Click(game.btnSettings);
        host.Click(Assert.IsType<SettingsView>(host.Host.CurrentScreen).BackButton);
        // The current screen is asked for again, since coming back from the settings may not
        // return the earlier view object.
        var resumed = Assert.IsType<GameView>(host.Host.CurrentScreen);

        resumed.gameBoard!.EndGame();
        host.Steps(2);
        resumed.Back();
        host.Steps(2);

        // A verdict recorded on the way to the settings would show up here if ending the game did
        // not clear it.
        Assert.Equal("", Assert.IsType<LevelView>(host.Host.CurrentScreen).txtLastGameVerdict!.Text);
    }

    [Fact]
    public void AGameLeftForANewDealIsJudgedOnTheGameScreenUntilTheNewGamesFirstAction()
    {
        var game = PlayedGameScreen();

        host.Click(game.btnNewGame);
        // A game in progress has to be given up explicitly before a new one is dealt.
        host.Click(game.GiveUpConfirm.ConfirmButton);
        var next = Assert.IsType<GameView>(host.Host.CurrentScreen);
        Assert.Equal(1, next.gameBoard!.LevelName);
        for (var frame = 0; frame < 100_000 && !next.LastGameVerdictTask!.IsEnded; frame++)
        {
            host.Steps();
            Thread.Sleep(1);
        }

        // The constructor's table marks level 0 as not winnable, so the start is known and the
        // position reached follows from it.
        Assert.Equal("Level 0 could not have been won from the start. So it could not be won from where you stopped either.", next.txtLastGameVerdict.Text);
        // The first action in the new game clears the old verdict. It also makes this game a
        // played one, so leaving it unwon brings a verdict on level 1.
        next.gameBoardUIBehaviourScript!.DrawCard();
        host.Steps(2);
        Assert.Equal("", next.txtLastGameVerdict.Text);

        // Shown once: the level screen has nothing more to say about it.
        next.Back();
        host.Steps(2);
        Assert.StartsWith("Level 1 could ", Assert.IsType<LevelView>(host.Host.CurrentScreen).txtLastGameVerdict!.Text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("en-GB", 1280, 720)]
    [InlineData("de-DE", 1280, 720)]
    [InlineData("de-DE", 1024, 768)]
    public void TheGameScreensVerdictFitsAlongTheBottomOfTheFelt(string culture, int width, int height) =>
        InCulture(culture, () =>
        {
            // A host of its own, because the shared one has a fixed window size and these cases
            // need several.
            using var screens = new ScreenHost(width: width, height: height);
            Globals.CurrentLevelId = 9999;
            Globals.CurrentCardCount = 1;
            var game = screens.Show(ScreenTable.Game, () => new GameView());
            using var board = PlayedBoard(9999, 1);
            // Recorded after the game screen is up, so the screen does not pick it up and the text
            // can be set by hand.
            LostGameVerdict.Record(board);

            game.txtLastGameVerdict.Text = LostGameVerdict.Take()!.Text(screens.Host.Device, SolverVerdict.Unknown, SolverVerdict.Unknown);
            screens.Steps();

            AssertFits(game.txtLastGameVerdict, screens);
            Assert.True(game.txtLastGameVerdict.ScreenRect.X >= game.pnlMenu.ScreenRect.Right, "the verdict runs under the game bar");
            Assert.True(game.txtLastGameVerdict.ScreenRect.Bottom <= game.Canvas.Area.Bottom, "the verdict leaves the window");
        });

    [Fact]
    public void AGameNeverTouchedOrWonLeavesNoVerdict()
    {
        using var untouched = new GameBoardModel(3, 1, isSimulation: false);
        untouched.StartGame();
        // The game was started but no card was drawn or moved, so there is nothing to judge and
        // Record leaves Pending empty.
        LostGameVerdict.Record(untouched);

        Assert.Null(LostGameVerdict.Pending);
    }

    // Every line of the label within its rectangle, by the headless backend's text measure.
    private void AssertFits(TextLabel label) => AssertFits(label, host);

    private static void AssertFits(TextLabel label, ScreenHost screens)
    {
        // Font size is in canvas units and is turned into pixels to match ScreenRect. A line is
        // taken as 1.15 times that size high, so three lines at 20 pixels need 69; one pixel is
        // allowed for rounding.
        var size = label.FontSize * label.PixelScale;
        Assert.True(label.Lines.Count * size * 1.15f <= label.ScreenRect.Height + 1f, $"\"{label.Text}\" needs {label.Lines.Count} lines");
        foreach (var line in label.Lines)
        {
            Assert.True(screens.Backend.MeasureText(line, size).X <= label.ScreenRect.Width + 1f, $"\"{line}\" is too wide");
        }
    }

    private static void InCulture(string culture, Action test)
    {
        var before = CultureInfo.CurrentUICulture;
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(culture);
        // Reset follows the culture change both here and in the finally block, so that the
        // language is chosen anew for the test and again for whatever runs after it.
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

    // The game screen on level 0 with one card drawn, the real level and settings screens beside it.
    private GameView PlayedGameScreen()
    {
        // The routes out of the game screen need real targets, because the tests read the views
        // they land on.
        host.Host.RegisterScreen(ScreenTable.Level, () => new LevelView());
        host.Host.RegisterScreen(ScreenTable.Settings, () => new SettingsView());
        Globals.CurrentLevelId = 0;
        Globals.CurrentCardCount = 1;
        var game = host.Show(ScreenTable.Game, () => new GameView());
        host.Steps(2);
        // Drawing a card makes this a game that was played; an untouched one would leave no
        // verdict.
        game.gameBoardUIBehaviourScript!.DrawCard();
        host.Steps(2);
        return game;
    }

    /// <summary>
    /// The draw marks the board as touched, and the five computer steps let the position to be
    /// judged differ from the start. The caller has to dispose the board.
    /// </summary>
    private static GameBoardModel PlayedBoard(int level, int drawCount)
    {
        var board = new GameBoardModel(level, drawCount, isSimulation: false);
        board.StartGame();
        board.DrawCardToSteamPile();
        var player = new ComputerPlayer(board, 0);
        for (var step = 0; step < 5; step++)
        {
            player.Step();
        }

        return board;
    }
}
