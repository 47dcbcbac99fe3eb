/*
 * Runs the rules of CampaignRules against the shipped levels, then shows that those rules can
 * fail. The facts open a GameWorld, collect lists of problems from it and pass when the lists are
 * empty. The theory goes the other way: it edits one fault into a temporary copy of the content,
 * opens a host on that copy and looks for the expected words among the problems found.
 */
namespace Game.Tests.Content;

/// <summary>The shipped run of levels keeps the campaign's rules (<see cref="CampaignRules"/>, where each is said).</summary>
public class CampaignContentTests
{
    /// <summary>
    /// The problems are joined into the failure message, so one run shows all the breaks and not
    /// just the first.
    /// </summary>
    private static void Holds(List<string> problems) => Assert.True(problems.Count == 0, string.Join("\n", problems));

    [Fact]
    public void EachWorldIsOneRunOfLevelsEndingOnItsOwnBoss()
    {
        using var w = new GameWorld();
        Holds(CampaignRules.WorldsComeInBlocksEachEndingOnItsOwnBoss(w.World));
        Holds(CampaignRules.EachLevelHasItsOwnPackAndTitle(w.World));
    }

    [Fact]
    public void EveryShippedWaveCanBeDrawnAndAReservedLastEntryRepeatsADrawableOne()
    {
        using var w = new GameWorld();
        Holds(CampaignRules.EveryWaveCanBeDrawn(w.World));
        var packs = CampaignRules.Levels(w.World).Select(l => l.Pack).ToList();
        // A pack of two or more holds back its last wave, so three entries are the fewest that
        // leave a choice: 3 listed, 2 drawable.
        Assert.True(packs.Count(p => p.list.Count >= 3) >= 8, "some levels offer a choice of waves");
    }

    [Fact]
    public void EnemyHealthAndShieldsRiseAlongTheRunWithABreatherAfterEachBoss()
    {
        using var w = new GameWorld();
        Holds(CampaignRules.EnemyHealthAndShieldsRise(w.World));
    }

    [Fact]
    public void NoLevelCanBeWonByOneSwipeDirection()
    {
        using var w = new GameWorld();
        Holds(CampaignRules.EveryWaveComesDownThreeSwipeDirections(w.World));
    }

    /// <summary>Each rule finds its break on a copy of the content, and names it.</summary>
    [Theory]
    [InlineData("a world split in two", "comes in 2 separate runs")]
    [InlineData("a boss before its world's end", "sends a boss before the end of")]
    [InlineData("a level that drops", "below 85% of the level before")]
    [InlineData("a title used twice", "has the title")]
    public void EachRuleFindsItsBreakOnACopy(string fault, string said)
    {
        using var c = TempContent.CopyOfShipped();
        var config = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(c.PathOf("assets/GlobalWaveConfig.json")))!;
        var packs = config["_wavesPacks"]!.AsArray();
        using (var shipped = new GameWorld())
        {
            var levels = CampaignRules.Levels(shipped.World);
            var firstBoss = levels.First(l => l.Drawable[0].enemyLine.Any(s => ShippedContent.IsBoss(s.prefab!.Name)));
            // Levels leaves tutorial packs out, so a level's position is not its index in the
            // config; the pack's name links the two.
            var pack = (int i) => packs.Select(p => (string)p!).ToList().IndexOf(levels[i].Pack.Name);
            switch (fault)
            {
                case "a world split in two":
                    // The second world's first level moved to the end of the run.
                    var second = levels.First(l => l.Scene != levels[0].Scene);
                    var at = pack(second.Number - 1);
                    var moved = packs[at]!.DeepClone();
                    packs.RemoveAt(at);
                    packs.Add(moved);
                    break;
                case "a boss before its world's end":
                    var boss = pack(firstBoss.Number - 1);
                    var b = packs[boss]!.DeepClone();
                    packs.RemoveAt(boss);
                    // With the boss at 5, removing it and inserting at 4 puts it ahead of the
                    // level that was at 4, which then ends the world.
                    packs.Insert(boss - 1, b);
                    break;
                case "a level that drops":
                    // The first level played again just before the first boss.
                    packs.Insert(pack(firstBoss.Number - 1), packs[pack(0)]!.DeepClone());
                    break;
                case "a title used twice":
                    // This level must yield a single title after the edit: a second drawable wave
                    // with the old title would bring up "should share one title" instead.
                    var wave = levels[1].Drawable[0].Name;
                    var file = c.PathOf($"assets/waves/{wave}.json");
                    var node = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!;
                    node["NameWave"] = levels[0].Drawable[0].NameWave;
                    File.WriteAllText(file, node.ToJsonString());
                    break;
            }
        }
        File.WriteAllText(c.PathOf("assets/GlobalWaveConfig.json"), config.ToJsonString());
        using var host = c.Host(seed: 1, typeAssemblies: typeof(Core).Assembly);
        // One edit can break several rules, so a single matching problem is enough.
        Assert.Contains(CampaignRules.All(host.World), p => p.Contains(said));
    }
}
