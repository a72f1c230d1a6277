using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Solitaire.Core.Data;
using Solitaire.Core.Engine;
using Solitaire.Ui.Screens;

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
    private const int Width = 1280;
    private const int Height = 720;
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    private static readonly (int R, int G, int B) Felt = (22, 96, 52);
    private static readonly (int R, int G, int B) White = (255, 255, 255);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "solitaire-game-window-tests", Guid.NewGuid().ToString("N"));

    private string DataFolder => Path.Combine(folder, "data");

    private string StateFile => Path.Combine(folder, "board.txt");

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
        Directory.CreateDirectory(folder);
        using var game = new GameProcess(display, DataFolder, "--size", $"{Width}x{Height}", "--level", "1102", "--draw", "3", "--state-file", StateFile);
        var window = WaitForWindow(game);
        WaitForState(game, "records: 1\n");

        Click(window, Stage(BoardGeometry.StockAnchor));
        var drawn = WaitForState(game, "ps: 0303+ 0101+ 0800+\n");
        Assert.Contains("pr4: 0703- 0900- 1200- 0902+\n", drawn, StringComparison.Ordinal);

        // The top strip of the third card of the waste fan, dragged to the top strip of the ten of hearts.
        var nine = Stage(BoardGeometry.WasteAnchor + new Vector3(0.6f, BoardGeometry.CardHeight / 2f - 0.12f, 0));
        var ten = Stage(BoardGeometry.CascadeAnchor(4) + new Vector3(0, -3 * 0.06f + BoardGeometry.CardHeight / 2f - 0.12f, 0));
        MoveTo(window, nine);
        Thread.Sleep(200);
        XDoTool("mousedown", "1");
        Thread.Sleep(150);
        for (var step = 1; step <= 10; step++)
        {
            var point = Vector2.Lerp(nine, ten, step / 10f);
            MoveTo(window, point);
            Thread.Sleep(40);
        }

        Thread.Sleep(300);
        var inFlight = Capture(window, "game-drag-in-flight.png");
        XDoTool("mouseup", "1");
        var moved = WaitForState(game, "pr4: 0703- 0900- 1200- 0902+ 0800+\n");
        Assert.Contains("ps: 0303+ 0101+\n", moved, StringComparison.Ordinal);
        Thread.Sleep(800);
        var afterMove = Capture(window, "game-tableau-after-move.png");

        Click(window, new Vector2(60, 145));
        var undone = WaitForState(game, "undos: 1\n");
        Assert.Contains("pr4: 0703- 0900- 1200- 0902+\n", undone, StringComparison.Ordinal);
        Assert.Contains("ps: 0303+ 0101+ 0800+\n", undone, StringComparison.Ordinal);
        Thread.Sleep(800);
        var afterUndo = Capture(window, "game-after-undo.png");

        // In flight the nine hangs under the pointer over the cascade, in front of the ten.
        // Left of the pips near the nine's bottom edge, below the ten's bottom edge.
        var belowTen = Stage(BoardGeometry.CascadeAnchor(4) + new Vector3(-0.32f, -3 * 0.06f - 0.285f - BoardGeometry.CardHeight / 2f + 0.15f, 0));
        Assert.True(inFlight.ShareNear(X(ten) - 30, Y(ten) - 40, 60, 30, White, 10) > 0.5, "no card in flight at the pointer");
        Assert.True(afterMove.ShareNear(X(belowTen) - 5, Y(belowTen) - 8, 10, 16, White, 10) > 0.8, "the nine does not lie on the ten");
        Assert.True(afterUndo.ShareNear(X(belowTen) - 5, Y(belowTen) - 8, 10, 16, Felt, 14) > 0.8, "the nine is still on the ten after undo");
        var wasteTop = Stage(BoardGeometry.WasteAnchor + new Vector3(0.6f + 0.2f, 0, 0));
        Assert.True(afterUndo.ShareNear(X(wasteTop) - 10, Y(wasteTop) - 30, 20, 60, White, 10) > 0.5, "the nine is not back on the waste");

        // The back key leads to the menu, where it quits; the game's log is saved on the way out.
        Key(window, "Escape");
        Thread.Sleep(500);
        Key(window, "Escape");
        Assert.True(game.WaitForExit(Limit) == 0, game.Output);
        var saved = new PlatformHost(DataFolder).LoadFile<EventLog>(Globals.EventLogFile);
        Assert.Equal(1102, SolitaireEventLogHelper.GetLevel(saved));
        Assert.Equal(3, SolitaireEventLogHelper.DrawCount(saved));
        Assert.Contains(saved.Items, record => record.Event == SolitaireEvent.DrawCardToSteamPile);
        Assert.DoesNotContain(saved.Items, record => record.Event == SolitaireEvent.CardMoveTo);
    }

    private static Vector2 Stage(Vector3 point)
    {
        var frame = BoardGeometry.Default.Fit(Width, Height, GameView.ToolbarWidth);
        var pixels = frame.PixelsPerUnit;
        return new Vector2(Width / 2f + (point.X - frame.Center.X) * pixels, Height / 2f - (point.Y - frame.Center.Y) * pixels);
    }

    private static int X(Vector2 point) => (int)MathF.Round(point.X);

    private static int Y(Vector2 point) => (int)MathF.Round(point.Y);

    private void MoveTo(string window, Vector2 point) =>
        XDoTool("mousemove", "--window", window, X(point).ToString(CultureInfo.InvariantCulture), Y(point).ToString(CultureInfo.InvariantCulture));

    private void Click(string window, Vector2 point)
    {
        MoveTo(window, point);
        Thread.Sleep(200);

        // A press and release within one frame is lost by the window library; a hand holds a click longer.
        XDoTool("mousedown", "1");
        Thread.Sleep(150);
        XDoTool("mouseup", "1");
    }

    private void Key(string window, string key) => XDoTool("key", "--window", window, key);

    private Screenshot Capture(string window, string fileName)
    {
        var path = Artifacts.PathOf(fileName);
        File.Delete(path);
        Run("import", "-window", window, path);
        return Screenshot.Load(path);
    }

    private string WaitForState(GameProcess game, string expected)
    {
        var clock = Stopwatch.StartNew();
        var state = "";
        while (clock.Elapsed < Limit)
        {
            try
            {
                state = File.Exists(StateFile) ? File.ReadAllText(StateFile) : "";
            }
            catch (IOException)
            {
                state = "";
            }

            if (state.Contains(expected, StringComparison.Ordinal))
            {
                return state;
            }

            Thread.Sleep(50);
        }

        Assert.Fail($"the board never showed \"{expected.Trim()}\"; last state:\n{state}\noutput:\n{game.Output}");
        return state;
    }

    private string WaitForWindow(GameProcess game)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Limit)
        {
            var found = Run("xdotool", "search", "--name", "Solitaire").Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (found.Length > 0)
            {
                return found[^1].Trim();
            }

            Thread.Sleep(100);
        }

        Assert.Fail("the window never appeared:\n" + game.Output);
        return "";
    }

    private void XDoTool(params string[] arguments) => Run("xdotool", arguments);

    private string Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment["DISPLAY"] = display.Display;
        using var process = Process.Start(start) ?? throw new InvalidOperationException(program + " did not start.");
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output;
    }
}
