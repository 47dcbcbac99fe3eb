/*
 * Checks the text report that joins several campaigns, above all how its speed figure is reached,
 * and that a list of levels survives being written to JSON and read back.
 */
namespace Game.Tests.App.Autoplay;

public class CampaignReportTests
{
    /// <summary>
    /// Fixes the values the test does not vary, leaving the number, the result and the two times to
    /// the caller.
    /// </summary>
    private static CampaignLevel Level(int n, bool won, double game, double wall) => new(n, "Wave", won, 10, 2, game, wall);

    [Fact]
    public void CampaignsPlayedAtOnceAddTheirGameTimeAgainstTheWholeRunsWallTimeAndRoundTripAsJson()
    {
        var first = new List<CampaignLevel> { Level(1, true, 30, 1.5), Level(2, false, 20, 1.0) };
        var second = new List<CampaignLevel> { Level(1, true, 50, 2.5) };
        var runs = new List<CampaignRun> { new(1, 7, first), new(2, 8, second) };

        // Each worker's own wall time adds up to 5 s, but they ran side by side in 2 s: 100 s / 2 s.
        var text = CampaignReport.Combined(runs, wallSeconds: 2.0);
        Assert.Contains("## Campaign 1, seed 7", text);
        Assert.Contains("## Campaign 2, seed 8", text);
        Assert.True(text.IndexOf("seed 7", StringComparison.Ordinal) < text.IndexOf("seed 8", StringComparison.Ordinal));
        // Levels and wins are summed over both campaigns, and game time is 30 + 20 + 50 = 100 s.
        // Dividing by the workers' summed 5 s would print 20x instead of 50x.
        Assert.EndsWith("2 campaigns in 2 worker processes, 3 levels, 2 won: 100.0 s of game time in 2.00 s of wall time, 50x combined",
            text.TrimEnd());

        var back = CampaignReport.ReadJson(System.Text.Json.JsonSerializer.Serialize(first));
        Assert.Equal(first, back);
        // The text null is valid JSON and would deserialize to a null list, so ReadJson has to
        // turn it into an exception.
        Assert.Throws<System.Text.Json.JsonException>(() => CampaignReport.ReadJson("null"));
    }
}
