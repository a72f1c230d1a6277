using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Solitaire.Core.Data;
using Solitaire.Ui.Board;

namespace Solitaire.Desktop.Tests.Window;

/// <summary>
/// The game's clock in the real window under a window manager (openbox): iconified through the
/// manager's own protocol it stops, restored it runs again; closed and started again, the resumed game
/// comes back with its undos and the time it had at the close. The program keeps the shown board and
/// its clock's seconds in a state file; the screenshots are kept under TestResults/artifacts.
/// </summary>
[Collection(ManagedWindowCollection.Name)]
public sealed class ManagedWindowTests(ManagedDisplay display) : IDisposable
{
    private const int Level = 1102;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "solitaire-managed-window-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void IconifiedByTheWindowManagerTheClockStopsAndRestoredItRunsAgain()
    {
        Assert.True(display.HasWindowManager, "openbox is not installed (scripts/install-test-deps.sh installs it)");
        var stateFile = Path.Combine(folder, "board.txt");
        Directory.CreateDirectory(folder);
        using var game = new GameProcess(display, Path.Combine(folder, "data"), "--size", "1280x720", "--level", $"{Level}", "--draw", "3", "--state-file", stateFile);
        var driver = new WindowDriver(display, game, stateFile);
        driver.WaitForWindow();
        driver.WaitForState("seconds: 2\n");
        driver.Capture("managed-1-clock-before-iconify.png");

        WindowManagerMessages.SendIconify(display.Display, driver.Window);
        WaitFor(() => !WindowManagerMessages.IsMapped(display.Display, driver.Window), "the window manager did not iconify the window", game);
        var hidden = Seconds(driver);
        Thread.Sleep(6000);
        Assert.True(Seconds(driver) <= hidden + 1, $"the clock ran on while iconified: {hidden} s, then {Seconds(driver)} s\n{game.Output}");

        // Restored as a taskbar does: activated through the window manager.
        driver.XDoTool("windowactivate", driver.Window);
        WaitFor(() => WindowManagerMessages.IsMapped(display.Display, driver.Window), "the window manager did not restore the window", game);
        var restored = Seconds(driver);
        Assert.True(restored <= hidden + 1, $"the clock jumped over the iconified spell: {hidden} s, then {restored} s");
        driver.WaitForState($"seconds: {restored + 2}\n");
        Thread.Sleep(300);
        driver.Capture("managed-2-clock-after-restore.png");
        Assert.Contains("The window is hidden: game time stops.", game.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void ClosedAndStartedAgainTheResumedGameKeepsItsUndosAndItsTime()
    {
        var data = Path.Combine(folder, "data");
        var stateFile = Path.Combine(folder, "board.txt");
        Directory.CreateDirectory(folder);
        int closedAt;
        using (var game = new GameProcess(display, data, "--size", "1280x720", "--level", $"{Level}", "--draw", "1", "--state-file", stateFile))
        {
            var driver = new WindowDriver(display, game, stateFile);
            driver.WaitForWindow();
            driver.WaitForState("records: 1\n");
            Thread.Sleep(1000);

            // Enough draws for the menu to offer the game's resume, then one taken back.
            var stock = driver.Pixel(BoardGeometry.StockAnchor + new Vector3(0, -0.3f, 0));
            for (var draw = 1; draw <= 12; draw++)
            {
                driver.Click(stock);
                driver.WaitForState($"records: {draw + 1}\n");
            }

            driver.Key("z");
            driver.WaitForState("undos: 1\n");

            // Some seconds after the last action, so the log's last record is behind the clock.
            var lastAction = Seconds(driver);
            driver.WaitForState($"seconds: {lastAction + 5}\n");
            closedAt = Seconds(driver);
            WindowManagerMessages.SendDeleteWindow(display.Display, driver.Window);
            Assert.True(game.WaitForExit(WindowDriver.Limit) == 0, "the program did not quit on the close button:\n" + game.Output);
        }

        var figures = new PlatformHost(data).LoadFile<RunningGameFigures>(RunningGameFigures.FileName);
        Assert.Equal((Level, 1), (figures.Level, figures.UndoCount));

        using (var again = new GameProcess(display, data, "--size", "1280x720", "--state-file", stateFile))
        {
            File.Delete(stateFile);
            var driver = new WindowDriver(display, again, stateFile);
            driver.WaitForWindow();
            Thread.Sleep(1500);

            // The menu's Play button, then the resume confirmation's Resume button.
            driver.Click(new Vector2(860, 178));
            Thread.Sleep(700);
            driver.Click(new Vector2(500, 437));
            var resumed = driver.WaitForState("undos: 1\n");
            var seconds = Seconds(driver);
            Assert.True(seconds >= closedAt && seconds <= closedAt + 3, $"closed at {closedAt} s, resumed at {seconds} s");
            Assert.Contains("records: 12\n", resumed, StringComparison.Ordinal);
            Thread.Sleep(1000);
            driver.Capture("managed-3-resumed-with-undos-and-time.png");
            WindowManagerMessages.SendDeleteWindow(display.Display, driver.Window);
            Assert.True(again.WaitForExit(WindowDriver.Limit) == 0, again.Output);
        }
    }

    private static int Seconds(WindowDriver driver)
    {
        var line = driver.WaitForState("seconds: ").Split('\n').Single(text => text.StartsWith("seconds: ", StringComparison.Ordinal));
        return int.Parse(line["seconds: ".Length..], CultureInfo.InvariantCulture);
    }

    private static void WaitFor(Func<bool> condition, string failure, GameProcess game)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < WindowDriver.Limit, failure + "\n" + game.Output);
            Thread.Sleep(50);
        }
    }
}
