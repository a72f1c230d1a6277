using System.Globalization;
using System.Runtime.InteropServices;

namespace Solitaire.Desktop.Tests.Window;

/// <summary>
/// Window-manager messages sent through Xlib directly: what a window manager sends when the user presses
/// a window's close button (a WM_PROTOCOLS client message carrying WM_DELETE_WINDOW; the plain virtual
/// display has no window manager and this xdotool has no command for it), and the request a client
/// sends a window manager to iconify a window.
/// </summary>
internal static partial class WindowManagerMessages
{
    private const int ClientMessage = 33;

    public static void SendDeleteWindow(string display, string windowId)
    {
        var window = nuint.Parse(windowId, CultureInfo.InvariantCulture);
        var connection = XOpenDisplay(display);
        Assert.True(connection != IntPtr.Zero, "the virtual display could not be opened");
        try
        {
            var protocols = XInternAtom(connection, "WM_PROTOCOLS", false);
            var deleteWindow = XInternAtom(connection, "WM_DELETE_WINDOW", false);

            // XClientMessageEvent on a 64-bit system, in longs: type, serial, send_event, display,
            // window, message_type, format, then data.l[0..4]; an XEvent is 24 longs long.
            var message = new long[24];
            message[0] = ClientMessage;
            message[2] = 1;
            message[3] = connection;
            message[4] = (long)window;
            message[5] = (long)protocols;
            message[6] = 32;
            message[7] = (long)deleteWindow;
            Assert.True(XSendEvent(connection, window, false, 0, message) != 0, "the close message was not sent");
            _ = XFlush(connection);
        }
        finally
        {
            _ = XCloseDisplay(connection);
        }
    }

    /// <summary>
    /// Asks the window manager to iconify the window as a desktop's minimise button does (ICCCM): a
    /// WM_CHANGE_STATE client message with IconicState, sent to the root window for the manager to act on.
    /// </summary>
    public static void SendIconify(string display, string windowId)
    {
        const long substructureRedirectMask = 1L << 20;
        const long substructureNotifyMask = 1L << 19;
        const long iconicState = 3;
        var window = nuint.Parse(windowId, CultureInfo.InvariantCulture);
        var connection = XOpenDisplay(display);
        Assert.True(connection != IntPtr.Zero, "the virtual display could not be opened");
        try
        {
            var message = new long[24];
            message[0] = ClientMessage;
            message[2] = 1;
            message[3] = connection;
            message[4] = (long)window;
            message[5] = (long)XInternAtom(connection, "WM_CHANGE_STATE", false);
            message[6] = 32;
            message[7] = iconicState;
            var root = XDefaultRootWindow(connection);
            Assert.True(XSendEvent(connection, root, false, substructureRedirectMask | substructureNotifyMask, message) != 0, "the iconify message was not sent");
            _ = XFlush(connection);
        }
        finally
        {
            _ = XCloseDisplay(connection);
        }
    }

    /// <summary>True while the window is mapped (a window manager unmaps the windows it iconifies).</summary>
    public static unsafe bool IsMapped(string display, string windowId)
    {
        var connection = XOpenDisplay(display);
        Assert.True(connection != IntPtr.Zero, "the virtual display could not be opened");
        try
        {
            // XWindowAttributes (LP64): 136 bytes, map_state an int at byte 92 (0: unmapped).
            var attributes = stackalloc long[17];
            Assert.True(XGetWindowAttributes(connection, nuint.Parse(windowId, CultureInfo.InvariantCulture), attributes) != 0, "the window is gone");
            return *(int*)((byte*)attributes + 92) != 0;
        }
        finally
        {
            _ = XCloseDisplay(connection);
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial int XGetWindowAttributes(IntPtr display, nuint window, long* attributes);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(IntPtr display, nuint window, [MarshalAs(UnmanagedType.Bool)] bool propagate, long eventMask, long[] xEvent);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
