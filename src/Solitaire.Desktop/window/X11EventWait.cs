using System.Runtime.InteropServices;
using Solitaire.Core;

namespace Solitaire.Desktop.Window;

/// <summary>
/// Sleeps until the window's X connection has an event or a time has passed. Raylib only offers a
/// poll (which looks and returns) and a wait without an end; looking again and again costs CPU on a
/// still screen, and between two looks a press and its release can cancel out. The connection is the
/// one the window library opened, found through the current OpenGL context (GLX keeps the display it
/// was made on), so an event wakes the loop the moment it arrives and a still window is never woken.
/// </summary>
internal sealed unsafe partial class X11EventWait
{
    private const short PollIn = 0x001;
    private const int QueuedAlready = 0;
    private const int EventNonBlocking = 0x800;
    private const int EventCloseOnExec = 0x80000;

    private readonly IntPtr display;
    private readonly PollDescriptor[] descriptors;

    // An eventfd polled beside the connections: another thread writes to it to end a wait early.
    private readonly int wakeDescriptor;
    private int woken;

    private X11EventWait(IntPtr display, int[] connections)
    {
        this.display = display;
        wakeDescriptor = EventDescriptor(0, EventNonBlocking | EventCloseOnExec);
        int[] watched = wakeDescriptor >= 0 ? [.. connections, wakeDescriptor] : connections;
        descriptors = [.. watched.Select(static descriptor => new PollDescriptor { Descriptor = descriptor, Events = PollIn })];
        LogsButtons = X11ButtonLog.Attach(display);
    }

    /// <summary>True when the left button's presses and releases on this connection go to <see cref="X11ButtonLog"/>.</summary>
    public bool LogsButtons { get; }

    /// <summary>Ends the current or next <see cref="Wait"/> at once; callable from any thread.</summary>
    public void Wake()
    {
        if (wakeDescriptor < 0)
        {
            return;
        }

        ulong one = 1;
        _ = Write(wakeDescriptor, &one, sizeof(ulong));
    }

    /// <summary>True once (and then false until the next <see cref="Wake"/>) when a wait ended because of a wake.</summary>
    public bool TakeWoken() => Interlocked.Exchange(ref woken, 0) != 0;

    /// <summary>
    /// A wait on the current OpenGL context's X display (and on <paramref name="alsoWatched"/>, another
    /// connection whose events matter), or null where there is none: another platform, Wayland, no GLX.
    /// </summary>
    public static X11EventWait? ForCurrentContext(int? alsoWatched)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            var display = GlxGetCurrentDisplay();
            if (display == IntPtr.Zero)
            {
                return null;
            }

            var connection = XConnectionNumber(display);
            if (connection < 0)
            {
                return null;
            }

            int[] connections = alsoWatched is { } other && other >= 0 && other != connection ? [connection, other] : [connection];
            return new X11EventWait(display, connections);
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
            DiagnosticLog.Info("The window's X connection is not known; input is looked at on a timer (" + exception.Message + ")");
            return null;
        }
    }

    /// <summary>
    /// Returns as soon as an event waits (already read by the X library, or on the connection), or after
    /// <paramref name="longest"/>; true when an event is there.
    /// </summary>
    public bool Wait(TimeSpan longest)
    {
        // Xlib may already hold events it read while answering another request (a buffer swap's sync);
        // the socket then has nothing more to say, and a wait on it alone would sleep past them.
        if (XEventsQueued(display, QueuedAlready) > 0)
        {
            return true;
        }

        var milliseconds = (int)Math.Clamp(Math.Ceiling(longest.TotalMilliseconds), 0, int.MaxValue);
        for (var index = 0; index < descriptors.Length; index++)
        {
            descriptors[index].Returned = 0;
        }

        var ready = Poll(descriptors, (nuint)descriptors.Length, milliseconds);
        if (ready > 0 && wakeDescriptor >= 0 && (descriptors[^1].Returned & PollIn) != 0)
        {
            // Reading the counter empties it; the wake is kept until the waiter takes it.
            ulong count;
            _ = Read(wakeDescriptor, &count, sizeof(ulong));
            Volatile.Write(ref woken, 1);
        }

        return ready > 0 || (ready < 0 && Marshal.GetLastPInvokeError() == 4);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollDescriptor
    {
        public int Descriptor;
        public short Events;
        public short Returned;
    }

    [LibraryImport("libGLX.so.0", EntryPoint = "glXGetCurrentDisplay")]
    private static partial IntPtr GlxGetCurrentDisplay();

    [LibraryImport("libX11.so.6")]
    private static partial int XConnectionNumber(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XEventsQueued(IntPtr display, int mode);

    [LibraryImport("libc", EntryPoint = "eventfd")]
    private static partial int EventDescriptor(uint initial, int flags);

    [LibraryImport("libc", EntryPoint = "write")]
    private static partial nint Write(int descriptor, void* buffer, nuint count);

    [LibraryImport("libc", EntryPoint = "read")]
    private static partial nint Read(int descriptor, void* buffer, nuint count);

    [LibraryImport("libc", EntryPoint = "poll", SetLastError = true)]
    private static partial int Poll([In, Out] PollDescriptor[] descriptors, nuint count, int timeoutMilliseconds);
}
