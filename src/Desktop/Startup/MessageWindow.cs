using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Desktop.Startup;

/// <summary>
/// Shows a start-up failure on screen without the window library (which may be the very thing that failed):
/// the system's message box on Windows, an alert through osascript on macOS, and on Linux and the BSDs a small
/// window drawn through the X library itself. Without a display there is nothing to show on; stderr has it.
/// </summary>
public static class MessageWindow
{
    public const string Title = "Swipe Hero";
    private const int WrapColumns = 72;

    /// <summary>Shows <paramref name="text"/> until the player closes it, or for <paramref name="closeAfter"/> at most.</summary>
    public static void Show(string text, TimeSpan? closeAfter)
    {
        text = text.Trim();
        try
        {
            if (OperatingSystem.IsWindows()) MessageBoxW(IntPtr.Zero, text, Title, IconError);
            else if (OperatingSystem.IsMacOS()) MacAlert(text, closeAfter);
            // A display that does not answer would hold the process in the X library: ask it first, with a time limit.
            else if (Engine.Platform.DisplayEnvironment.Probe().Problem == null) X11Window(Wrap(text), closeAfter);
        }
        // The text is on stderr already: a failure to show it as well changes nothing.
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
        }
    }

    /// <summary>The text in lines of at most <see cref="WrapColumns"/> characters, broken at spaces where it can.</summary>
    public static List<string> Wrap(string text)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r", "", StringComparison.Ordinal).Split('\n'))
        {
            var rest = paragraph.TrimEnd();
            while (rest.Length > WrapColumns)
            {
                var cut = rest.LastIndexOf(' ', WrapColumns);
                if (cut <= 0) cut = WrapColumns;
                lines.Add(rest[..cut]);
                rest = rest[cut..].TrimStart();
            }
            lines.Add(rest);
        }
        return lines;
    }

    private static void MacAlert(string text, TimeSpan? closeAfter)
    {
        // The text goes in as an argument, never as script.
        var start = new ProcessStartInfo("osascript") { UseShellExecute = false };
        start.ArgumentList.Add("-e");
        start.ArgumentList.Add("on run argv");
        start.ArgumentList.Add("-e");
        start.ArgumentList.Add(closeAfter is { } t
            ? $"display alert \"{Title}\" message (item 1 of argv) as critical giving up after {Math.Max(1, (int)t.TotalSeconds)}"
            : $"display alert \"{Title}\" message (item 1 of argv) as critical");
        start.ArgumentList.Add("-e");
        start.ArgumentList.Add("end run");
        start.ArgumentList.Add(text);
        using var process = Process.Start(start);
        process?.WaitForExit();
    }

    private static void X11Window(List<string> lines, TimeSpan? closeAfter)
    {
        // The X library's default answer to a protocol error is to end the process: here an error only spoils the window.
        XSetErrorHandler(IgnoreErrors);
        var display = XOpenDisplay(null);
        if (display == IntPtr.Zero) return;
        try
        {
            var screen = XDefaultScreen(display);
            // A larger core font where the server has one; every X server has "fixed" (it refuses to start without it).
            var font = XLoadQueryFont(display, "9x15");
            if (font == IntPtr.Zero) font = XLoadQueryFont(display, "fixed");
            if (font == IntPtr.Zero) return;
            var fontId = (ulong)Marshal.ReadInt64(font, IntPtr.Size); // XFontStruct.fid, after ext_data
            XTextExtents(font, "Mg", 2, out _, out var ascent, out var descent, out _);
            var lineHeight = ascent + descent + 3;
            var textWidth = 0;
            var encoded = new List<byte[]>(lines.Count);
            foreach (var line in lines)
            {
                var bytes = Latin1(line);
                encoded.Add(bytes);
                textWidth = Math.Max(textWidth, XTextWidth(font, bytes, bytes.Length));
            }
            const int margin = 20, buttonWidth = 90, buttonHeight = 28;
            var width = Math.Max(textWidth, buttonWidth) + 2 * margin;
            var height = margin + lineHeight * lines.Count + margin + buttonHeight + margin;
            var x = Math.Max(0, (XDisplayWidth(display, screen) - width) / 2);
            var y = Math.Max(0, (XDisplayHeight(display, screen) - height) / 3);
            var black = XBlackPixel(display, screen);
            var white = XWhitePixel(display, screen);
            var window = XCreateSimpleWindow(display, XRootWindow(display, screen), x, y, (uint)width, (uint)height, 1, black, white);
            XStoreName(display, window, Title);
            var close = XInternAtom(display, "WM_DELETE_WINDOW", false);
            XSetWMProtocols(display, window, [close], 1);
            XSelectInput(display, window, ExposureMask | KeyPressMask | ButtonPressMask | StructureNotifyMask);
            XMapRaised(display, window);
            var gc = XCreateGC(display, window, 0, IntPtr.Zero);
            XSetFont(display, gc, fontId);
            XSetForeground(display, gc, black);
            var button = (X: (width - buttonWidth) / 2, Y: height - margin - buttonHeight);
            var ok = Latin1("OK");
            var okWidth = XTextWidth(font, ok, ok.Length);

            var clock = Stopwatch.StartNew();
            var ev = new long[24];
            var open = true;
            while (open && (closeAfter == null || clock.Elapsed < closeAfter))
            {
                if (XPending(display) == 0)
                {
                    Thread.Sleep(30);
                    continue;
                }
                XNextEvent(display, ev);
                switch ((int)ev[0])
                {
                    case Expose:
                        for (var i = 0; i < encoded.Count; i++)
                            XDrawString(display, window, gc, margin, margin + ascent + i * lineHeight, encoded[i], encoded[i].Length);
                        XDrawRectangle(display, window, gc, button.X, button.Y, buttonWidth, buttonHeight);
                        XDrawString(display, window, gc, button.X + (buttonWidth - okWidth) / 2, button.Y + (buttonHeight + ascent - descent) / 2, ok, ok.Length);
                        XFlush(display);
                        break;
                    case MapNotify:
                        // Viewable now, so the keyboard can be given to it (Enter or Escape closes it).
                        XSetInputFocus(display, window, RevertToParent, 0);
                        break;
                    case KeyPress:
                        open = false;
                        break;
                    case ButtonPress:
                        // XButtonEvent: x and y follow the window, root, subwindow and time fields.
                        var px = (int)(ev[8] & 0xFFFFFFFF);
                        var py = (int)(ev[8] >> 32);
                        if (px >= button.X && px <= button.X + buttonWidth && py >= button.Y && py <= button.Y + buttonHeight) open = false;
                        break;
                    case ClientMessage:
                        // XClientMessageEvent: data.l[0] is the protocol asked for.
                        if (ev[7] == (long)close) open = false;
                        break;
                }
            }
            XFreeGC(display, gc);
            XDestroyWindow(display, window);
            XFreeFont(display, font);
        }
        finally { XCloseDisplay(display); }
    }

    private delegate int ErrorHandler(IntPtr display, IntPtr error);

    // Kept in a field: the X library holds on to the pointer.
    private static readonly ErrorHandler IgnoreErrors = (_, _) => 0;

    private static byte[] Latin1(string text) =>
        Encoding.GetEncoding("ISO-8859-1", EncoderFallback.ReplacementFallback, DecoderFallback.ReplacementFallback).GetBytes(text);

    private const uint IconError = 0x10;
    private const int KeyPress = 2, ButtonPress = 4, Expose = 12, MapNotify = 19, ClientMessage = 33, RevertToParent = 2;
    private const long KeyPressMask = 1 << 0, ButtonPressMask = 1 << 2, ExposureMask = 1 << 15, StructureNotifyMask = 1 << 17;
    private const string X11 = "libX11.so.6";

    [DllImport("user32", CharSet = CharSet.Unicode)] private static extern int MessageBoxW(IntPtr owner, string text, string caption, uint type);

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(string? name);
    [DllImport(X11)] private static extern IntPtr XSetErrorHandler(ErrorHandler handler);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern int XDefaultScreen(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XRootWindow(IntPtr display, int screen);
    [DllImport(X11)] private static extern int XDisplayWidth(IntPtr display, int screen);
    [DllImport(X11)] private static extern int XDisplayHeight(IntPtr display, int screen);
    [DllImport(X11)] private static extern ulong XBlackPixel(IntPtr display, int screen);
    [DllImport(X11)] private static extern ulong XWhitePixel(IntPtr display, int screen);
    [DllImport(X11)] private static extern IntPtr XCreateSimpleWindow(IntPtr display, IntPtr parent, int x, int y, uint width, uint height, uint border, ulong borderColour, ulong background);
    [DllImport(X11)] private static extern int XStoreName(IntPtr display, IntPtr window, string name);
    [DllImport(X11)] private static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(X11)] private static extern int XSetWMProtocols(IntPtr display, IntPtr window, ulong[] protocols, int count);
    [DllImport(X11)] private static extern int XSelectInput(IntPtr display, IntPtr window, long mask);
    [DllImport(X11)] private static extern int XMapRaised(IntPtr display, IntPtr window);
    [DllImport(X11)] private static extern int XSetInputFocus(IntPtr display, IntPtr window, int revertTo, ulong time);
    [DllImport(X11)] private static extern IntPtr XCreateGC(IntPtr display, IntPtr drawable, ulong mask, IntPtr values);
    [DllImport(X11)] private static extern int XFreeGC(IntPtr display, IntPtr gc);
    [DllImport(X11)] private static extern int XSetFont(IntPtr display, IntPtr gc, ulong font);
    [DllImport(X11)] private static extern int XSetForeground(IntPtr display, IntPtr gc, ulong colour);
    [DllImport(X11)] private static extern IntPtr XLoadQueryFont(IntPtr display, string name);
    [DllImport(X11)] private static extern int XFreeFont(IntPtr display, IntPtr font);
    [DllImport(X11)] private static extern int XTextWidth(IntPtr font, byte[] text, int count);
    [DllImport(X11)] private static extern int XTextExtents(IntPtr font, string text, int count, out int direction, out int ascent, out int descent, out XCharStruct overall);
    [DllImport(X11)] private static extern int XDrawString(IntPtr display, IntPtr drawable, IntPtr gc, int x, int y, byte[] text, int length);
    [DllImport(X11)] private static extern int XDrawRectangle(IntPtr display, IntPtr drawable, IntPtr gc, int x, int y, uint width, uint height);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, long[] ev);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XDestroyWindow(IntPtr display, IntPtr window);

    [StructLayout(LayoutKind.Sequential)]
    private struct XCharStruct
    {
        public short LeftBearing, RightBearing, Width, Ascent, Descent;
        public ushort Attributes;
    }
}
