using Engine.Content;

namespace Game.Tests.Content;

/// <summary>The shipped run of levels: long enough, spread over every world, and harder as it goes.</summary>
public class CampaignContentTests
{
    private static readonly IReadOnlyList<string> Worlds = ShippedContent.CampaignWorlds();

    /// <summary>The level packs in order (the tutorial's left out) and the waves each can yield: all but the last of two or more.</summary>
    private static List<(WavesPack pack, List<Wave> drawable)> Levels(GameWorld w)
    {
        var config = w.World.Content.LoadAsset<GlobalWaveConfig>("GlobalWaveConfig");
        return config.WavePacks.Where(p => !p.list[0].isTutorial)
            .Select(p => (p, p.list.Count >= 2 ? p.list.Take(p.list.Count - 1).ToList() : p.list.ToList())).ToList();
    }

    /// <summary>An enemy template's health, through the profile its controller names.</summary>
    private static float Health(GameWorld w, Template prefab, Dictionary<string, float> cache)
    {
        if (cache.TryGetValue(prefab.Name, out var hp)) return hp;
        return cache[prefab.Name] = w.World.Content.LoadAsset<EnemyProfile>(ShippedContent.EnemyProfileOf(prefab.Name)).MaxHP;
    }

    [Fact]
    public void AtLeastTwelveLevelPacksCoverEveryWorldAndSomeOfferInterchangeableWaves()
    {
        using var w = new GameWorld();
        var levels = Levels(w);
        Assert.True(levels.Count >= 12, $"{levels.Count} level packs");
        Assert.True(Worlds.Count >= 4, "campaign worlds: " + string.Join(", ", Worlds));
        Assert.Equal(Worlds.Order(), levels.Select(l => l.pack.list[0].SceneName.ToString()).Distinct().Order());
        // Each world comes back later in the run, not only once.
        Assert.All(Worlds, s => Assert.True(levels.Count(l => l.pack.list[0].SceneName.ToString() == s) >= 3, s));
        var varied = levels.Where(l => l.drawable.Distinct().Count() >= 2).Select(l => l.pack.Name).ToList();
        Assert.True(varied.Count >= 3, "packs with a choice of waves: " + string.Join(", ", varied));
    }

    [Fact]
    public void EnemyHealthAndShieldsRiseAlongTheRun()
    {
        using var w = new GameWorld();
        var cache = new Dictionary<string, float>();
        var levels = Levels(w);
        var health = levels.Select(l => l.drawable.Average(x => x.enemyLine.Sum(s => Health(w, s.prefab!, cache)))).ToList();
        var shielded = ShippedContent.EnemyKinds().Where(k => ShippedContent.IsShielded(k)).ToHashSet();
        var shields = levels.Select(l => l.drawable.Average(x => x.enemyLine.Count(s => shielded.Contains(s.prefab!.Name)))).ToList();
        // A breather after a hard level is fine; a level far easier than the one before is not.
        for (var i = 1; i < health.Count; i++)
            Assert.True(health[i] >= 0.85f * health[i - 1], $"{levels[i].pack.Name}: {health[i]} enemy health after {health[i - 1]}");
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
            var swipeOf = Instances.FindComponents<PathEnemyes>().ToDictionary(p => p.Object.Name, p => p.GetPathName());
            foreach (var wave in scene)
            {
                var directions = wave.enemyLine.Select(s => swipeOf[s.NameSpawn!]).Distinct().Count();
                Assert.True(directions >= 3, $"{wave.Name} comes down {directions} swipe directions");
            }
        }
    }
}
