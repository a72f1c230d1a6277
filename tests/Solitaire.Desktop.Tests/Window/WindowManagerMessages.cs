using System.Globalization;
using System.Runtime.InteropServices;

namespace Solitaire.Desktop.Tests.Window;

/// <summary>
/// What a window manager sends when the user presses a window's close button: a WM_PROTOCOLS client
/// message carrying WM_DELETE_WINDOW. The virtual display has no window manager and this xdotool has
/// no command for it, so the message is sent through Xlib directly.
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

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(IntPtr display, nuint window, [MarshalAs(UnmanagedType.Bool)] bool propagate, long eventMask, long[] xEvent);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
