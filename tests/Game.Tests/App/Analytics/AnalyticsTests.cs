/*
 * Checks what analytics reports reach a client and when they are flushed, along two paths. Boot
 * puts an in-memory fake into the static AnalyticsClient.Current before the game boots, so that
 * reports sent through Core.Analytics can be read back from Events and flushes counted in Sends.
 * The tests about disk use FileAnalyticsClient instead: either through the running game, reading
 * the file in its data folder, or built by hand on a.jsonl, where reporting and sending are
 * separate steps.
 */
namespace Game.Tests.App;

public sealed class FakeAnalyticsClient : IAnalyticsClient
{
    public readonly List<(string name, Dictionary<string, object> parameters)> Events = new();
    public int Sends;

    /// <summary>
    /// Copies the parameters into a new dictionary, so a caller that changes its own one after the
    /// call cannot alter what a test reads later.
    /// </summary>
    public void ReportEvent(string name, IReadOnlyDictionary<string, object> parameters) =>
        Events.Add((name, new Dictionary<string, object>(parameters)));

    /// <summary>
    /// Only counts the flush and leaves Events as it is, so indices into the list stay valid
    /// afterwards.
    /// </summary>
    public void SendEventsBuffer() => Sends++;
}

public class AnalyticsTests
{
    /// <summary>
    /// The caller owns the returned world and has to dispose it, hence the using block around each
    /// test body that calls this.
    /// </summary>
    private static (GameWorld, FakeAnalyticsClient) Boot()
    {
        var w = new GameWorld();
        var fake = new FakeAnalyticsClient();
        AnalyticsClient.Current = fake;
        w.Boot();
        return (w, fake);
    }

    [Fact]
    public void HeroBuyAndAdReportsCarryExactlyTheirParameters()
    {
        var (w, fake) = Boot();
        using (w)
        {
            Core.Analytics.SendHeroBuy(3, 2);
            Core.Analytics.SendVideoAdsAvailable(AdsPlacement.Lobby, false, true);
            Core.Analytics.SendVideoAdsAvailable(AdsPlacement.Interstitial, true, false);
            Core.Analytics.SendLevelEnd(4, "w", LevelEndResult.lose);
            // A hero buy goes out under the name level_start, with both numbers turned into
            // strings. Finding it at index 0 also requires that booting reported nothing to the
            // fake.
            Assert.Equal("level_start", fake.Events[0].name);
            Assert.Equal(new Dictionary<string, object> { ["complited_levels"] = "3", ["hero_id"] = "2" }, fake.Events[0].parameters);
            // Compares the keys as a sequence, so a changed order fails as well as a missing or
            // extra key.
            Assert.Equal(new[] { "ad_type", "placement", "result", "connection" }, fake.Events[1].parameters.Keys);
            // The second argument picks the result: false gives "waited" here, true gives
            // "success" in the next event. The placement picks the ad type: Lobby is rewarded,
            // Interstitial is interstitial.
            Assert.Equal(("rewarded", "Lobby", "waited"), ((string)fake.Events[1].parameters["ad_type"], (string)fake.Events[1].parameters["placement"], (string)fake.Events[1].parameters["result"]));
            Assert.IsType<bool>(fake.Events[1].parameters["connection"]);
            Assert.Equal(("interstitial", "success"), ((string)fake.Events[2].parameters["ad_type"], (string)fake.Events[2].parameters["result"]));
            Assert.Equal(("level_finish", "4", "lose"), (fake.Events[3].name, (string)fake.Events[3].parameters["level_number"], (string)fake.Events[3].parameters["result"]));
        }
    }

    [Fact]
    public void AnEventIsOnDiskAsSoonAsItIsReported()
    {
        // A killed or crashed game never reaches its pause or quit flush.
        using var w = new GameWorld();
        var path = w.World.DataFolder.PathOf(FileAnalyticsClient.FileName);
        w.Boot();
        // Booting may already have written lines, so the count is taken after it. With 1 line
        // before, the two reports must make 3, and lines[1] is the level start.
        var before = File.Exists(path) ? File.ReadAllLines(path).Length : 0;
        Core.Analytics.SendLevelStart(2, "w");
        Core.Analytics.SendHeroBuy(1, 1);
        var lines = File.ReadAllLines(path);
        Assert.Equal(before + 2, lines.Length);
        // Nothing in this test pauses, quits or asks for a send, so the line can only be there if
        // reporting itself led to the write.
        Assert.Contains("\"level_number\":\"2\"", lines[before]);
    }

    [Fact]
    public void PauseFlushesOnceResumeNeverAndQuitOnce()
    {
        var (w, fake) = Boot();
        using (w)
        {
            w.Host.Pause(true);
            w.Host.Pause(false);
            // Checked after both calls: the pause brings the count to 1 and the resume must leave
            // it there. Quitting then makes it 2.
            Assert.Equal(1, fake.Sends);
            w.Host.Quit();
            Assert.Equal(2, fake.Sends);
        }
    }

    [Fact]
    public void TheFileClientAppendsJsonLinesWhenAskedToSend()
    {
        using var w = new GameWorld();
        var path = Path.Combine(w.DataDir, "a.jsonl");
        var client = new FileAnalyticsClient(path);
        client.ReportEvent("level_start", new Dictionary<string, object> { ["level_number"] = "0", ["ok"] = true });
        // Used directly, the client keeps a reported event in memory; not even an empty file may
        // appear before the first send.
        Assert.False(File.Exists(path));
        client.SendEventsBuffer();
        // The second send finds nothing left to write. If the first one kept its events, the file
        // would hold two lines and Assert.Single would fail.
        client.SendEventsBuffer();
        var line = Assert.Single(File.ReadAllLines(path));
        using var doc = System.Text.Json.JsonDocument.Parse(line);
        Assert.Equal("level_start", doc.RootElement.GetProperty("name").GetString());
        Assert.Equal("0", doc.RootElement.GetProperty("parameters").GetProperty("level_number").GetString());
        Assert.True(doc.RootElement.GetProperty("parameters").GetProperty("ok").GetBoolean());
        Assert.True(doc.RootElement.TryGetProperty("time", out _));
    }

    [Fact]
    public void NonFiniteNumbersAndMissingValuesAreWrittenAsTheReaderAcceptsAndLoggedOnce()
    {
        using var w = new GameWorld();
        var path = Path.Combine(w.DataDir, "a.jsonl");
        var client = new FileAnalyticsClient(path);
        client.ReportEvent("video_ads_loaded", new Dictionary<string, object> { ["seconds"] = float.NaN, ["placement"] = null!, ["n"] = 2.5f });
        client.ReportEvent("payment", new Dictionary<string, object> { ["price"] = double.PositiveInfinity, ["low"] = float.NegativeInfinity });
        client.SendEventsBuffer();

        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        using var first = System.Text.Json.JsonDocument.Parse(lines[0]);
        var p = first.RootElement.GetProperty("parameters");
        // JSON has no number form for NaN or the infinities, so they are expected as strings,
        // while the finite 2.5 stays a number and a null value stays a JSON null.
        Assert.Equal("NaN", p.GetProperty("seconds").GetString());
        Assert.Equal(System.Text.Json.JsonValueKind.Null, p.GetProperty("placement").ValueKind);
        Assert.Equal(2.5, p.GetProperty("n").GetDouble());
        using var second = System.Text.Json.JsonDocument.Parse(lines[1]);
        Assert.Equal("Infinity", second.RootElement.GetProperty("parameters").GetProperty("price").GetString());
        Assert.Equal("-Infinity", second.RootElement.GetProperty("parameters").GetProperty("low").GetString());
        // Three non-finite values spread over two events must leave a single log line between
        // them.
        Assert.Single(w.World.Log.Lines, l => l.StartsWith("Analytics:"));
    }
}
