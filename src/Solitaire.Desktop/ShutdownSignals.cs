using System.Runtime.InteropServices;
using Solitaire.Core;
using Solitaire.Ui.Platform;

namespace Solitaire.Desktop;

/// <summary>
/// Turns the signals that end a program (SIGTERM at logout or shutdown, SIGINT, SIGHUP, SIGQUIT) into
/// an ordinary quit: the signal only sets a flag, and the next frame quits on the frame loop's thread,
/// so the shell saves the global state as at any quit and the program exits cleanly.
/// </summary>
internal sealed class ShutdownSignals : Behaviour
{
    private static readonly PosixSignal[] Handled = [PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP, PosixSignal.SIGQUIT];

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
