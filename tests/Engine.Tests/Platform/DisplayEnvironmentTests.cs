/*
 * Checks that a window counts as possible when either display variable holds more than blanks, or
 * when the platform needs no display server; the variables come from a dictionary, so the real
 * environment is not read.
 */
using Engine.Platform;

namespace Engine.Tests.Platform;

public class DisplayEnvironmentTests
{
    [Theory]
    [InlineData(null, null, true, false)]
    [InlineData("", "", true, false)]
    [InlineData("  ", null, true, false)]
    [InlineData(":0", null, true, true)]
    [InlineData(null, "wayland-0", true, true)]
    [InlineData(":1", "wayland-0", true, true)]
    // Windows and macOS open windows without a display server.
    [InlineData(null, null, false, true)]
    public void A_window_needs_DISPLAY_or_WAYLAND_DISPLAY_where_a_display_server_is_needed(
        string? display, string? wayland, bool needsServer, bool expected)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, ["HOME"] = "/home/x" };
        // GetValueOrDefault returns null for absent names, the same as unset.
        Assert.Equal(expected, DisplayEnvironment.HasDisplay(name => env.GetValueOrDefault(name), needsServer));
    }
}
