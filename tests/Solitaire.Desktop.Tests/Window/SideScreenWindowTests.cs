/*
 * Checks screens by the colours found in fixed rectangles of a screenshot. The still screens go
 * through Shoot, which runs the program for a few frames and loads the picture it leaves. The
 * advertisement and award tests start the program themselves, steer it with xdotool while it runs,
 * and read the picture once it has exited. Saved state reaches the program through dataFolder, so
 * a test that needs scores or preferences must write them before the start. The rectangles and
 * colours are tied to the layout, so moving or recolouring a control means changing the numbers
 * here.
 */
using Solitaire.Core.Data;

namespace Solitaire.Desktop.Tests.Window;

/// <summary>
/// The statistics, debug, contact, login and more-games screens, the house advertisement, the rating
/// question and a notice in the real window; each leaves a screenshot under TestResults/artifacts.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SideScreenWindowTests(VirtualDisplay display) : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    private static readonly (int R, int G, int B) Backdrop = (14, 58, 34);
    private static readonly (int R, int G, int B) ButtonCream = (250, 244, 226);
    private static readonly (int R, int G, int B) Gold = (214, 160, 40);
    private static readonly (int R, int G, int B) SpiderBlue = (31, 78, 121);

    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "solitaire-window-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dataFolder))
        {
            Directory.Delete(dataFolder, recursive: true);
        }
    }

    /// <summary>
    /// Nothing is sent to the program here: the frame count ends the run, and the picture is loaded
    /// only after a clean exit.
    /// </summary>
    private Screenshot Shoot(string screen, string fileName, IReadOnlyDictionary<string, string>? environment = null, string size = "1280x720")
    {
        var path = Artifacts.PathOf(fileName);
        // Artifacts outlive a run, so an old picture is removed first; otherwise a run that wrote
        // none could pass on the previous one.
        File.Delete(path);
        using var game = new GameProcess(display, dataFolder, environment ?? new Dictionary<string, string>(),
            "--screen", screen, "--size", size, "--screenshot", path, "--frames", "20");
        Assert.True(game.WaitForExit(Limit) == 0, game.Output);
        return Screenshot.Load(path);
    }

    /// <summary>
    /// Stores eight levels, 1100 to 1107, each dated a week before the last, so that the weekly
    /// chart has a bar's worth of wins in several weeks. The wins are listed oldest first and read
    /// from the end: week 0, two days ago, takes 7 wins and 9 attempts, while week 7, 51 days ago,
    /// takes 1 win and 3 attempts.
    /// </summary>
    private void StoreScores()
    {
        var now = DateTime.Now;
        var scores = new Scores();
        int[] winsByWeek = [1, 0, 3, 2, 5, 4, 6, 7];
        for (var week = 0; week < winsByWeek.Length; week++)
        {
            scores.Add(new Score(now.AddDays(-7 * week - 2))
            {
                Name = 1100 + week,
                Wins = winsByWeek[^(week + 1)],
                Attempts = winsByWeek[^(week + 1)] + 2,
                MinMoves = 90 + week,
                FastestTime = TimeSpan.FromSeconds(150 + 17 * week).Ticks,
                UndoCount = week,
                DrawCount = week % 2 == 0 ? 1 : 3,
            });
        }

        new PlatformHost(dataFolder).SaveFile(Globals.ScoresFile, scores);
    }

    [Theory]
    [InlineData("en_US.UTF-8", "stats-1280x720.png")]
    [InlineData("de_DE.UTF-8", "stats-german-1280x720.png")]
    public void StatisticsFillTheLandscapeWindow(string language, string fileName)
    {
        // Has to come before Shoot, because the program reads the scores from the same folder.
        StoreScores();

        // LC_ALL takes precedence over LANG in the usual locale lookup; setting both keeps the
        // machine's own language out of the result.
        var shot = Shoot("Stats", fileName, new Dictionary<string, string> { ["LC_ALL"] = language, ["LANG"] = language });

        // Every game played across the window, the weekly chart beneath it, Back at the top left.
        Assert.True(shot.ShareNear(0, 0, 20, 720, Backdrop, 4) > 0.9, "the backdrop does not reach the left edge");
        Assert.True(shot.ShareNear(1260, 0, 20, 720, Backdrop, 4) > 0.9, "the backdrop does not reach the right edge");
        // The rectangle holds 219,600 pixels, so the bars must cover more than about 4,400 of
        // them.
        Assert.True(shot.ShareNear(30, 520, 1220, 180, Gold, 40) > 0.02, "the weekly chart has no bars");
        Assert.True(shot.ShareNear(40, 20, 160, 44, ButtonCream, 8) > 0.5, "the Back button is missing");
    }

    [Theory]
    [InlineData("Debug", "debug-1280x720.png")]
    [InlineData("Contact", "contact-1280x720.png")]
    [InlineData("Login", "login-1280x720.png")]
    [InlineData("MoreGames", "more-games-1280x720.png")]
    public void SideScreenDrawsItsControls(string screen, string fileName)
    {
        var shot = Shoot(screen, fileName);

        Assert.True(shot.DistinctColors() > 100, "the picture is nearly blank");

        // This build has no outside addresses; a screen of links may be left with its Back button alone.
        Assert.True(shot.ShareNear(0, 0, 1280, 720, ButtonCream, 8) > 0.015, "no buttons are drawn");
    }

    [Fact]
    public void PortraitWindowShowsTheDebugScreenInAColumn()
    {
        // This height exceeds the 720 rows of the Xvfb screen, so the size check below also proves
        // that the picture was not cut to the display.
        var shot = Shoot("Debug", "debug-720x1280.png", size: "720x1280");

        Assert.Equal((720, 1280), (shot.Width, shot.Height));
        Assert.True(shot.ShareNear(0, 0, 720, 1280, ButtonCream, 8) > 0.03, "no buttons are drawn");
    }

    [Fact]
    public void WithoutAStorePageTheRatingQuestionNeverComes()
    {
        // The program has not run yet, so the folder does not exist, and WriteAllText would not
        // create it.
        Directory.CreateDirectory(dataFolder);
        File.WriteAllText(Path.Combine(dataFolder, "preferences.json"), """{ "DelayedRatePromptCount": 10 }""");

        var shot = Shoot("Menu", "menu-no-rating-question-1280x720.png");

        // Where the question's panel would stand, the menu's buttons show through undimmed.
        Assert.True(shot.ShareNear(340, 210, 600, 300, (16, 70, 40), 10) < 0.2, "a rating question is shown");
        Assert.True(shot.ShareNear(580, 136, 560, 84, (226, 178, 60), 20) > 0.8, "the Play button is dimmed or missing");
    }

    [Fact]
    public void ForcedAdvertisementCoversTheWindowAndOffersToCloseAfterItsDelay()
    {
        var path = Artifacts.PathOf("house-advertisement-1280x720.png");
        File.Delete(path);
        // The frame count has to outlast the window search, the click and the advertisement's
        // delay; with too few frames the run ends before the close control appears.
        using var game = new GameProcess(display, dataFolder, "--screen", "Debug", "--size", "1280x720", "--screenshot", path, "--frames", "210");
        var window = WaitForWindow();

        // "Show advertisement" is 320 × 52 at (24, 220) of the debug screen at scale 1.
        Click(window, 184, 246);

        Assert.True(game.WaitForExit(Limit) == 0, game.Output);
        var shot = Screenshot.Load(path);
        Assert.True(shot.ShareNear(200, 120, 880, 480, SpiderBlue, 12) > 0.4, "the advertisement's card is missing");
        Assert.True(shot.ShareNear(0, 660, 160, 60, (2, 10, 5), 8) > 0.9, "the screen under the advertisement is not dimmed");
        Assert.True(shot.ShareNear(880, 560, 150, 40, ButtonCream, 8) > 0.5, "the close control did not appear");
    }

    [Fact]
    public void AwardNoticeShowsOverTheNextScreen()
    {
        var path = Artifacts.PathOf("award-notice-menu-1280x720.png");
        File.Delete(path);
        // At 60 frames a second this count would take about 28 minutes, far beyond Limit, so the
        // second Escape has to end the run, not the frame count.
        using var game = new GameProcess(display, dataFolder, "--level", "1102", "--size", "1280x720", "--screenshot", path, "--frames", "100000");
        var window = WaitForWindow();

        // Ten draws in a row earn "Search the Deck x10"; Escape then leaves for the menu, and the notice stays.
        for (var draw = 0; draw < 10; draw++)
        {
            // With the waits inside Click, a draw takes at least 700 ms, which keeps the ten
            // clicks apart as separate draws.
            Click(window, 280, 105);
            Thread.Sleep(250);
        }

        // Parks the pointer in the top right corner, clear of the notice's rectangle checked
        // below, which spans x 340 to 940 and y 16 to 80.
        XDoTool("mousemove", "--window", window, "1270", "10");
        XDoTool("key", "--window", window, "Escape");
        // Gives the menu time to take over, since the second Escape is meant for it and closes the
        // program from there.
        Thread.Sleep(700);
        XDoTool("key", "--window", window, "Escape");

        Assert.True(game.WaitForExit(Limit) == 0, game.Output);
        var shot = Screenshot.Load(path);
        Assert.True(shot.ShareNear(340, 16, 600, 64, (20, 20, 20), 10) > 0.5, "the notice is missing");
    }

    /// <summary>
    /// With --sync, xdotool blocks until a window of exactly this title exists. It may print
    /// several ids, one per line, and the first is used; the pause then lets the screen settle
    /// before input arrives.
    /// </summary>
    private string WaitForWindow()
    {
        var window = XDoTool("search", "--sync", "--name", "^Solitaire$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        Thread.Sleep(1500);
        return window;
    }

    /// <summary>
    /// Coordinates are relative to the window, so (184, 246) hits the middle of a 320 × 52 button
    /// at (24, 220). The button events name no window and go to whatever lies under the pointer, so
    /// the move must come first.
    /// </summary>
    private void Click(string window, int x, int y)
    {
        XDoTool("mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Thread.Sleep(300);

        // A press and release within one frame is lost by the window library.
        XDoTool("mousedown", "1");
        Thread.Sleep(150);
        XDoTool("mouseup", "1");
    }

    private string XDoTool(params string[] arguments) => display.XDoTool(arguments);
}
