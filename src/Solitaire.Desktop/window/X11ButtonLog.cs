using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Solitaire.Core;

namespace Solitaire.Desktop.Window;

/// <summary>
/// Every press and release of the left button that reaches the window's X connection, in the order they
/// came. The window library keeps only the button's state at the end of each poll, so a press and its
/// release taken in one poll leave no trace there; and any call that talks to the server (a buffer
/// swap's round trip, the library's own poll) may read them off the socket, so looking at the queue
/// before a poll misses what a later read brings. Xlib turns each event read off the socket into its
/// client form through one function per event type, whoever reads it: this log puts itself in front of
/// that function for the button events and notes each one as it is converted, exactly once.
/// </summary>
internal static unsafe partial class X11ButtonLog
{
    private const int ButtonPress = 4;
    private const int ButtonRelease = 5;
    private const uint LeftButton = 1;

    // Offsets in an XButtonEvent (LP64): the event's type first, its button after the coordinates and state.
    private const int ButtonOffset = 84;

    // Xlib's converters of the two event types that the log replaced; each converts first, then the log notes.
    private static delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, int> pressConverter;
    private static delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, int> releaseConverter;

    // True for a press, false for a release. Xlib calls the converter with the display locked, from
    // whichever thread reads it; only the window's thread uses the window's display, the lock is for
    // the reader of the log all the same.
    private static readonly Queue<bool> Transitions = new();
    private static IntPtr watched;

    /// <summary>
    /// Starts noting the left button's events on <paramref name="display"/> (the window's connection);
    /// false when it could not (another display is watched already, or Xlib lacks the hook).
    /// </summary>
    public static bool Attach(IntPtr display)
    {
        if (display == IntPtr.Zero || watched != IntPtr.Zero)
        {
            return watched == display && display != IntPtr.Zero;
        }

        try
        {
            pressConverter = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, int>)XESetWireToEvent(display, ButtonPress, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, int>)&ConvertPress);
            releaseConverter = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, int>)XESetWireToEvent(display, ButtonRelease, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, int>)&ConvertRelease);
            watched = display;
            return true;
        }
        catch (EntryPointNotFoundException exception)
        {
            DiagnosticLog.Info("Xlib's event converters can't be hooked; clicks are read from the window library (" + exception.Message + ")");
            return false;
        }
    }

    /// <summary>True while a press or release waits to be taken.</summary>
    public static bool HasPending
    {
        get
        {
            lock (Transitions)
            {
                return Transitions.Count > 0;
            }
        }
    }

    /// <summary>
    /// Takes the waiting transitions that belong in the frame being gathered, oldest first, into its
    /// latches: a press and then a release can share a frame (a click); a press after a release, or a
    /// second press, waits for the next frame, so a frame never holds a release before its press.
    /// <paramref name="held"/> follows the taken ones. True when any was taken.
    /// </summary>
    public static bool TakeInto(ref bool pressed, ref bool released, ref bool held)
    {
        var taken = false;
        lock (Transitions)
        {
            while (Transitions.TryPeek(out var press) && !(press && (pressed || released)))
            {
                Transitions.Dequeue();
                pressed |= press;
                released |= !press;
                held = press;
                taken = true;
            }
        }

        return taken;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int ConvertPress(IntPtr display, IntPtr clientEvent, IntPtr wireEvent) =>
        Note(pressConverter(display, clientEvent, wireEvent), clientEvent, press: true);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int ConvertRelease(IntPtr display, IntPtr clientEvent, IntPtr wireEvent) =>
        Note(releaseConverter(display, clientEvent, wireEvent), clientEvent, press: false);

    // Xlib answers false for an event it drops; only events that reach the queue are noted.
    private static int Note(int converted, IntPtr clientEvent, bool press)
    {
        if (converted != 0 && (uint)Marshal.ReadInt32(clientEvent, ButtonOffset) == LeftButton)
        {
            Add(press);
        }

        return converted;
    }

    /// <summary>Notes one press (true) or release (false) of the left button, as the converters do.</summary>
    internal static void Add(bool press)
    {
        lock (Transitions)
        {
            Transitions.Enqueue(press);
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XESetWireToEvent(IntPtr display, int eventNumber, IntPtr converter);
}
