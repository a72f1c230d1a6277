using System.Runtime.InteropServices;
using Solitaire.Core;
using Solitaire.Ui.Platform;

namespace Solitaire.Desktop;

/// <summary>
/// Turns the signals that end a program (SIGTERM at logout or shutdown, SIGINT, SIGHUP, SIGQUIT) into
/// an ordinary quit: the signal only sets a flag, and the next frame quits on the frame loop's thread,
/// so the shell saves the global state as at any quit and the program exits cleanly. A signal the
/// starting process left ignored (nohup ignores SIGHUP, a script's background job SIGINT and SIGQUIT)
/// stays ignored, as the runtime keeps it so; the log says which at start.
/// </summary>
internal sealed class ShutdownSignals : Behaviour
{
    private static readonly PosixSignal[] Handled = [PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP, PosixSignal.SIGQUIT];

    // Linux's numbers of the handled signals, the bits of the "SigIgn" mask in /proc (bit n - 1 for signal n).
    private static readonly (PosixSignal Signal, int Number)[] LinuxNumbers =
        [(PosixSignal.SIGHUP, 1), (PosixSignal.SIGINT, 2), (PosixSignal.SIGQUIT, 3), (PosixSignal.SIGTERM, 15)];

    private readonly List<PosixSignalRegistration> registrations = [];
    private volatile int received;
    private AppHost? host;

    /// <summary>The signal that asked the program to end, or 0.</summary>
    public int Received => received;

    protected override void OnEnable()
    {
        host = Host;
        if (registrations.Count > 0)
        {
            return;
        }

        foreach (var signal in Handled)
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every signal exists everywhere (Windows knows SIGTERM only as a close event).
            }
        }

        if (OperatingSystem.IsLinux())
        {
            ReportIgnored();
        }
    }

    /// <summary>
    /// The handled signals that a process status text (/proc/PID/status on Linux) shows as ignored, in
    /// the order SIGHUP, SIGINT, SIGQUIT, SIGTERM; none when the text has no readable "SigIgn" line.
    /// </summary>
    public static IReadOnlyList<PosixSignal> IgnoredIn(string status)
    {
        ArgumentNullException.ThrowIfNull(status);
        foreach (var line in status.Split('\n'))
        {
            if (!line.StartsWith("SigIgn:", StringComparison.Ordinal))
            {
                continue;
            }

            if (!ulong.TryParse(line.AsSpan("SigIgn:".Length).Trim(), System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture, out var mask))
            {
                return [];
            }

            return [.. LinuxNumbers.Where(entry => (mask & (1UL << (entry.Number - 1))) != 0).Select(entry => entry.Signal)];
        }

        return [];
    }

    private static void ReportIgnored()
    {
        string status;
        try
        {
            status = File.ReadAllText("/proc/self/status");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return;
        }

        var ignored = IgnoredIn(status);
        if (ignored.Count > 0)
        {
            DiagnosticLog.Info($"Ignored since the program started, so they do not save and quit: {string.Join(", ", ignored)}");
        }
    }

    protected override void OnDestroy()
    {
        foreach (var registration in registrations)
        {
            registration.Dispose();
        }

        registrations.Clear();
    }

    protected override void Update()
    {
        if (received == 0 || Host.IsQuitRequested)
        {
            return;
        }

        DiagnosticLog.Info($"{(PosixSignal)received} received: saving and quitting");
        Host.Quit();
    }

    // Runs on a thread of the runtime's own: it only records the signal and keeps the process alive.
    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        received = (int)context.Signal;

        // The window may sleep between frames until its next input: the quit should not wait for one.
        host?.Wake();
    }
}
