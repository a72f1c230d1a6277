using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Solitaire.Ui.Board;
using Solitaire.Ui.Screens;

namespace Solitaire.Desktop.Tests.Window;

/// <summary>
/// Plays the game's window as a user does, with real pointer and key events from xdotool, and reads
/// the state file the program keeps of the shown board. Stage points are turned into window pixels
/// with the board's own framing for the window's size.
/// </summary>
public sealed class WindowDriver(VirtualDisplay display, GameProcess game, string stateFile, int width = 1280, int height = 720)
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    public string Window { get; private set; } = "";

    public BoardFrame Frame { get; } = BoardGeometry.Default.Fit(width, height, GameView.ToolbarWidth);

    public Vector2 Pixel(Vector3 stagePoint) => new(
        width / 2f + (stagePoint.X - Frame.Center.X) * Frame.PixelsPerUnit,
        height / 2f - (stagePoint.Y - Frame.Center.Y) * Frame.PixelsPerUnit);

    public void WaitForWindow()
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Limit)
        {
            // By process: a window of an earlier test may still be closing on the same display.
            var found = Run("xdotool", "search", "--pid", game.Id.ToString(CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (found.Length > 0)
            {
                Window = found[^1].Trim();
                return;
            }

            Thread.Sleep(50);
        }

        Assert.Fail("the window never appeared:\n" + game.Output);
    }

    public void MoveTo(Vector2 point) => XDoTool(
        "mousemove", "--window", Window,
        ((int)MathF.Round(point.X)).ToString(CultureInfo.InvariantCulture),
        ((int)MathF.Round(point.Y)).ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// A click held as long as a hand holds one: a press and release within one frame is lost by the
    /// window library.
    /// </summary>
    public void Click(Vector2 point)
    {
        MoveTo(point);
        Thread.Sleep(120);
        XDoTool("mousedown", "1");
        Thread.Sleep(120);
        XDoTool("mouseup", "1");
    }

    /// <summary>Presses at <paramref name="from"/>, moves in steps to <paramref name="to"/>; the release is left to the caller.</summary>
    public void PressAndMove(Vector2 from, Vector2 to, int steps = 10)
    {
        MoveTo(from);
        Thread.Sleep(120);
        XDoTool("mousedown", "1");
        Thread.Sleep(120);
        for (var step = 1; step <= steps; step++)
        {
            MoveTo(Vector2.Lerp(from, to, step / (float)steps));
            Thread.Sleep(30);
        }
    }

    public void Release() => XDoTool("mouseup", "1");

    public void Key(string key) => XDoTool("key", "--window", Window, key);

    public Screenshot Capture(string fileName)
    {
        var path = Artifacts.PathOf(fileName);
        File.Delete(path);
        Run("import", "-window", Window, path);
        return Screenshot.Load(path);
    }

    public string ReadState()
    {
        try
        {
            return File.Exists(stateFile) ? File.ReadAllText(stateFile) : "";
        }
        catch (IOException)
        {
            return "";
        }
    }

    public string WaitForState(string expected)
    {
        var clock = Stopwatch.StartNew();
        var state = "";
        while (clock.Elapsed < Limit)
        {
            state = ReadState();
            if (state.Contains(expected, StringComparison.Ordinal))
            {
                return state;
            }

            Thread.Sleep(30);
        }

        Assert.Fail($"the board never showed \"{expected.Trim()}\"; last state:\n{state}\noutput:\n{game.Output}");
        return state;
    }

    public void XDoTool(params string[] arguments) => Run("xdotool", arguments);

    public string Run(string program, params string[] arguments)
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
