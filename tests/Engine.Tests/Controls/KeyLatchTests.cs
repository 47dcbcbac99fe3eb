using Engine.Controls;

namespace Engine.Tests.Controls;

public class KeyLatchTests
{
    /// <summary>
    /// One reading per frame: d the key reads down, each p a press the library queued, - nothing.
    /// The expected line is the held state the game sees in each frame.
    /// </summary>
    [Theory]
    // A key held across frames goes through unchanged.
    [InlineData("dp d d -", "1 1 1 0")]
    // A tap inside one frame: pressed this frame, released the next.
    [InlineData("p - -", "1 0 0")]
    // Three taps in one frame land one after another.
    [InlineData("ppp - - - - - -", "1 0 1 0 1 0 0")]
    // Taps in consecutive frames each get their own press.
    [InlineData("p p p - - -", "1 0 1 0 1 0")]
    // A tap, then a real hold: the made-up press ends first, so the hold has its own edge.
    [InlineData("p dp d -", "1 0 1 0")]
    // A tap and a new hold in one frame: the hold gives the press, the tap merges into it.
    [InlineData("dpp d d -", "1 1 1 0")]
    public void EveryTapLandsAsAPressAndAReleaseAndHeldKeysPassThrough(string readings, string expected)
    {
        var latch = new KeyLatch();
        var seen = string.Join(' ', readings.Split(' ').Select(r => latch.Next(r.Contains('d'), r.Count(c => c == 'p')) ? "1" : "0"));
        Assert.Equal(expected, seen);
    }
}
