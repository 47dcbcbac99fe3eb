/*
 * Checks the text forms in which a replay's header keeps the hero and the comfort levels, both
 * reading and writing. Rows of good and malformed text go through the readers, and what was
 * readable is written again and must give the same text.
 */
using System.Globalization;

namespace Game.Tests.App;

/// <summary>The records a replay's header keeps in text: what a playback and the verifier read back from them.</summary>
public class ReplayKeysTests
{
    /// <summary>
    /// Three whole numbers come first and the name takes the rest, spaces included; with a number
    /// missing, "Troll" lands in the third place and the record is refused.
    /// </summary>
    [Theory]
    [InlineData("340 8 340 Troll", true, 340, 8, 340, "Troll")]
    [InlineData("-5 1 120 Old Troll King", true, -5, 1, 120, "Old Troll King")]
    [InlineData("340 8 Troll", false, 0, 0, 0, "")]
    [InlineData("x 8 340 Troll", false, 0, 0, 0, "")]
    [InlineData("340 x 340 Troll", false, 0, 0, 0, "")]
    [InlineData("340 8 x Troll", false, 0, 0, 0, "")]
    public void AHeroRecordReadsBackOrSaysItCannot(string record, bool readable, int hp, int level, int maxHp, string name)
    {
        Assert.Equal(readable, ReplayKeys.TryReadHero(record, out var h, out var l, out var m, out var n));
        if (!readable) return;
        Assert.Equal((hp, level, maxHp, name), (h, l, m, n));
        Assert.Equal(record, ReplayKeys.HeroRecord(hp, level, maxHp, name));
    }

    [Theory]
    [InlineData(null, 1f)]
    [InlineData("", 1f)]
    [InlineData("half", 1f)]
    [InlineData("NaN", 1f)]
    [InlineData("0", 0f)]
    [InlineData("0.25", 0.25f)]
    [InlineData("2", 1f)]
    [InlineData("-1", 0f)]
    [InlineData("1e-1", 0.1f)]
    public void AComfortLevelReadsAsZeroToOneAndFullWhenItIsNoNumber(string? text, float level) =>
        Assert.Equal(level, ReplayKeys.ReadLevel(text));

    [Fact]
    public void AComfortLevelIsWrittenTheSameOnEveryMachine()
    {
        // German writes a decimal comma, so text that followed the machine's culture would be
        // "0,123". The old culture is put back even on failure, as later tests may share the
        // thread.
        var culture = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal("0.123", ReplayKeys.LevelText(0.12345f));
            Assert.Equal(0.5f, ReplayKeys.ReadLevel(ReplayKeys.LevelText(0.5f)));
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }
}
