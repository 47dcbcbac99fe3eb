using System.Runtime.InteropServices;

namespace Desktop.Rendering;

/// <summary>
/// Whether OpenGL is drawn by the CPU (Mesa's llvmpipe or softpipe, as under a virtual display). Multisampling
/// costs such a renderer about half its frame rate, so the window goes without it there.
/// </summary>
public static class SoftwareGl
{
    private const uint GlRenderer = 0x1F01;

    /// <summary>
    /// Before the window opens (multisampling is chosen then): on Linux, no GPU render node or Mesa told to
    /// draw in software means the CPU draws.
    /// </summary>
    public static bool Expected()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } v && v != "0") return true;
        if (Environment.GetEnvironmentVariable("GALLIUM_DRIVER") is "llvmpipe" or "softpipe") return true;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return !Directory.Exists("/dev/dri") || Directory.GetFiles("/dev/dri", "renderD*").Length == 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The renderer's name as OpenGL gives it, once a window is open; null when it cannot be asked.</summary>
    public static string? RendererName()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var p = GlGetString(GlRenderer);
            return p == IntPtr.Zero ? null : Marshal.PtrToStringAnsi(p);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    public static bool IsSoftwareName(string? name) =>
        name != null && (name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) ||
                         name.Contains("softpipe", StringComparison.OrdinalIgnoreCase) ||
                         name.Contains("swrast", StringComparison.OrdinalIgnoreCase) ||
                         name.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase));

    [DllImport("libGL.so.1", EntryPoint = "glGetString")]
    private static extern IntPtr GlGetString(uint name);
}
