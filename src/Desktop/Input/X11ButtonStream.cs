using System.Runtime.InteropServices;

namespace Desktop.Input;

/// <summary>
/// Counts the pointer's button presses as the X server sends them (XInput2 raw events, on a connection of our
/// own), because the window library samples the buttons once a frame and misses a click that fits between two
/// samples. <see cref="TryOpen"/> gives null where there is no X server or no XInput2; the buttons then rely on
/// the library's readings alone.
/// </summary>
public sealed unsafe class X11ButtonStream : IDisposable
{
    private const string LibX11 = "libX11.so.6";
    private const string LibXi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int MotionNotify = 6;
    private const long PointerMotionMask = 1 << 6;
    // XMotionEvent on 64-bit Linux: the pointer's place in the window it was selected on.
    private const int MotionX = 64;
    private const int MotionY = 68;
    private const int XaCardinal = 6;
    private const int AllMasterDevices = 1;
    private const int XEventSize = 192;
    // Offsets in the event cookie and the raw event on 64-bit Linux.
    private const int CookieExtension = 32;
    private const int CookieEvType = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;

    private readonly int _opcode;
    private readonly int[] _presses = new int[3];
    private nuint _window;
    private int _findTries;
    private int _polls;
    private bool _haveMotion;
    private int _motionX, _motionY;
    private bool _leftPressSeen;
    private int _pressX, _pressY;
    private readonly byte[] _event = new byte[XEventSize];
    private nint _display;

    private X11ButtonStream(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    public static X11ButtonStream? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0) return null;
            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0 ||
                XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || major == 2 && minor < 1)
            {
                XCloseDisplay(display);
                return null;
            }
            var mask = stackalloc byte[4];
            mask[RawButtonPress / 8] = 1 << (RawButtonPress % 8);
            var select = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = mask };
            XISelectEvents(display, XDefaultRootWindow(display), &select, 1);
            XFlush(display);
            return new X11ButtonStream(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Reads what has arrived since the last call; the counts are then ready for <see cref="TakePresses"/>.</summary>
    public void Poll()
    {
        Array.Clear(_presses);
        _leftPressSeen = false;
        if (_display == 0) return;
        // A search walks the server's window tree: a few tries, half a second apart, then the presses go without places.
        if (_window == 0 && _findTries < 5 && _polls++ % 30 == 0) FindOwnWindow();
        fixed (byte* ev = _event)
        {
            while (XPending(_display) > 0)
            {
                XNextEvent(_display, ev);
                if (*(int*)ev == MotionNotify)
                {
                    _haveMotion = true;
                    _motionX = *(int*)(ev + MotionX);
                    _motionY = *(int*)(ev + MotionY);
                    continue;
                }
                if (*(int*)ev != GenericEvent || *(int*)(ev + CookieExtension) != _opcode) continue;
                if (XGetEventData(_display, ev) == 0) continue;
                if (*(int*)(ev + CookieEvType) == RawButtonPress)
                {
                    var raw = *(byte**)(ev + CookieData);
                    var index = ButtonIndex(*(int*)(raw + RawDetail));
                    if (index >= 0) _presses[index]++;
                    if (index == 0 && _haveMotion)
                    {
                        // The window's motion events come in order with the presses: the last one is where it went down.
                        _leftPressSeen = true;
                        (_pressX, _pressY) = (_motionX, _motionY);
                    }
                }
                XFreeEventData(_display, ev);
            }
        }
    }

    /// <summary>
    /// Where, in the game window's pixels (y down), the last left press of the last <see cref="Poll"/> went down;
    /// false when there was none or the window's pointer motion is not known yet.
    /// </summary>
    public bool TryGetLeftPress(out int x, out int y)
    {
        (x, y) = (_pressX, _pressY);
        return _leftPressSeen;
    }

    /// <summary>
    /// The game's own window (the one carrying this process's id), on which this connection also hears the
    /// pointer's motion: several clients may listen to a window's motion, so the window library still gets it.
    /// </summary>
    private void FindOwnWindow()
    {
        _findTries++;
        // Other programs' windows may vanish while the tree is walked; the library's default answer to such an
        // error ends the process, so the errors of this search are ignored, and all of them arrive before it ends.
        var previous = XSetErrorHandler(&IgnoreError);
        try
        {
            var pidAtom = XInternAtom(_display, "_NET_WM_PID", 1);
            if (pidAtom == 0) return;
            _window = FindByPid(XDefaultRootWindow(_display), pidAtom, (ulong)Environment.ProcessId, depth: 0);
            if (_window != 0) XSelectInput(_display, _window, (nint)PointerMotionMask);
            XSync(_display, 0);
        }
        finally
        {
            XSetErrorHandler(previous);
        }
    }

    [UnmanagedCallersOnly]
    private static int IgnoreError(nint display, nint error) => 0;

    private nuint FindByPid(nuint parent, nuint pidAtom, ulong pid, int depth)
    {
        if (XQueryTree(_display, parent, out _, out _, out var children, out var count) == 0) return 0;
        try
        {
            for (var i = 0; i < count; i++)
                if (HasPid(children[i], pidAtom, pid)) return children[i];
            // A window manager puts the window inside a frame of its own.
            if (depth < 2)
                for (var i = 0; i < count; i++)
                    if (FindByPid(children[i], pidAtom, pid, depth + 1) is var w and not 0) return w;
            return 0;
        }
        finally
        {
            if (children != null) XFree(children);
        }
    }

    private bool HasPid(nuint window, nuint pidAtom, ulong pid)
    {
        if (XGetWindowProperty(_display, window, pidAtom, 0, 1, 0, XaCardinal, out _, out var format, out var items, out _, out var data) != 0)
            return false;
        try { return format == 32 && items == 1 && data != null && *(ulong*)data == pid; }
        finally
        {
            if (data != null) XFree(data);
        }
    }

    /// <summary>Presses of one button (0 left, 1 right, 2 middle) in the last <see cref="Poll"/>.</summary>
    public int TakePresses(int button) => button is >= 0 and < 3 ? _presses[button] : 0;

    // X numbers the buttons left 1, middle 2, right 3.
    private static int ButtonIndex(int x) => x switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };

    public void Dispose()
    {
        if (_display != 0) XCloseDisplay(_display);
        _display = 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [DllImport(LibX11)] private static extern nint XOpenDisplay(nint name);
    [DllImport(LibX11)] private static extern int XCloseDisplay(nint display);
    [DllImport(LibX11)] private static extern nuint XDefaultRootWindow(nint display);
    [DllImport(LibX11)] private static extern int XFlush(nint display);
    [DllImport(LibX11)] private static extern int XFree(void* data);
    [DllImport(LibX11)] private static extern int XSync(nint display, int discard);
    [DllImport(LibX11)]
    private static extern delegate* unmanaged<nint, nint, int> XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);
    [DllImport(LibX11, CharSet = CharSet.Ansi)] private static extern nuint XInternAtom(nint display, string name, int onlyIfExists);
    [DllImport(LibX11)] private static extern int XSelectInput(nint display, nuint window, nint mask);
    [DllImport(LibX11)]
    private static extern int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);
    [DllImport(LibX11)]
    private static extern int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* data);
    [DllImport(LibX11)] private static extern int XPending(nint display);
    [DllImport(LibX11)] private static extern int XNextEvent(nint display, byte* ev);
    [DllImport(LibX11)] private static extern int XGetEventData(nint display, byte* cookie);
    [DllImport(LibX11)] private static extern void XFreeEventData(nint display, byte* cookie);
    [DllImport(LibX11, CharSet = CharSet.Ansi)]
    private static extern int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(LibXi)] private static extern int XIQueryVersion(nint display, ref int major, ref int minor);
    [DllImport(LibXi)] private static extern int XISelectEvents(nint display, nuint window, EventMask* masks, int count);
}
