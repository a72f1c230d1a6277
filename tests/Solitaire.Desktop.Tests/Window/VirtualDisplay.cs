using System.Diagnostics;
using System.Text;

namespace Solitaire.Desktop.Tests.Window;

/// <summary>
/// A virtual X display (Xvfb) shared by the window tests, with Mesa's software OpenGL. Xvfb picks a free
/// display number itself and reports it, so parallel test runs never collide. What the server writes
/// (its errors) is kept for the tests' failure messages.
/// </summary>
public class VirtualDisplay : IDisposable
{
    private readonly Process? server;
    private readonly Process? windowManager;
    private readonly StringBuilder serverOutput = new();

    public VirtualDisplay()
        : this(withWindowManager: false, "1280x720x24")
    {
    }

    /// <summary>A display of <paramref name="screen"/> ("WxHxDepth"), with openbox managing its windows when asked and installed.</summary>
    protected VirtualDisplay(bool withWindowManager, string screen)
    {
        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            Display = Environment.GetEnvironmentVariable("DISPLAY") ?? throw new InvalidOperationException(
                "The window tests need Xvfb (or a DISPLAY); on Debian run scripts/install-test-deps.sh as root.");
            return;
        }

        var start = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };

        // Without -noreset the server starts over each time its last client leaves (between two tests,
        // between two xdotool calls), and a client that connects during that reset is refused:
        // "Failed to open display".
        foreach (var argument in new[] { "-displayfd", "1", "-noreset", "-screen", "0", screen, "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(argument);
        }

        server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        server.ErrorDataReceived += (_, line) => Keep(line.Data);
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(number))
        {
            server.WaitForExit(2000);
            throw new InvalidOperationException("Xvfb reported no display number:\n" + ServerOutput);
        }

        Display = ":" + number.Trim();
        if (withWindowManager && FindOnPath("openbox") is { } openbox)
        {
            windowManager = StartWindowManager(openbox);
        }
    }

    /// <summary>True when a window manager (openbox) manages this display's windows.</summary>
    public bool HasWindowManager => windowManager is { HasExited: false };

    /// <summary>What the X server wrote so far, and whether it ended: the reason a client could not connect.</summary>
    public string ServerOutput
    {
        get
        {
            var ended = server is { HasExited: true } ? $"(Xvfb {Display} exited with code {server.ExitCode})\n" : "";
            lock (serverOutput)
            {
                return serverOutput + ended;
            }
        }
    }

    public string Display { get; }

    public static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, program))
            .FirstOrDefault(File.Exists);

    /// <summary>Runs xdotool on this display and returns what it printed; a failure fails the test.</summary>
    public string XDoTool(params string[] arguments)
    {
        var start = new ProcessStartInfo(FindOnPath("xdotool") ?? "xdotool")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment["DISPLAY"] = Display;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(30_000), "xdotool did not finish");
        Assert.True(process.ExitCode == 0, "xdotool " + string.Join(' ', arguments) + ": " + process.StandardError.ReadToEnd() + ServerOutput);
        return output.Trim();
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (!disposing)
        {
            return;
        }

        if (windowManager is { HasExited: false })
        {
            windowManager.Kill();
            windowManager.WaitForExit(5000);
        }

        windowManager?.Dispose();
        if (server is { HasExited: false })
        {
            server.Kill();
            server.WaitForExit(5000);
        }

        server?.Dispose();
    }

    private Process StartWindowManager(string openbox)
    {
        var start = new ProcessStartInfo(openbox)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DISPLAY"] = Display;
        var manager = Process.Start(start) ?? throw new InvalidOperationException("openbox did not start.");
        manager.OutputDataReceived += (_, line) => Keep(line.Data);
        manager.ErrorDataReceived += (_, line) => Keep(line.Data);
        manager.BeginOutputReadLine();
        manager.BeginErrorReadLine();

        // The manager is ready once it has told the root window its desktops; a window opened before that
        // would not be managed.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(20) && !manager.HasExited && !XDoToolSucceeds("get_num_desktops"))
        {
            Thread.Sleep(50);
        }

        return manager;
    }

    private bool XDoToolSucceeds(params string[] arguments)
    {
        var start = new ProcessStartInfo(FindOnPath("xdotool") ?? "xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment["DISPLAY"] = Display;
        using var process = Process.Start(start)!;
        process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        return process.WaitForExit(10_000) && process.ExitCode == 0;
    }

    private void Keep(string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (serverOutput)
        {
            serverOutput.AppendLine(line);
        }
    }
}
