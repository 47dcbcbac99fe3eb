/*
 * Checks the shipped campaign as a whole: its order of worlds, which waves can turn up, how the
 * difficulty climbs and how many directions the enemies come from. The tests load GlobalWaveConfig
 * through a GameWorld, and three of them take their packs from Levels, which drops the tutorial
 * and pairs a pack with its drawable waves. Health comes from loaded profiles, but bosses are
 * recognised from the template JSON on disk. The swipe test also loads the battle scenes, since
 * the roads are found there.
 */
using System.Text.Json.Nodes;
using Engine.Content;

namespace Game.Tests.Content;

/// <summary>The shipped run of levels: forty over the four worlds in order, each world ending on its boss, and harder as it goes.</summary>
public class CampaignContentTests
{
    private static readonly IReadOnlyList<string> Worlds = ShippedContent.CampaignWorlds();
    private static readonly string[] CampaignOrder = ["LevelVillage", "LevelSnow", "LevelGreen", "LevelHell"];

    /// <summary>The level packs in order (the tutorial's left out) and the waves each can yield: all but the last of two or more.</summary>
    private static List<(WavesPack pack, List<Wave> drawable)> Levels(GameWorld w)
    {
        // The first wave alone marks a pack as the tutorial's. A pack of three yields its first
        // two waves, a pack of one its single wave.
        var config = w.World.Content.LoadAsset<GlobalWaveConfig>("GlobalWaveConfig");
        return config.WavePacks.Where(p => !p.list[0].isTutorial)
            .Select(p => (p, p.list.Count >= 2 ? p.list.Take(p.list.Count - 1).ToList() : p.list.ToList())).ToList();
    }

    private static JsonNode TemplateJson(string name)
    {
        var dir = Path.Combine(ContentPaths.FindContentDirectory(), "templates");
        // Single throws when no file or more than one has this name, so a template looked up here
        // must be unique across the subfolders.
        return JsonNode.Parse(File.ReadAllText(Directory.GetFiles(dir, name + ".json", SearchOption.AllDirectories).Single()))!;
    }

    /// <summary>An enemy template's health, through the profile its controller names.</summary>
    private static float Health(GameWorld w, Template prefab, Dictionary<string, float> cache)
    {
        // The cache belongs to the calling test and is keyed by template name, so a profile is
        // looked up once per kind however many enemies use it.
        if (cache.TryGetValue(prefab.Name, out var hp)) return hp;
        return cache[prefab.Name] = w.World.Content.LoadAsset<EnemyProfile>(ShippedContent.EnemyProfileOf(prefab.Name)).MaxHP;
    }

    /// <summary>
    /// Looks at the template's own components, not at those of its children, and reads the file
    /// anew on each call.
    /// </summary>
    private static bool IsBoss(Template prefab) =>
        TemplateJson(prefab.Name)["components"]!.AsArray().Any(c => c?["$type"]?.GetValue<string>() == nameof(BossController));

    private static bool HasBoss(Wave wave) => wave.enemyLine.Any(s => IsBoss(s.prefab!));

    [Fact]
    public void FortyLevelsOverTheFourWorldsInOrderEachWorldEndingOnItsOwnBoss()
    {
        using var w = new GameWorld();
        var levels = Levels(w);
        Assert.Equal(40, levels.Count);
        var scenes = levels.Select(l => l.pack.list[0].SceneName.ToString()).ToList();
        // The worlds come as blocks in their order, each of at least eight levels.
        var blocks = scenes.Select((s, i) => (s, i)).GroupBy(x => x.s).ToList();
        // Sorted on both sides, this compares which worlds exist; the next check compares their
        // order, as GroupBy keeps keys in order of first appearance.
        Assert.Equal(Worlds.Order(), CampaignOrder.Order());
        Assert.Equal(CampaignOrder, blocks.Select(b => b.Key));
        var bosses = new List<string>();
        foreach (var block in blocks)
        {
            var at = block.Select(x => x.i).ToList();
            Assert.True(at.Count >= 8, $"{block.Key}: {at.Count} levels");
            // Grouping alone would hide a world that returns later: indexes 0 to 8 and then 12
            // fail here against 0 to 9.
            Assert.Equal(Enumerable.Range(at[0], at.Count), at);
            foreach (var i in at)
            {
                var withBoss = levels[i].drawable.Select(HasBoss).Distinct().ToList();
                // Distinct must leave one value, true for the block's last level and false before
                // it; a level where some drawable waves have a boss and others don't leaves two
                // and fails.
                Assert.Equal([i == at[^1]], withBoss);
            }
            bosses.Add(levels[at[^1]].drawable[0].enemyLine.Select(s => s.prefab!).First(IsBoss).Name);
        }
        Assert.Equal(4, bosses.Distinct().Count());
        // Every level has its own pack and a title of its own that the player reads.
        Assert.Equal(40, levels.Select(l => l.pack.Name).Distinct().Count());
        // Single throws if a level's drawable waves carry different titles.
        var titles = levels.Select(l => l.drawable.Select(x => x.NameWave).Distinct().Single()).ToList();
        Assert.All(titles, t => Assert.False(string.IsNullOrWhiteSpace(t)));
        Assert.Equal(40, titles.Distinct().Count());
    }

    [Fact]
    public void EveryShippedWaveCanBeDrawnAndAReservedLastEntryRepeatsADrawableOne()
    {
        using var w = new GameWorld();
        var config = w.World.Content.LoadAsset<GlobalWaveConfig>("GlobalWaveConfig");
        var drawable = new HashSet<string>();
        foreach (var pack in config.WavePacks)
        {
            var canDraw = pack.list.Count >= 2 ? pack.list.Take(pack.list.Count - 1).ToList() : pack.list;
            foreach (var wave in canDraw) drawable.Add(wave.Name);
            if (pack.list.Count >= 2) Assert.Contains(pack.list[^1], canDraw);
        }
        // Three entries are the least that leave two waves to draw from, as the last is reserved.
        Assert.True(drawable.Count(n => config.WavePacks.Any(p => p.list.Count >= 3 && p.list.Take(p.list.Count - 1).Any(x => x.Name == n))) >= 8,
            "some levels offer a choice of waves");
        var test = w.World.Content.LoadAsset<GlobalWaveConfig>("TestWaveConfig").WavePacks.SelectMany(p => p.list).Select(x => x.Name);
        var shipped = Directory.GetFiles(Path.Combine(ContentPaths.FindContentDirectory(), "assets", "waves"), "Wave*.json")
            .Select(Path.GetFileNameWithoutExtension).Except(test).ToList();
        var never = shipped.Where(n => !drawable.Contains(n!)).ToList();
        Assert.True(never.Count == 0, "never drawn: " + string.Join(", ", never));
    }

    [Fact]
    public void EnemyHealthAndShieldsRiseAlongTheRunWithABreatherAfterEachBoss()
    {
        using var w = new GameWorld();
        var cache = new Dictionary<string, float>();
        var levels = Levels(w);
        var health = levels.Select(l => l.drawable.Average(x => x.enemyLine.Sum(s => Health(w, s.prefab!, cache)))).ToList();
        var shields = levels.Select(l => l.drawable.Average(x => x.enemyLine.Count(s => s.prefab!.Name == "EnemyShield"))).ToList();
        var boss = levels.Select(l => HasBoss(l.drawable[0])).ToList();
        for (var i = 1; i < health.Count; i++)
        {
            // The level after a boss is let off, so it may be far easier.
            if (boss[i - 1]) continue;
            // A fall of up to 15% is tolerated: after 1000 health, 850 passes.
            Assert.True(health[i] >= 0.85f * health[i - 1], $"{levels[i].pack.Name}: {health[i]} enemy health after {health[i - 1]}");
        }
        // Whole-number division: 40 levels give 13, so the middle 14 are left out of both
        // averages.
        var third = levels.Count / 3;
        Assert.True(health.TakeLast(third).Average() >= 1.8 * health.Take(third).Average(), string.Join(", ", health));
        Assert.True(shields.TakeLast(third).Average() > shields.Take(third).Average() + 2, string.Join(", ", shields));
        Assert.True(health[^1] == health.Max(), "the last level sends the most");
        // The drawable waves of a pack are interchangeable: close in what they send.
        foreach (var (pack, drawable) in levels)
        {
            var sums = drawable.Select(x => x.enemyLine.Sum(s => Health(w, s.prefab!, cache))).ToList();
            Assert.True(sums.Min() >= 0.85f * sums.Max(), $"{pack.Name}: {string.Join(", ", sums)}");
        }
    }

    [Fact]
    public void NoLevelCanBeWonByOneSwipeDirection()
    {
        using var w = new GameWorld();
        var levels = Levels(w);
        foreach (var scene in levels.SelectMany(l => l.pack.list).GroupBy(x => x.SceneName))
        {
            w.World.Scenes.LoadNow(scene.Key.ToString());
            // The roads belong to the loaded scene, so this must follow LoadNow. Several roads may
            // share a swipe direction, so directions are counted, not spawn names.
            var swipeOf = Instances.FindComponents<PathEnemyes>().ToDictionary(p => p.Object.Name, p => p.GetPathName());
            foreach (var wave in scene)
            {
                var directions = wave.enemyLine.Select(s => swipeOf[s.NameSpawn!]).Distinct().Count();
                Assert.True(directions >= 3, $"{wave.Name} comes down {directions} swipe directions");
            }
        }
    }
}
