using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Engine.Platform;

/// <summary>
/// Whether a window can be opened at all. On Linux and the BSDs the window library needs an X display
/// (a Wayland session serves one through XWayland); a display that is named but does not answer makes
/// it crash inside its start-up, so the game connects to it first and says why it cannot open a window.
/// Other systems always have a desktop.
/// </summary>
public static class DisplayEnvironment
{
    public const string NoDisplayMessage = "no display: run under a desktop session, or with --headless";

    /// <summary>How long a display may take to answer before the game gives up on it (a remote display that is gone).</summary>
    public static readonly TimeSpan AnswerTimeout = TimeSpan.FromSeconds(5);

    public static string CannotOpen(string display) =>
        $"cannot open a window on display {LogText.Clip(display, 80)}: run under a desktop session, or with --headless";

    /// <summary>True when the variables (read through <paramref name="variable"/>) name a display, or none is needed.</summary>
    public static bool HasDisplay(Func<string, string?> variable, bool needsDisplayServer)
    {
        if (!needsDisplayServer) return true;
        return !string.IsNullOrWhiteSpace(variable("DISPLAY")) || !string.IsNullOrWhiteSpace(variable("WAYLAND_DISPLAY"));
    }

    /// <summary>
    /// Why no window can be opened, or null when one can: the display named by DISPLAY must answer
    /// (<paramref name="xAnswers"/>); with only WAYLAND_DISPLAY set, the compositor's socket must answer and
    /// still an X display is missing.
    /// </summary>
    public static string? Problem(Func<string, string?> variable, bool needsDisplayServer, Func<string, bool> xAnswers, Func<string, bool> waylandAnswers)
    {
        if (!needsDisplayServer) return null;
        var x = variable("DISPLAY");
        if (!string.IsNullOrWhiteSpace(x)) return xAnswers(x) ? null : CannotOpen(x);
        var wayland = variable("WAYLAND_DISPLAY");
        if (string.IsNullOrWhiteSpace(wayland)) return NoDisplayMessage;
        return waylandAnswers(wayland)
            ? CannotOpen(wayland) + " (the window needs X: XWayland's DISPLAY is not set)"
            : CannotOpen(wayland);
    }

    /// <summary>The check for this process: its own environment, operating system and display.</summary>
    public static DisplayProbe Probe()
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())) return new DisplayProbe(null, 0, 0);
        int width = 0, height = 0;
        var problem = Problem(Environment.GetEnvironmentVariable, true,
            name => XDisplayAnswers(name, out width, out height), name => WaylandAnswers(name, Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR")));
        return new DisplayProbe(problem, width, height);
    }

    /// <summary>Connects to the X display <paramref name="name"/> and reads its screen size; false when it does not answer in time.</summary>
    public static bool XDisplayAnswers(string name, out int width, out int height)
    {
        var probe = Task.Run(() =>
        {
            try
            {
                var display = XOpenDisplay(name);
                if (display == IntPtr.Zero) return (false, 0, 0);
                try
                {
                    var screen = XDefaultScreen(display);
                    return (true, XDisplayWidth(display, screen), XDisplayHeight(display, screen));
                }
                finally { XCloseDisplay(display); }
            }
            // Without the X library the window library cannot reach a display either.
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { return (false, 0, 0); }
        });
        (bool ok, int w, int h) = probe.Wait(AnswerTimeout) ? probe.Result : (false, 0, 0);
        width = w;
        height = h;
        return ok;
    }

    /// <summary>Whether a Wayland compositor listens on the socket the name points at.</summary>
    public static bool WaylandAnswers(string name, string? runtimeDir)
    {
        var path = Path.IsPathRooted(name) ? name : Path.Combine(runtimeDir ?? "", name);
        if (!Path.IsPathRooted(path)) return false;
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (Exception e) when (e is SocketException or ArgumentException or IOException) { return false; }
    }

    private const string X11 = "libX11.so.6";

    [DllImport(X11)] private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern int XDefaultScreen(IntPtr display);
    [DllImport(X11)] private static extern int XDisplayWidth(IntPtr display, int screen);
    [DllImport(X11)] private static extern int XDisplayHeight(IntPtr display, int screen);
}
