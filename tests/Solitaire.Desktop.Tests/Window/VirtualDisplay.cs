/*
 * Gives the window tests an X display and a way to send input to it. The constructor starts Xvfb
 * and learns its display number, or falls back to the DISPLAY of the environment when Xvfb is not
 * on the PATH. XDoTool then runs one process per command against that display, and Dispose stops
 * the server if this object started it.
 */
using System.Diagnostics;

namespace Solitaire.Desktop.Tests.Window;

/// <summary>
/// A virtual X display (Xvfb) shared by the window tests, with Mesa's software OpenGL. Xvfb picks a free
/// display number itself and reports it, so parallel test runs never collide.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    /// <summary>
    /// Null when an existing display is borrowed; Dispose then leaves that display running.
    /// </summary>
    private readonly Process? server;

    public VirtualDisplay()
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
        // The pair "-displayfd", "1" makes Xvfb write its chosen number to standard output, which
        // is read below.
        foreach (var argument in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(argument);
        }

        server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        // The empty handler discards the error output but keeps the pipe drained; a full pipe
        // would block the server.
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        // Blocks until Xvfb has written its number, which it does once it is ready for clients; if
        // it exits first, the result is null and the check below throws.
        var number = server.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(number))
        {
            throw new InvalidOperationException("Xvfb reported no display number.");
        }

        Display = ":" + number.Trim();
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
        // Without a match on the PATH the bare name is tried, so a missing tool surfaces as an
        // exception from Process.Start.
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
        // Output is read to its end before the wait, because a child blocked on a full pipe would
        // never exit.
        var output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(30_000), "xdotool did not finish");
        Assert.True(process.ExitCode == 0, "xdotool " + string.Join(' ', arguments) + ": " + process.StandardError.ReadToEnd());
        return output.Trim();
    }

    public void Dispose()
    {
        // Killing a process that has already exited is skipped, and the short wait lets the server
        // go before its handle is released.
        if (server is { HasExited: false })
        {
            server.Kill();
            server.WaitForExit(5000);
        }

        server?.Dispose();
    }
}
