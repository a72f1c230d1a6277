/*
 * Starts the program as a separate process, drives it with xdotool and judges it by its exit code,
 * its output and the pixels of its screenshot. Tests of drawing, clicking and dragging open the
 * LayerDemo screen, whose layout and colours are known; the others start the program itself. Runs
 * with --frames end by themselves, while the click and key tests must bring about the exit.
 * Screenshots go to the artifacts folder and saved data to a temporary folder that Dispose
 * removes.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Solitaire.Desktop.Tests.Window;

/// <summary>
/// The real program in a real window on a virtual display: it draws the first screen, writes a
/// screenshot (kept under TestResults/artifacts) and quits with exit code 0; clicks and keys reach it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class WindowTests(VirtualDisplay display) : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    private static readonly (int R, int G, int B) Table = (21, 101, 52);
    private static readonly (int R, int G, int B) ButtonCream = (250, 244, 226);
    private static readonly (int R, int G, int B) MenuPanel = (16, 72, 41);
    private static readonly (int R, int G, int B) White = (255, 255, 255);

    /// <summary>
    /// xUnit creates a new instance for each test case, so the Guid gives each case an empty data
    /// folder of its own.
    /// </summary>
    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "solitaire-window-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dataFolder))
        {
            Directory.Delete(dataFolder, recursive: true);
        }
    }

    /// <summary>
    /// The second case opens a 640 × 360 window but renders at 1280 × 720, so both cases yield a
    /// picture of the same size and share the pixel checks below.
    /// </summary>
    [Theory]
    [InlineData("layer-demo-1280x720.png", "1280x720", null)]
    [InlineData("layer-demo-640x360-rendered-at-1280x720.png", "640x360", "1280x720")]
    public void LayerDemoDrawsTheTableTheWidgetsAndTheCardsThenQuitsCleanly(string fileName, string windowSize, string? resolution)
    {
        var path = Artifacts.PathOf(fileName);
        // A picture left by an earlier run would otherwise satisfy the checks even if this run
        // wrote none.
        File.Delete(path);
        string[] arguments = resolution is null
            ? ["--screen", "LayerDemo", "--size", windowSize, "--screenshot", path, "--frames", "15"]
            : ["--screen", "LayerDemo", "--size", windowSize, "--resolution", resolution, "--screenshot", path, "--frames", "15"];
        using var game = GameProcess.LayerDemo(display, dataFolder, arguments);

        Assert.True(game.WaitForExit(Limit) == 0, game.Output);
        Assert.Matches(FirstFrameLine(), game.Output);

        var shot = Screenshot.Load(path);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        Assert.True(shot.DistinctColors() > 200, "the picture is nearly blank");

        // The menu's layout at 1280 × 720 (scale 1): the panel at (40, 140) 400 × 520, its Play button at
        // (70, 164) and its Quit button at (70, 572), both 340 × 64; the cards to the right of the panel.
        Assert.True(shot.ShareNear(1060, 130, 180, 80, Table) > 0.98, "table green is missing");
        // This strip, x 48 to 64, lies between the panel's left edge at 40 and the buttons' left
        // edge at 70, so no widget covers it.
        Assert.True(shot.ShareNear(48, 480, 16, 80, MenuPanel) > 0.9, "menu panel is missing");
        // The sample covers x 80 to 140 of a button that spans 70 to 410, which keeps it left of
        // the centre, x 240.
        Assert.True(shot.ShareNear(80, 580, 60, 48, ButtonCream, 6) > 0.9, "Quit button is missing");
        Assert.True(shot.ShareNear(80, 172, 60, 48, ButtonCream, 6) > 0.9, "Play button is missing");
        // The threshold is low because the area also holds table, card pictures and a card back,
        // not just white card faces.
        Assert.True(shot.ShareNear(500, 220, 520, 300, White, 8) > 0.15, "the cards are missing");
        Assert.True(shot.ShareNear(500, 30, 280, 80, (250, 248, 240), 20) > 0.05, "the title is missing");
    }

    [Fact]
    public void ClickOnQuitEndsTheProgramWithExitCodeZero()
    {
        using var game = GameProcess.LayerDemo(display, dataFolder, "--screen", "LayerDemo", "--size", "1280x720");
        var window = WaitForWindow();

        // Quit is 340 × 64 at (70, 572) of the 1280 × 720 window.
        XDoTool("mousemove", "--window", window, "240", "604");
        // Lets the program see the pointer over the button before the press arrives.
        Thread.Sleep(300);

        // A press and release within one frame is lost by the window library; a hand holds a click longer.
        XDoTool("mousedown", "1");
        Thread.Sleep(150);
        XDoTool("mouseup", "1");

        Assert.True(game.WaitForExit(Limit) == 0, game.Output);
    }

    [Fact]
    public void DraggedCardFollowsThePointerAndStaysWhereItIsDropped()
    {
        var path = Artifacts.PathOf("layer-demo-after-card-drag.png");
        File.Delete(path);
        // The screenshot and the exit come from the frame count, so the drag has to be over before
        // frame 240.
        using var game = GameProcess.LayerDemo(display, dataFolder, "--screen", "LayerDemo", "--size", "1280x720", "--screenshot", path, "--frames", "240");
        var window = WaitForWindow();

        // The ten of clubs lies in front at about (850 … 990, 298 … 494); it is dragged 200 right and 120 down.
        XDoTool("mousemove", "--window", window, "920", "470");
        Thread.Sleep(200);
        XDoTool("mousedown", "1");
        // Ten moves of (20, 12) take the pointer from (920, 470) to (1120, 590); the pauses let
        // the program see the way as separate drag events.
        for (var step = 1; step <= 10; step++)
        {
            XDoTool("mousemove", "--window", window, (920 + step * 20).ToString(CultureInfo.InvariantCulture), (470 + step * 12).ToString(CultureInfo.InvariantCulture));
            Thread.Sleep(40);
        }

        XDoTool("mouseup", "1");

        Assert.True(game.WaitForExit(Limit) == 0, game.Output);
        var shot = Screenshot.Load(path);
        // Moved by (200, 120), the card covers about x 1050 to 1190 and y 418 to 614, and the
        // sampled area lies wholly inside that.
        Assert.True(shot.ShareNear(1060, 480, 110, 120, White, 8) > 0.4, "the card is not where it was dropped");
        Assert.True(shot.ShareNear(1060, 130, 180, 80, Table) > 0.98, "table green is missing");
    }

    [Fact]
    public void FirstScreenIsTheMenuAndQuittingSavesTheGlobalState()
    {
        var path = Artifacts.PathOf("first-screen-1280x720.png");
        File.Delete(path);
        using var game = new GameProcess(display, dataFolder, "--size", "1280x720", "--screenshot", path, "--frames", "30");

        Assert.True(game.WaitForExit(Limit) == 0, game.Output);
        // The line names the Menu screen, which shows that the program opened it without a
        // --screen option.
        Assert.Contains("analytics collector is not configured (Menu)", game.Output, StringComparison.Ordinal);
        var shot = Screenshot.Load(path);
        Assert.True(shot.DistinctColors() > 200, "the picture is nearly blank");
        // The test sends no input, so this also covers saving when the frame count ends the run.
        Assert.True(File.Exists(Path.Combine(dataFolder, "user.xml")), "the shell did not save at quit");
    }

    [Fact]
    public void BackKeyOnTheMenuQuitsTheProgram()
    {
        using var game = new GameProcess(display, dataFolder, "--size", "1280x720");
        var window = WaitForWindow();

        // Without a window manager the keyboard follows the pointer, so the pointer goes into the window first.
        XDoTool("mousemove", "--window", window, "900", "100");
        Thread.Sleep(300);
        XDoTool("key", "Escape");

        Assert.True(game.WaitForExit(Limit) == 0, game.Output);
    }

    [Fact]
    public void DealOptionStillPrintsTheDealWithoutAWindow()
    {
        using var game = new GameProcess(display, dataFolder, "--deal", "1102");

        Assert.Equal(0, game.WaitForExit(Limit));
        Assert.StartsWith("Level 1102", game.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void SolveOptionPrintsTheVerdictWithoutAWindow()
    {
        using var game = new GameProcess(display, dataFolder, "--solve", "138");

        // An unwinnable deal is still a successful run: the verdict is in the output, not in the
        // exit code.
        Assert.Equal(0, game.WaitForExit(Limit));
        Assert.StartsWith("not winnable ", game.Output, StringComparison.Ordinal);
        // This line is printed once a window has drawn, so its absence shows that the solver ran
        // without one.
        Assert.DoesNotContain("First frame drawn", game.Output, StringComparison.Ordinal);
    }

    [GeneratedRegex(@"First frame drawn \d+ ms after the process started")]
    private static partial Regex FirstFrameLine();

    private string WaitForWindow()
    {
        // With --sync the search blocks until a window with exactly this title exists; the first
        // id found is used.
        var window = XDoTool("search", "--sync", "--name", "^Solitaire$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

        // The window exists before its first frame is laid out and drawn.
        Thread.Sleep(1500);
        return window;
    }

    private string XDoTool(params string[] arguments) => display.XDoTool(arguments);
}
