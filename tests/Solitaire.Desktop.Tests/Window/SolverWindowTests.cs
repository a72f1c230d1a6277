using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Solitaire.Core.Progress;
using Solitaire.Ui.Board;

namespace Solitaire.Desktop.Tests.Window;

/// <summary>
/// The solver on the game bar, played with real pointer and key events: after a draw the bar says
/// whether the position can still be won (level 2 with one card per draw can, level 103 cannot), the
/// Demo is offered only with a winning line, plays the deal to the win (level 133 with three cards per
/// draw, one of the shortest) without counting it, and stops at the player's first key. Screenshots go
/// to TestResults/artifacts.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SolverWindowTests(VirtualDisplay display) : IDisposable
{
    private static readonly (int R, int G, int B) LightText = (250, 248, 240);
    private static readonly (int R, int G, int B) Button = (250, 244, 226);
    private static readonly (int R, int G, int B) ButtonDisabled = (170, 170, 160);

    // The game bar at scale 1: the Demo button and the verdict line below it.
    private static readonly Vector2 DemoButton = new(75, 601);
    private static readonly (int X, int Y, int Width, int Height) VerdictLine = (6, 621, 138, 38);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "solitaire-solver-window-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(103, false)]
    public void AfterADrawTheBarSaysWhetherThePositionCanStillBeWon(int level, bool winnable)
    {
        var (game, driver) = Start(level, 1);
        using (game)
        {
            var dealt = driver.Capture($"solver-deal-{level}.png");
            Assert.True(VerdictShare(dealt) > 0.004, "the deal's stored verdict is not shown");

            driver.Click(driver.Pixel(BoardGeometry.StockAnchor));
            driver.WaitForState("records: 2\n");
            Thread.Sleep(1500);
            var drawn = driver.Capture($"solver-after-draw-{level}.png");

            Assert.True(VerdictShare(drawn) > 0.004, "no verdict after the draw");
            var demo = drawn.ShareNear((int)DemoButton.X - 50, (int)DemoButton.Y - 12, 100, 24, winnable ? Button : ButtonDisabled, 8);
            Assert.True(demo > 0.5, winnable ? "the Demo is not offered on a position that can be won" : "the Demo is offered on a position that cannot be won");
        }
    }

    [Fact]
    public void TheDemoPlaysTheDealToTheWinAndTheWinCountsNowhere()
    {
        var (game, driver) = Start(133, 3);
        using (game)
        {
            driver.Click(DemoButton);
            driver.MoveTo(new Vector2(1270, 710));
            var clock = Stopwatch.StartNew();
            while (!driver.ReadState().Contains("state: GameOverWin", StringComparison.Ordinal) && clock.Elapsed < TimeSpan.FromSeconds(150))
            {
                Thread.Sleep(250);
            }

            Assert.Contains("state: GameOverWin", driver.ReadState(), StringComparison.Ordinal);
            Thread.Sleep(4000);
            driver.Capture("solver-demo-won.png");
        }

        var history = Path.Combine(folder, "data", GameHistory.FileName);
        Assert.False(File.Exists(history) && File.ReadAllText(history).Contains(GameHistoryEntry.Won, StringComparison.Ordinal), "the Demo's win is in the history");
        var scores = Path.Combine(folder, "data", "scores.xml");
        Assert.False(File.Exists(scores) && File.ReadAllText(scores).Contains("<Wins>1</Wins>", StringComparison.Ordinal), "the Demo's win is in the records");
    }

    [Fact]
    public void TheDemoStopsAtThePlayersFirstKey()
    {
        var (game, driver) = Start(133, 3);
        using (game)
        {
            driver.Click(DemoButton);
            driver.MoveTo(new Vector2(1270, 710));
            var started = Records(driver);
            var clock = Stopwatch.StartNew();
            while (Records(driver) < started + 4 && clock.Elapsed < WindowDriver.Limit)
            {
                Thread.Sleep(100);
            }

            var playing = driver.Capture("solver-demo-playing.png");
            Assert.True(VerdictShare(playing) > 0.004, "the verdict went while the Demo played");

            // Escape would leave the game: the key that stops the Demo does nothing else.
            driver.Key("Escape");
            Thread.Sleep(500);
            var stopped = Records(driver);
            Thread.Sleep(2500);

            Assert.Equal(stopped, Records(driver));
            Assert.Contains("state: Game\n", driver.ReadState(), StringComparison.Ordinal);
            var after = driver.Capture("solver-demo-stopped.png");
            Assert.True(after.ShareNear((int)DemoButton.X - 50, (int)DemoButton.Y - 12, 100, 24, Button, 8) > 0.5, "the Demo is not offered again from where it stopped");
        }
    }

    private static int Records(WindowDriver driver)
    {
        var state = driver.ReadState();
        var at = state.IndexOf("records: ", StringComparison.Ordinal);
        return at < 0 ? 0 : int.Parse(state[(at + 9)..state.IndexOf('\n', at)], CultureInfo.InvariantCulture);
    }

    private static double VerdictShare(Screenshot shot) =>
        shot.ShareNear(VerdictLine.X, VerdictLine.Y, VerdictLine.Width, VerdictLine.Height, LightText, 40);

    private (GameProcess Game, WindowDriver Driver) Start(int level, int drawCount)
    {
        var dataFolder = Path.Combine(folder, "data");
        Directory.CreateDirectory(dataFolder);
        var stateFile = Path.Combine(folder, "board.txt");
        var game = new GameProcess(display, dataFolder, "--size", "1280x720", "--level", level.ToString(CultureInfo.InvariantCulture), "--draw", drawCount.ToString(CultureInfo.InvariantCulture), "--state-file", stateFile);
        var driver = new WindowDriver(display, game, stateFile);
        driver.WaitForWindow();
        driver.WaitForState("records: 1\n");

        // The deal's solve comes back within milliseconds; the bar is drawn by then.
        Thread.Sleep(1500);
        return (game, driver);
    }
}
