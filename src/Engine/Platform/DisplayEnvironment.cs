namespace Engine.Platform;

/// <summary>
/// Whether a window can be opened at all. On Linux and the BSDs the window library needs a display server,
/// which it finds through DISPLAY or WAYLAND_DISPLAY; without one it crashes inside its start-up, so the
/// game asks first. Other systems always have a desktop.
/// </summary>
public static class DisplayEnvironment
{
    public const string NoDisplayMessage = "no display: run under a desktop session, or with --headless";

    /// <summary>True when the variables (read through <paramref name="variable"/>) name a display, or none is needed.</summary>
    public static bool HasDisplay(Func<string, string?> variable, bool needsDisplayServer)
    {
        if (!needsDisplayServer) return true;
        return !string.IsNullOrWhiteSpace(variable("DISPLAY")) || !string.IsNullOrWhiteSpace(variable("WAYLAND_DISPLAY"));
    }

    /// <summary>The check for this process: its own environment and operating system.</summary>
    public static bool HasDisplay() =>
        HasDisplay(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());
}
