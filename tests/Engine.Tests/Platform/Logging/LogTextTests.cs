/*
 * Checks that long log text is cut to a limit and followed by its full length.
 */
using Engine.Platform;

namespace Engine.Tests.Platform;

public class LogTextTests
{
    /// <summary>
    /// The emoji takes two chars, so "abcd" plus it counts 6; a cut at 5 would split it, hence only
    /// 4 are kept.
    /// </summary>
    [Theory]
    [InlineData(null, 5, "")]
    [InlineData("abcde", 5, "abcde")]
    [InlineData("abcdef", 5, "abcde… (6 characters)")]
    [InlineData("abcd\U0001F600", 5, "abcd… (6 characters)")] // the pair is not cut in half
    public void LongTextIsCutToItsStartAndLength(string? text, int max, string expected) =>
        Assert.Equal(expected, LogText.Clip(text, max));

    [Fact]
    public void TheDefaultKeepsAFewHundredCharacters()
    {
        var clipped = LogText.Clip(new string('x', 100_000));
        Assert.StartsWith(new string('x', LogText.MaxQuoted) + "…", clipped);
        Assert.InRange(clipped.Length, LogText.MaxQuoted, 300);
    }
}
