using System.Runtime.InteropServices;

namespace Desktop.Audio;

/// <summary>
/// The audio library's ALSA back end prints a few dozen "ALSA lib … cannot find card" lines to the terminal
/// when a machine has no sound card. ALSA sends them through one global error handler; this installs a
/// handler that drops them, on the same shared library the audio back end opens later. The game's own log
/// still says when there is no device. Nothing happens where there is no ALSA.
/// </summary>
internal static unsafe class AlsaErrorSilencer
{
    private static nint _library;

    public static void Install()
    {
        if (!OperatingSystem.IsLinux() || _library != 0) return;
        // Kept loaded: the handler must outlive the device's set-up, and the back end shares this copy.
        if (!NativeLibrary.TryLoad("libasound.so.2", out _library)) return;
        if (!NativeLibrary.TryGetExport(_library, "snd_lib_error_set_handler", out var set)) return;
        var install = (delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)set;
        install(&Drop);
    }

    // The handler is variadic in C; the fixed arguments are all it reads, and it reads none.
    [UnmanagedCallersOnly]
    private static void Drop(nint file, int line, nint function, int error, nint format) { }
}
