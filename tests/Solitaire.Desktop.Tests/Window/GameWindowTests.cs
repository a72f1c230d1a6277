using System.Numerics;
using Solitaire.Core.Data;
using Solitaire.Core.Engine;
using Solitaire.Ui.Board;

namespace Solitaire.Desktop.Tests.Window;

/// <summary>
/// A game played in the real window as a user plays it, with real pointer events from xdotool: level
/// 1102 with three-card draws, one draw, the nine of clubs dragged from the waste onto the ten of
/// hearts, then undo. The program keeps the shown board in a state file after every action; the
/// screenshots are kept under TestResults/artifacts.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GameWindowTests(VirtualDisplay display) : IDisposable
{
    private static readonly (int R, int G, int B) Felt = (22, 96, 52);
    private static readonly (int R, int G, int B) White = (255, 255, 255);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "solitaire-game-window-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void DrawDragTheNineOfClubsOntoTheTenOfHeartsAndUndo()
    {
        var dataFolder = Path.Combine(folder, "data");
        var stateFile = Path.Combine(folder, "board.txt");
        Directory.CreateDirectory(folder);
        using var game = new GameProcess(display, dataFolder, "--size", "1280x720", "--level", "1102", "--draw", "3", "--state-file", stateFile);
        var driver = new WindowDriver(display, game, stateFile);
        driver.WaitForWindow();
        driver.WaitForState("records: 1\n");

        // The dealt cards glide in from the middle of the table; a click aims at where they come to rest.
        Thread.Sleep(1000);
        driver.Click(driver.Pixel(BoardGeometry.StockAnchor));
        var drawn = driver.WaitForState("ps: 0303+ 0101+ 0800+\n");
        Assert.Contains("pr4: 0703- 0900- 1200- 0902+\n", drawn, StringComparison.Ordinal);

        // The top strip of the third card of the waste fan, dragged to the top strip of the ten of hearts.
        var nine = driver.Pixel(BoardGeometry.WasteAnchor + new Vector3(0.6f, BoardGeometry.CardHeight / 2f - 0.12f, 0));
        var ten = driver.Pixel(BoardGeometry.CascadeAnchor(4) + new Vector3(0, -3 * 0.06f + BoardGeometry.CardHeight / 2f - 0.12f, 0));
        driver.PressAndMove(nine, ten);
        Thread.Sleep(300);
        var inFlight = driver.Capture("game-drag-in-flight.png");
        driver.Release();
        var moved = driver.WaitForState("pr4: 0703- 0900- 1200- 0902+ 0800+\n");
        Assert.Contains("ps: 0303+ 0101+\n", moved, StringComparison.Ordinal);
        Thread.Sleep(800);
        var afterMove = driver.Capture("game-tableau-after-move.png");

        driver.Click(new Vector2(75, 203));
        var undone = driver.WaitForState("undos: 1\n");
        Assert.Contains("pr4: 0703- 0900- 1200- 0902+\n", undone, StringComparison.Ordinal);
        Assert.Contains("ps: 0303+ 0101+ 0800+\n", undone, StringComparison.Ordinal);
        Thread.Sleep(800);
        var afterUndo = driver.Capture("game-after-undo.png");

        // In flight the nine hangs under the pointer over the cascade, in front of the ten; once played it
        // lies on the ten, and after the undo the felt shows there again and the nine is back on the waste.
        var belowTen = driver.Pixel(BoardGeometry.CascadeAnchor(4) + new Vector3(-0.32f, -3 * 0.06f - 0.285f - BoardGeometry.CardHeight / 2f + 0.15f, 0));
        var wasteTop = driver.Pixel(BoardGeometry.WasteAnchor + new Vector3(0.6f + 0.2f, 0, 0));
        Assert.True(inFlight.ShareNear(X(ten) - 30, Y(ten) - 40, 60, 30, White, 10) > 0.5, "no card in flight at the pointer");
        Assert.True(afterMove.ShareNear(X(belowTen) - 5, Y(belowTen) - 8, 10, 16, White, 10) > 0.8, "the nine does not lie on the ten");
        Assert.True(afterUndo.ShareNear(X(belowTen) - 5, Y(belowTen) - 8, 10, 16, Felt, 14) > 0.8, "the nine is still on the ten after undo");
        Assert.True(afterUndo.ShareNear(X(wasteTop) - 10, Y(wasteTop) - 30, 20, 60, White, 10) > 0.5, "the nine is not back on the waste");

        // The back key leads to the menu, where it quits; the game's log is saved on the way out.
        driver.Key("Escape");
        Thread.Sleep(500);
        driver.Key("Escape");
        Assert.True(game.WaitForExit(WindowDriver.Limit) == 0, game.Output);
        var saved = new PlatformHost(dataFolder).LoadFile<EventLog>(Globals.EventLogFile);
        Assert.Equal(1102, SolitaireEventLogHelper.GetLevel(saved));
        Assert.Equal(3, SolitaireEventLogHelper.DrawCount(saved));
        Assert.Contains(saved.Items, record => record.Event == SolitaireEvent.DrawCardToSteamPile);
        Assert.DoesNotContain(saved.Items, record => record.Event == SolitaireEvent.CardMoveTo);
    }

    [Theory]
    [InlineData(40)]
    [InlineData(0)]
    public void QuickClickAfterAnIdleSpellIsNotLost(int heldMilliseconds)
    {
        var stateFile = Path.Combine(folder, "board.txt");
        Directory.CreateDirectory(folder);
        using var game = new GameProcess(display, Path.Combine(folder, "data"), "--size", "1280x720", "--level", "1102", "--draw", "3", "--state-file", stateFile);
        var driver = new WindowDriver(display, game, stateFile);
        driver.WaitForWindow();
        driver.WaitForState("records: 1\n");
        driver.MoveTo(driver.Pixel(BoardGeometry.StockAnchor));

        // After an idle spell the loop sleeps between rare looks; a brisk click is shorter than one frame.
        // Held for no time at all, the press and the release reach the window together.
        Thread.Sleep(2000);
        if (heldMilliseconds == 0)
        {
            driver.XDoTool("click", "1");
        }
        else
        {
            driver.XDoTool("mousedown", "1");
            Thread.Sleep(heldMilliseconds);
            driver.XDoTool("mouseup", "1");
        }

        driver.WaitForState("ps: 0303+ 0101+ 0800+\n");
    }

    private static int X(Vector2 point) => (int)MathF.Round(point.X);

    private static int Y(Vector2 point) => (int)MathF.Round(point.Y);
}
