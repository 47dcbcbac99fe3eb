using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Desktop.Startup;

/// <summary>
/// The Windows build is a windowed program, which gets no console of its own. Started from a console
/// (cmd, PowerShell), it writes --help, --version and its errors to that console; started from Explorer, there
/// is none, and a failure is shown in a message box instead.
/// </summary>
public static class WindowsConsole
{
    /// <summary>Connects the console writers; true when someone reads stderr (a console, or a file or pipe the parent gave).</summary>
    [System.Runtime.Versioning.SupportedOSPlatform("windows")]
    public static bool Attach()
    {
        var outGiven = Valid(GetStdHandle(StdOutput));
        var errGiven = Valid(GetStdHandle(StdError));
        if (outGiven && errGiven) return true;
        if (!AttachConsole(AttachParentProcess)) return errGiven;
        var handle = CreateFileW("CONOUT$", GenericWrite, FileShareWrite, IntPtr.Zero, OpenExisting, 0, IntPtr.Zero);
        if (handle.IsInvalid) return errGiven;
        // Only what the parent did not hand over goes to its console: a redirected --version > file stays in the file.
        var console = new StreamWriter(new FileStream(handle, FileAccess.Write)) { AutoFlush = true };
        // The prompt came back when the program started: begin on a line of our own.
        console.WriteLine();
        if (!outGiven) Console.SetOut(console);
        if (!errGiven) Console.SetError(console);
        return true;
    }

    private static bool Valid(IntPtr handle) => handle != IntPtr.Zero && handle != new IntPtr(-1);

    private const int StdOutput = -11;
    private const int StdError = -12;
    private const int AttachParentProcess = -1;
    private const uint GenericWrite = 0x40000000;
    private const uint FileShareWrite = 0x2;
    private const uint OpenExisting = 3;

    [DllImport("kernel32", SetLastError = true)]
    private static extern IntPtr GetStdHandle(int handle);

    [DllImport("kernel32", SetLastError = true)]
    private static extern bool AttachConsole(int processId);

    [DllImport("kernel32", SetLastError = true, CharSet = CharSet.Unicode)]
    private static extern SafeFileHandle CreateFileW(string name, uint access, uint share, IntPtr security, uint creation, uint flags, IntPtr template);
}
