/*
 * Plays part of a fixed deal in a real window, closes it with a window manager's close message,
 * and starts the program again to see that the game can be resumed. The two processes share
 * nothing but the data folder and the path of the state file, so what the second one restores must
 * have been saved by the first. WindowDriver clicks and waits on the state file, while SavedLog
 * reads the saved event log for the comparison.
 */
using System.Numerics;
using Solitaire.Core.Data;
using Solitaire.Core.Engine;
using Solitaire.Ui.Board;

namespace Solitaire.Desktop.Tests.Window;

/// <summary>
/// The window's close button in the real program: the window manager's WM_DELETE_WINDOW message quits as
/// Escape on the menu does, saving first, so the game played before it is there after a restart.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowCloseTests(VirtualDisplay display) : IDisposable
{
    /// <summary>
    /// Given to both the program and MirrorPlayer, so the board text the test waits for describes
    /// the same deal.
    /// </summary>
    private const int Level = 1102;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "solitaire-window-close-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void ClosingTheWindowMidGameSavesTheGameAndARestartResumesIt()
    {
        var data = Path.Combine(folder, "data");
        var stateFile = Path.Combine(folder, "board.txt");
        Directory.CreateDirectory(folder);
        List<string> closedGame;
        using (var game = new GameProcess(display, data, "--size", "1280x720", "--level", $"{Level}", "--draw", "1", "--state-file", stateFile))
        {
            var driver = new WindowDriver(display, game, stateFile);
            driver.WaitForWindow();
            var mirror = new MirrorPlayer(Level, 1);
            driver.WaitForState(BoardStateFile.Describe(mirror.Board));
            Thread.Sleep(1000);
            // Pixel flips the Y axis, so subtracting 0.3 stage units aims the click below the
            // anchor on the screen.
            var stock = driver.Pixel(BoardGeometry.StockAnchor + new Vector3(0, -0.3f, 0));
            // Twelve single-card draws leave a log long enough for the later check that it holds
            // more than 10 records.
            for (var draw = 0; draw < 12; draw++)
            {
                driver.Click(stock);
                Thread.Sleep(250);
            }

            Thread.Sleep(500);
            driver.Capture("close-1-game-before-closing.png");
            WindowManagerMessages.SendDeleteWindow(display.Display, driver.Window);
            Assert.True(game.WaitForExit(WindowDriver.Limit) == 0, "the program did not quit on the close button:\n" + game.Output);
            // Read after the process has exited, so the log is what the close left on disk.
            closedGame = SavedLog(data);
        }

        Assert.True(closedGame.Count > 10, "the game was not saved: " + string.Join(" | ", closedGame));
        Assert.DoesNotContain(closedGame, record => record.StartsWith(SolitaireEvent.GameOverWin, StringComparison.Ordinal));

        using (var again = new GameProcess(display, data, "--size", "1280x720", "--state-file", stateFile))
        {
            // Removes the text left by the first process; otherwise the wait for "state: " could
            // be met by the old board before anything was resumed.
            File.Delete(stateFile);
            var driver = new WindowDriver(display, again, stateFile);
            driver.WaitForWindow();
            Thread.Sleep(1500);

            // The menu's Play button, then the resume confirmation's Resume button.
            driver.Click(new Vector2(860, 178));
            Thread.Sleep(700);
            driver.Capture("close-2-resume-offered-after-restart.png");
            driver.Click(new Vector2(500, 437));
            driver.WaitForState("state: ");
            Thread.Sleep(1200);
            driver.Capture("close-3-game-resumed-after-restart.png");
            // Both logs are sorted first, so the order of records does not matter, but a lost,
            // added or repeated record fails the test.
            Assert.Equal(closedGame.Order(StringComparer.Ordinal), SavedLog(data).Order(StringComparer.Ordinal));
            WindowManagerMessages.SendDeleteWindow(display.Display, driver.Window);
            Assert.True(again.WaitForExit(WindowDriver.Limit) == 0, again.Output);
        }
    }

    /// <summary>
    /// The event comes first in the joined text, which is what the StartsWith check for a win
    /// relies on.
    /// </summary>
    private static List<string> SavedLog(string data) =>
        [.. new PlatformHost(data).LoadFile<EventLog>(Globals.EventLogFile).Items
            .Select(record => string.Join(' ', record.Event, record.Parameter1, record.Parameter2, record.Parameter3))];
}
