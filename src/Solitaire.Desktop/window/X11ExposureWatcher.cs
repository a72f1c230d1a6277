using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Solitaire.Core;

namespace Solitaire.Desktop.Window;

/// <summary>
/// Tells when the X server threw away part of the window's picture: the window was uncovered, mapped
/// again or moved. Raylib reports resizes but not these, and without a compositor the lost part stays
/// black until the next redraw. A second connection to the display selects the exposure and structure
/// events of the game's window; X delivers them to every client that asked.
/// </summary>
internal sealed unsafe partial class X11ExposureWatcher : IDisposable
{
    private const long ExposureMask = 1L << 15;
    private const long VisibilityChangeMask = 1L << 16;
    private const long StructureNotifyMask = 1L << 17;
    private const int Expose = 12;
    private const int GraphicsExpose = 13;
    private const int VisibilityNotify = 15;
    private const int UnmapNotify = 18;
    private const int MapNotify = 19;
    private const int IsUnmapped = 0;
    private const int ConfigureNotify = 22;

    private readonly IntPtr display;
    private readonly long[] xEvent = new long[24];

    private X11ExposureWatcher(IntPtr display, bool mapped)
    {
        this.display = display;
        IsMapped = mapped;
    }

    /// <summary>
    /// False while the window is unmapped: a window manager takes an iconified window (or one on
    /// another desktop) off the screen that way, whatever it tells the window about it.
    /// </summary>
    public bool IsMapped { get; private set; }

    /// <summary>A watcher of the Raylib window, or null off X11 (the reason is logged).</summary>
    public static X11ExposureWatcher? Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        try
        {
            var display = XOpenDisplay(null);
            if (display == IntPtr.Zero)
            {
                return null;
            }

            // The window library does not give out its X window, so it is found by the process id that it
            // sets on the window. A window of another program may vanish during the search; the errors
            // that brings are ignored while searching, and the previous handler is put back after.
            var previous = XSetErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&IgnoreError);
            nuint window;
            var mapped = true;
            try
            {
                window = FindWindowOfProcess(display, XDefaultRootWindow(display), XInternAtom(display, "_NET_WM_PID", true), depth: 2);
                if (window != 0)
                {
                    _ = XSelectInput(display, window, ExposureMask | VisibilityChangeMask | StructureNotifyMask);

                    // Read after the selection: a change from now on comes as an event.
                    var attributes = stackalloc long[WindowAttributesLongs];
                    if (XGetWindowAttributes(display, window, attributes) != 0)
                    {
                        mapped = *(int*)((byte*)attributes + MapStateOffset) != IsUnmapped;
                    }
                }

                _ = XSync(display, false);
            }
            finally
            {
                _ = XSetErrorHandler(previous);
            }

            if (window == 0)
            {
                DiagnosticLog.Info("The game's X window was not found; uncovered parts are redrawn with the next change");
                _ = XCloseDisplay(display);
                return null;
            }

            return new X11ExposureWatcher(display, mapped);
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
            DiagnosticLog.Info("No X11 library: uncovered parts are redrawn with the next change (" + exception.Message + ")");
            return null;
        }
    }

    /// <summary>The file descriptor of this watcher's connection, which becomes readable when an event comes.</summary>
    public int Connection => XConnectionNumber(display);

    /// <summary>Takes every waiting event; true when the window's picture must be drawn again.</summary>
    public bool Poll()
    {
        var exposed = false;
        while (XPending(display) > 0)
        {
            _ = XNextEvent(display, xEvent);
            var type = (int)xEvent[0];
            exposed |= type is Expose or GraphicsExpose or VisibilityNotify or MapNotify or ConfigureNotify;
            if (type is MapNotify or UnmapNotify)
            {
                IsMapped = type == MapNotify;
            }
        }

        return exposed;
    }

    public void Dispose() => _ = XCloseDisplay(display);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int IgnoreError(IntPtr display, IntPtr errorEvent) => 0;

    private static nuint FindWindowOfProcess(IntPtr display, nuint parent, nuint pidAtom, int depth)
    {
        if (pidAtom == 0 || XQueryTree(display, parent, out _, out _, out var children, out var count) == 0 || children == IntPtr.Zero)
        {
            return 0;
        }

        try
        {
            var windows = new ReadOnlySpan<nuint>((void*)children, (int)count);
            foreach (var window in windows)
            {
                if (ProcessOf(display, window, pidAtom) == Environment.ProcessId)
                {
                    return window;
                }
            }

            if (depth > 1)
            {
                // Under a window manager the game's window sits inside the manager's frame.
                foreach (var window in windows)
                {
                    if (FindWindowOfProcess(display, window, pidAtom, depth - 1) is var found and not 0)
                    {
                        return found;
                    }
                }
            }

            return 0;
        }
        finally
        {
            _ = XFree(children);
        }
    }

    private static long ProcessOf(IntPtr display, nuint window, nuint pidAtom)
    {
        const nuint cardinal = 6;
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, false, cardinal, out _, out var format, out var items, out _, out var value) != 0 || value == IntPtr.Zero)
        {
            return -1;
        }

        try
        {
            // Format-32 properties come as C longs.
            return format == 32 && items == 1 ? Marshal.ReadInt64(value) : -1;
        }
        finally
        {
            _ = XFree(value);
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetErrorHandler(IntPtr handler);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out IntPtr children, out uint count);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(
        IntPtr display, nuint window, nuint property, long offset, long length, [MarshalAs(UnmanagedType.Bool)] bool delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr value);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, [MarshalAs(UnmanagedType.Bool)] bool discard);

    // XWindowAttributes (LP64): 136 bytes, map_state an int at byte 92.
    private const int WindowAttributesLongs = 17;
    private const int MapStateOffset = 92;

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowAttributes(IntPtr display, nuint window, long* attributes);

    [LibraryImport("libX11.so.6")]
    private static partial int XSelectInput(IntPtr display, nuint window, long eventMask);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, long[] xEvent);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XConnectionNumber(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
