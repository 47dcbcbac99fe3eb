using Engine.Controls;

namespace Engine.Tests.Controls;

public class ClickLatchTests
{
    /// <summary>
    /// One reading per frame: d held, p went down, r went up, s the event stream saw a press, - nothing.
    /// The expected line is the held state the game sees in each frame.
    /// </summary>
    [Theory]
    // A click held across frames and a drag go through unchanged.
    [InlineData("dp d r -", "1 1 0 0")]
    [InlineData("dp d d d d r", "1 1 1 1 1 0")]
    // A release with no press seen: pressed this frame, released the next.
    [InlineData("- r - -", "0 1 0 0")]
    // A press already up again by the time it is read.
    [InlineData("pr - -", "1 0 0")]
    // Two quick clicks in a row each land, one frame apart.
    [InlineData("r r - -", "1 0 1 0")]
    // A quick click, then a real press: the made-up press ends first, so the real one has its own edge.
    [InlineData("r dp d r -", "1 0 1 0 0")]
    [InlineData("r dp r - -", "1 0 1 0 0")]
    // The library saw nothing, the event stream saw a press: the click lands a frame later.
    [InlineData("s - - -", "0 1 0 0")]
    [InlineData("s s - - -", "0 1 0 1 0")]
    // The stream and the library agree, whichever reports first: no extra click.
    [InlineData("dps d r - -", "1 1 0 0 0")]
    [InlineData("s dp d r - -", "0 1 1 0 0 0")]
    [InlineData("dp ds r - -", "1 1 0 0 0")]
    // A quick click the library reported as a lone release, seen by the stream too, lands once.
    [InlineData("rs - - -", "1 0 0 0")]
    public void Every_click_lands_once_and_held_presses_pass_through(string readings, string expected)
    {
        var latch = new ClickLatch();
        var seen = string.Join(' ', readings.Split(' ').Select(r => latch.Next(Parse(r)) ? "1" : "0"));
        Assert.Equal(expected, seen);
    }

    private static ButtonReading Parse(string r) =>
        new(r.Contains('d'), r.Contains('p'), r.Contains('r'), r.Count(c => c == 's'));
}
