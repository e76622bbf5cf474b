using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Screens.Tests;

/// <summary>
/// Asks an X11 window to close as a window manager's close button does: a WM_DELETE_WINDOW message of the
/// WM_PROTOCOLS client protocol sent to the window (xdotool has no such command; its windowclose destroys it).
/// </summary>
internal static class X11Window
{
    private const int ClientMessage = 33;

    /// <summary>The id of the first visible window of the process <paramref name="pid"/>, from xdotool; 0 when there is none.</summary>
    public static long Find(int pid)
    {
        using var search = Process.Start(new ProcessStartInfo("xdotool", new[] { "search", "--onlyvisible", "--pid", pid.ToString(System.Globalization.CultureInfo.InvariantCulture) }) { RedirectStandardOutput = true })!;
        string output = search.StandardOutput.ReadToEnd();
        search.WaitForExit();
        string first = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        return long.TryParse(first, out long id) ? id : 0;
    }

    /// <summary>Sends the close request to the window; false when the display or the window cannot be reached.</summary>
    public static bool RequestClose(long window)
    {
        IntPtr display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero || window == 0)
        {
            return false;
        }
        try
        {
            var message = new XClientMessageEvent
            {
                Type = ClientMessage,
                Display = display,
                Window = (IntPtr)window,
                MessageType = XInternAtom(display, "WM_PROTOCOLS", false),
                Format = 32,
                Data0 = (long)XInternAtom(display, "WM_DELETE_WINDOW", false),
            };
            int sent = XSendEvent(display, (IntPtr)window, false, 0, ref message);
            XFlush(display);
            return sent != 0;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>XClientMessageEvent as laid out on 64-bit Linux, padded to the size of an XEvent.</summary>
    [StructLayout(LayoutKind.Sequential, Size = 192)]
    private struct XClientMessageEvent
    {
        public int Type;
        public ulong Serial;
        public int SendEvent;
        public IntPtr Display;
        public IntPtr Window;
        public IntPtr MessageType;
        public int Format;
        public long Data0;
        public long Data1;
        public long Data2;
        public long Data3;
        public long Data4;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(IntPtr display, IntPtr window, bool propagate, long mask, ref XClientMessageEvent message);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);
}
