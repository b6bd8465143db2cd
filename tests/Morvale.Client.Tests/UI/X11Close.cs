using System.Globalization;
using System.Runtime.InteropServices;

namespace Morvale.Client.Tests.UI;

/// <summary>
/// Asks an X11 window to close as a window manager's close button does (a WM_DELETE_WINDOW
/// client message), for the window tests: Xvfb has no window manager to click.
/// </summary>
internal static class X11Close
{
    private const string Lib = "libX11.so.6";

    [DllImport(Lib)]
    private static extern nint XOpenDisplay(nint name);

    [DllImport(Lib, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern nint XInternAtom(nint display, [MarshalAs(UnmanagedType.LPStr)] string name, bool onlyIfExists);

    [DllImport(Lib)]
    private static extern int XSendEvent(nint display, nint window, bool propagate, nint mask, byte[] ev);

    [DllImport(Lib)]
    private static extern int XFlush(nint display);

    [DllImport(Lib)]
    private static extern int XCloseDisplay(nint display);

    /// <summary>Sends the close request to the window with this id (decimal); 0 once sent.</summary>
    public static int Send(string windowId)
    {
        if (!long.TryParse(windowId, NumberStyles.Integer, CultureInfo.InvariantCulture, out long window))
        {
            Console.Error.WriteLine("not a window id: " + windowId);
            return 2;
        }
        nint display = XOpenDisplay(0);
        if (display == 0)
        {
            Console.Error.WriteLine("no X display");
            return 3;
        }
        try
        {
            // XClientMessageEvent on 64-bit: type, serial, send_event, display, window,
            // message_type, format, then five longs of data; an XEvent is 24 longs.
            var ev = new byte[24 * 8];
            const int clientMessage = 33;
            BitConverter.TryWriteBytes(ev.AsSpan(0), clientMessage);
            BitConverter.TryWriteBytes(ev.AsSpan(32), window);
            BitConverter.TryWriteBytes(ev.AsSpan(40), (long)XInternAtom(display, "WM_PROTOCOLS", false));
            BitConverter.TryWriteBytes(ev.AsSpan(48), 32);
            BitConverter.TryWriteBytes(ev.AsSpan(56), (long)XInternAtom(display, "WM_DELETE_WINDOW", false));
            XSendEvent(display, (nint)window, false, 0, ev);
            XFlush(display);
            return 0;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }
}
