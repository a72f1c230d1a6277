/*
 * Captures the menu three times, after the start, after an unmap and map, and after enlarging the
 * window, and measures how much of each picture is close to black. The first capture is the
 * control: without it, a menu that was never drawn would look like a failed redraw. The fixed
 * sleeps give the program time to draw, since nothing here signals a finished frame.
 */
namespace Solitaire.Desktop.Tests.Window;

/// <summary>
/// The window's picture after the X server threw it away: mapped again after being hidden, and made
/// larger. Without a compositor the lost parts are black until the program draws again; it must draw at once.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowRedrawTests(VirtualDisplay display) : IDisposable
{
    private static readonly (int R, int G, int B) Black = (0, 0, 0);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "solitaire-window-redraw-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void TheMenuIsDrawnAgainAfterTheWindowIsExposedAndAfterAResize()
    {
        using var game = new GameProcess(display, Path.Combine(folder, "data"), "--size", "1000x600");
        // The size must match the --size option, because the driver computes its framing from
        // these numbers and does not ask the window.
        var driver = new WindowDriver(display, game, Path.Combine(folder, "board.txt"), 1000, 600);
        driver.WaitForWindow();
        Thread.Sleep(2500);
        var before = driver.Capture("redraw-1-menu.png");
        Assert.True(before.ShareNear(0, 0, 1000, 600, Black, 4) < 0.05, "the menu was never drawn");

        // With --sync xdotool returns after the window is really unmapped, so the map that follows
        // is a true second exposure.
        driver.XDoTool("windowunmap", "--sync", driver.Window);
        Thread.Sleep(300);
        driver.XDoTool("windowmap", "--sync", driver.Window);
        Thread.Sleep(1000);
        var exposed = driver.Capture("redraw-2-menu-after-map.png");
        Assert.True(exposed.ShareNear(0, 0, 1000, 600, Black, 4) < 0.05, "the exposed window stayed black");

        driver.XDoTool("windowsize", "--sync", driver.Window, "1100", "650");
        Thread.Sleep(1000);
        var resized = driver.Capture("redraw-3-menu-after-resize.png");
        Assert.Equal((1100, 650), (resized.Width, resized.Height));
        // The added strip, x 1000 to 1100, is measured alone: entirely black, it would be just 9%
        // of the whole picture.
        Assert.True(resized.ShareNear(1000, 0, 100, 650, Black, 4) < 0.05, "the new part of the window stayed black");

        driver.Key("Escape");
        Assert.True(game.WaitForExit(WindowDriver.Limit) == 0, game.Output);
    }
}
