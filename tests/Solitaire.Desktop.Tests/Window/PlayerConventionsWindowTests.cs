using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Solitaire.Core.Data;
using Solitaire.Core.Engine;
using Solitaire.Ui.Board;

namespace Solitaire.Desktop.Tests.Window;

/// <summary>
/// What a player of other solitaire games expects of the window, played with real pointer and key
/// events: the hint's words fit their band and a move while it fades leaves no empty box; a running
/// ranked match is left only after a question; the level field takes digits and Enter, also under an
/// advertisement that opened with the screen; the settings from a game go back to it, and an
/// unfinished game is given up only once confirmed. Screenshots go to TestResults/artifacts.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class PlayerConventionsWindowTests(VirtualDisplay display) : IDisposable
{
    private const string Login = "Ada Lovelace;ada@example.org;/Avatars/clown_256.png;ada-42";
    private static readonly (int R, int G, int B) HintText = (255, 228, 120);
    private static readonly (int R, int G, int B) BandOutline = (214, 160, 40);
    private static readonly (int R, int G, int B) Gold = (226, 178, 60);

    // The confirmation's buttons at scale 1: go ahead on the left, stay on the right.
    private static readonly Vector2 ConfirmButton = new(480, 459);
    private static readonly Vector2 StayButton = new(800, 459);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "solitaire-conventions-window-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(1280, 720, "English")]
    [InlineData(1024, 600, "German")]
    public void TheHintsWordsFitTheirBandAndAMoveWhileTheyFadeLeavesNoEmptyBox(int width, int height, string language)
    {
        var dataFolder = Path.Combine(folder, "data");
        Directory.CreateDirectory(dataFolder);
        File.WriteAllText(Path.Combine(dataFolder, "preferences.json"), "{ \"Language\": \"" + language + "\" }");
        var stateFile = Path.Combine(folder, "board.txt");
        using var game = new GameProcess(display, dataFolder, "--size", $"{width}x{height}", "--level", "1102", "--draw", "1", "--state-file", stateFile);
        var driver = new WindowDriver(display, game, stateFile, width, height);
        driver.WaitForWindow();
        driver.WaitForState("records: 1\n");
        Thread.Sleep(1500);

        // The ten of diamonds onto the jack of spades by the keyboard; then no card move helps.
        driver.MoveTo(new Vector2(width - 10, 10));
        foreach (var key in new[] { "Right", "Return", "Left", "space" })
        {
            driver.Key(key);
            Thread.Sleep(250);
        }

        driver.WaitForState(" 1001+ 0903+\n");
        Thread.Sleep(600);
        var hintAt = Stopwatch.StartNew();
        driver.Key("h");
        Thread.Sleep(700);
        var shown = driver.Capture($"conventions-hint-{width}x{height}-{language}.png");

        var scale = Math.Min(width / 1280f, height / 720f);
        var band = (X: (int)(width / 2f + (75 - 310) * scale), Y: (int)(height / 2f - (40 + 52) * scale), Width: (int)(620 * scale), Height: (int)(104 * scale));
        var half = band.Height / 2;
        Assert.True(BandEdge(shown, band) > 0.08, "the hint's band is not shown");
        Assert.True(shown.ShareNear(band.X, band.Y, band.Width, half, HintText, 40) > 0.01, "the band's first line is empty");
        Assert.True(shown.ShareNear(band.X, band.Y + half, band.Width, half, HintText, 40) > 0.01, "the band's second line is empty");

        // A draw while the band fades; a second later the band must be gone, not back up empty.
        Thread.Sleep(Math.Max(0, 2000 - (int)hintAt.ElapsedMilliseconds));
        driver.Click(driver.Pixel(BoardGeometry.StockAnchor));
        driver.WaitForState("ps: ");
        Thread.Sleep(1300);
        var after = driver.Capture($"conventions-hint-after-draw-{width}x{height}-{language}.png");
        Assert.True(BandEdge(after, band) < 0.02, "a band still covers the cards");
    }

    // The share of the band's outline colour along the middle of its lower edge.
    private static double BandEdge(Screenshot shot, (int X, int Y, int Width, int Height) band) =>
        shot.ShareNear(band.X + band.Width / 5, band.Y + band.Height - 4, band.Width * 3 / 5, 7, BandOutline, 30);

    [Fact]
    public void BackOrEscapeInARankedMatchAsksFirstAndKeepPlayingKeepsTheMatch()
    {
        var dataFolder = Path.Combine(folder, "data");
        var stateFile = Path.Combine(folder, "board.txt");
        using var game = new GameProcess(display, dataFolder, "--size", "1280x720", "--login", Login, "--state-file", stateFile);
        var driver = new WindowDriver(display, game, stateFile);
        driver.WaitForWindow();
        Thread.Sleep(1500);
        Click(driver, new Vector2(860, 269));
        WaitForLine(game, MatchAnswer(), TimeSpan.FromSeconds(30));
        Thread.Sleep(1500);
        Click(driver, new Vector2(640, 655));
        driver.WaitForState("match: Game");
        var started = Stopwatch.StartNew();
        Thread.Sleep(1500);

        Click(driver, new Vector2(60, 55));
        var asked = driver.Capture("conventions-ranked-leave-question.png");
        Assert.True(asked.ShareNear((int)ConfirmButton.X - 100, (int)ConfirmButton.Y - 20, 200, 40, Gold, 30) > 0.5, "no question before leaving");
        Click(driver, StayButton, 1200);
        Assert.Contains("match: Game", driver.ReadState(), StringComparison.Ordinal);

        Key(driver, "Escape");
        var again = driver.Capture("conventions-ranked-escape-question.png");
        Assert.True(again.ShareNear((int)ConfirmButton.X - 100, (int)ConfirmButton.Y - 20, 200, 40, Gold, 30) > 0.5, "Escape left without a question");
        Assert.Contains("match: Game", driver.ReadState(), StringComparison.Ordinal);
        Key(driver, "Escape");

        // Past 45 s leaving costs a lost match; the question says so, and leaving posts the loss.
        Thread.Sleep(Math.Max(0, 48_000 - (int)started.ElapsedMilliseconds));
        Click(driver, new Vector2(60, 55));
        driver.Capture("conventions-ranked-leave-cost.png");
        Assert.Contains("match: Game", driver.ReadState(), StringComparison.Ordinal);
        Assert.DoesNotContain("InsertRankedGame WWW", game.Output, StringComparison.Ordinal);
        Click(driver, ConfirmButton, 1500);
        var menu = driver.Capture("conventions-ranked-left-for-the-menu.png");
        Assert.True(menu.ShareNear(700, 140, 320, 60, Gold, 40) > 0.3, "the menu is not shown after leaving");
        WaitForLine(game, InsertedGame(), TimeSpan.FromSeconds(30));
    }

    [GeneratedRegex(@"InsertRankedGame WWW Ok!")]
    private static partial Regex InsertedGame();

    [Fact]
    public void TheLevelFieldTakesTheTypedDigitsUnderAnAdvertisementAndEnterPlaysThem()
    {
        var dataFolder = Path.Combine(folder, "data");
        using var game = new GameProcess(display, dataFolder, "--size", "1280x720");
        var driver = new WindowDriver(display, game, Path.Combine(folder, "board.txt"));
        driver.WaitForWindow();
        Thread.Sleep(1500);

        // The first visit starts the advertisements' clock; one is due a hundred seconds later.
        Click(driver, new Vector2(860, 178));
        Key(driver, "Escape");
        Thread.Sleep(101_000);
        Click(driver, new Vector2(860, 178), 300);
        driver.XDoTool("type", "--delay", "120", "11a02");
        Thread.Sleep(500);
        var covered = driver.Capture("conventions-level-advertisement.png");
        Assert.Contains("House advertisements ready", game.Output, StringComparison.Ordinal);
        Assert.True(covered.ShareNear(0, 0, 160, 720, (0, 0, 0), 30) > 0.8, "no advertisement covers the level screen");

        // The close control comes after three seconds.
        Thread.Sleep(3500);
        Click(driver, new Vector2(962, 574), 1000);
        var typed = driver.Capture("conventions-level-typed-under-advertisement.png");
        Assert.True(typed.ShareNear(835, 160, 340, 60, (255, 255, 255), 40) > 0.3, "the level field is not shown");
        Key(driver, "Return");
        Thread.Sleep(1000);
        Key(driver, "Escape");
        Key(driver, "Escape");

        Assert.True(game.WaitForExit(WindowDriver.Limit) == 0, game.Output);
        Assert.Contains("New game: Chosen level 1102, 1-card draw", game.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void SettingsFromAGameComeBackOnEscapeAndAnUnfinishedGameIsGivenUpOnlyOnceConfirmed()
    {
        var dataFolder = Path.Combine(folder, "data");
        var stateFile = Path.Combine(folder, "board.txt");
        using var game = new GameProcess(display, dataFolder, "--size", "1280x720", "--level", "1102", "--draw", "1", "--state-file", stateFile);
        var driver = new WindowDriver(display, game, stateFile);
        driver.WaitForWindow();
        driver.WaitForState("records: 1\n");
        Thread.Sleep(1500);
        Click(driver, driver.Pixel(BoardGeometry.StockAnchor));
        driver.WaitForState("records: 2\n");

        // Settings from the game bar: three cards a draw, then Escape goes back to the same game.
        Click(driver, new Vector2(75, 371), 1000);
        Click(driver, new Vector2(1004, 166));
        Key(driver, "Escape");
        Thread.Sleep(800);
        var back = driver.Capture("conventions-settings-escape-back-to-the-game.png");
        Assert.Contains("records: 2\n", driver.ReadState(), StringComparison.Ordinal);
        Assert.True(back.ShareNear(0, 0, 140, 720, (10, 52, 28), 30) > 0.3, "the game bar is not shown after Escape");

        // New game asks before the drawn game is given up, and deals with three cards once confirmed.
        Click(driver, new Vector2(75, 91), 1000);
        var asked = driver.Capture("conventions-new-game-question.png");
        Assert.True(asked.ShareNear((int)ConfirmButton.X - 100, (int)ConfirmButton.Y - 20, 200, 40, Gold, 30) > 0.5, "New game did not ask");
        Assert.Contains("records: 2\n", driver.ReadState(), StringComparison.Ordinal);
        Click(driver, ConfirmButton, 1500);
        driver.WaitForState("records: 1\n");
        Click(driver, driver.Pixel(BoardGeometry.StockAnchor));
        var drawnThree = driver.WaitForState("records: 2\n");
        Assert.Equal(3, Regex.Match(drawnThree, "ps:(.*)\n").Groups[1].Value.Count(character => character == '+'));

        // Another level from the level screen asks too; "Back to my game" brings the game back as it was.
        Click(driver, new Vector2(75, 35), 1000);
        driver.XDoTool("type", "--delay", "120", "48");
        Key(driver, "Return");
        var levelAsked = driver.Capture("conventions-level-give-up-question.png");
        Assert.True(levelAsked.ShareNear((int)ConfirmButton.X - 100, (int)ConfirmButton.Y - 20, 200, 40, Gold, 30) > 0.5, "the level screen did not ask");
        Click(driver, StayButton, 1500);
        var resumed = driver.WaitForState("records: 2\n");
        Assert.Equal(3, Regex.Match(resumed, "ps:(.*)\n").Groups[1].Value.Count(character => character == '+'));
        driver.Capture("conventions-back-to-my-game.png");

        Key(driver, "Escape");
        Key(driver, "Escape");
        Assert.True(game.WaitForExit(WindowDriver.Limit) == 0, game.Output);
        var saved = new PlatformHost(dataFolder).LoadFile<Solitaire.Core.Engine.EventLog>(Globals.EventLogFile);
        Assert.Equal((1103, 3), (SolitaireEventLogHelper.GetLevel(saved), SolitaireEventLogHelper.DrawCount(saved)));
        Assert.Contains(saved.Items, record => record.Event == SolitaireEvent.DrawCardToSteamPile);
        Assert.DoesNotContain("level 48", game.Output, StringComparison.Ordinal);
    }

    [GeneratedRegex(@"WWW Ok!: [^\n]*<uspFindRankedMatchResult><Id>\d+</Id>")]
    private static partial Regex MatchAnswer();

    private static Match WaitForLine(GameProcess game, Regex line, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            var found = line.Match(game.Output);
            if (found.Success)
            {
                return found;
            }

            Thread.Sleep(100);
        }

        Assert.Fail($"no line matched {line} within {limit.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s:\n{game.Output}");
        return Match.Empty;
    }

    private static void Click(WindowDriver window, Vector2 point, int settleMilliseconds = 700)
    {
        window.Click(point);
        Thread.Sleep(settleMilliseconds);
    }

    private static void Key(WindowDriver window, string key)
    {
        // Without a window manager the keyboard follows the pointer, so the pointer goes into the window first.
        window.MoveTo(new Vector2(1270, 10));
        Thread.Sleep(200);
        window.Key(key);
        Thread.Sleep(700);
    }
}
