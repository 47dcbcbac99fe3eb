/*
 * Checks when a window can open, judged from DISPLAY and WAYLAND_DISPLAY, and what the player is
 * told when it cannot. The first two tests pass the variables in through a dictionary lookup and
 * the servers' answers through lambdas, so the machine's own desktop has no say in them. The last
 * one runs the real probes against displays that are not there.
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
        // A name missing from the dictionary and one stored as null both look up as null, which
        // stands for an unset variable.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, ["HOME"] = "/home/x" };
        Assert.Equal(expected, DisplayEnvironment.HasDisplay(name => env.GetValueOrDefault(name), needsServer));
    }

    [Theory]
    // DISPLAY decides when it is set: it must answer.
    [InlineData(":0", null, true, false, null)]
    [InlineData(":99", null, false, false, "cannot open a window on display :99: run under a desktop session, or with --headless")]
    [InlineData("garbage:::", "wayland-0", false, true, "cannot open a window on display garbage:::: run under")]
    // Only Wayland named: no compositor, or one without XWayland for the X window.
    [InlineData(null, "wayland-0", false, false, "cannot open a window on display wayland-0: run under a desktop session, or with --headless")]
    [InlineData("", "wayland-1", false, true, "cannot open a window on display wayland-1: run under a desktop session, or with --headless (the window needs X")]
    [InlineData(null, null, true, true, "no display: run under a desktop session, or with --headless")]
    public void ADisplayThatDoesNotAnswerIsToldBeforeTheWindowLibraryStarts(string? display, string? wayland, bool xUp, bool waylandUp, string? expected)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        // The expected text is only a prefix, so a row may stop early, as the garbage one does at
        // "run under".
        var problem = DisplayEnvironment.Problem(name => env.GetValueOrDefault(name), true, _ => xUp, _ => waylandUp);
        if (expected == null) Assert.Null(problem);
        else Assert.StartsWith(expected, problem);
        // Where no display server is needed, the same variables give no problem even though both
        // probes answer no.
        Assert.Null(DisplayEnvironment.Problem(name => env.GetValueOrDefault(name), false, _ => false, _ => false));
    }

    [Fact]
    public void DisplaysThatCannotExistDoNotAnswer()
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.False(DisplayEnvironment.XDisplayAnswers("garbage:::", out var w, out var h));
        Assert.Equal((0, 0), (w, h));
        Assert.False(DisplayEnvironment.XDisplayAnswers(":65011", out _, out _));
        // The fresh GUID keeps the name from matching a socket that happens to exist in the
        // temporary folder.
        Assert.False(DisplayEnvironment.WaylandAnswers("wayland-" + Guid.NewGuid().ToString("N"), Path.GetTempPath()));
        Assert.False(DisplayEnvironment.WaylandAnswers("wayland-0", null));
    }
}
