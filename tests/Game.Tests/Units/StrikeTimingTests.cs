/*
 * Measures in game time how long a hero's blow takes to follow a drag. SwipeToDamage builds a
 * village world, lets a walker come within reach on each differently named path, drags once
 * towards it and notes when the walker is first hit. One test holds the times of each hero under a
 * limit, and the other compares the averages of the two heroes. Every call makes and disposes its
 * own world, so the measurements share no state.
 */
using System.Numerics;
using Engine.Content;
using Engine.Loop;
using Engine.Navigation;

namespace Game.Tests.Hero;

/// <summary>How soon a drag's blow lands on an enemy standing in reach, for each shipped hero and direction.</summary>
public class StrikeTimingTests
{
    /// <summary>
    /// Keyed by path name. A drag is 200 pixels along one axis, so a single pointer move is enough
    /// to pass the swipe threshold.
    /// </summary>
    private static readonly Dictionary<string, Vector2> Drags = new()
    {
        ["Right"] = new(200, 0), ["Up"] = new(0, 200), ["Left"] = new(-200, 0), ["Dawn"] = new(0, -200),
    };

    /// <summary>Seconds of game time from the frame the drag passed the swipe threshold to the enemy's loss of health.</summary>
    internal static Dictionary<string, double> SwipeToDamage(string template, string profileName)
    {
        var layout = ScenePaths.Paths("LevelVillage");
        using var w = new GameWorld();
        var world = w.World;
        var navigation = new SceneObject("Navigation");
        navigation.SetActive(false);
        navigation.AddComponent<NavigationArea>().Level = "LevelVillage";
        navigation.SetActive(true);
        var pool = new SceneObject("Pool").AddComponent<GameObjectPool>();
        pool.Pools.Add(new GameObjectPool.Pool { tag = PoolTag.EnemyHit, template = world.Content.LoadTemplate("FxEnemyHit"), size = 4 });
        pool.Pools.Add(new GameObjectPool.Pool { tag = PoolTag.HeroHit, template = world.Content.LoadTemplate("FxHeroHit"), size = 4 });
        var profile = world.Content.LoadAsset<HeroProfile>(profileName);
        var heroObject = Instances.Create(world.Content.LoadTemplate(template));
        heroObject.Tag = "Player";
        var hero = heroObject.GetComponent<HeroController>()!;
        hero.Enabled = true;
        hero.Init(profile, profile.MaxHP);
        w.Host.Frame();
        // The walkers may strike during the waits below, and the same hero has to last through all
        // the paths.
        hero.ActivatedImmortality(10000);

        var result = new Dictionary<string, double>();
        foreach (var (name, points) in layout)
        {
            // Path objects may share a name, and only the first of them is measured, which leaves
            // one time per direction.
            if (result.ContainsKey(name)) continue;
            var path = HeroVillageDuelTests.MakePath(world, name, points);
            var enemy = Instances.Create(world.Content.LoadTemplate("EnemyWalker"), path.GetSpawnLine(), Quaternion.Identity)
                .GetComponent<EnemyController>()!;
            enemy.Path = path;
            var attacking = false;
            double? hitAt = null;
            enemy.OnAttack += () => attacking = true;
            // The ??= keeps the time of the first hit, so later hits on the same enemy do not
            // stretch the result.
            enemy.OnGetHit += _ => hitAt ??= world.Clock.Time;
            Assert.True(w.Host.RunUntil(() => attacking, 60 * 30), $"the walker on {name} never reached the hero");
            // Any earlier attack's cool-down is long over.
            w.Host.RunGameSeconds(1.5f);

            var from = new Vector2(640, 300);
            w.Host.PointerDown(from);
            w.Host.PointerMove(from + Drags[name]);
            // PointerMove has already run the swipe's frame, so this is that frame's clock time.
            // With frames of 1/60 s, a hit six frames later gives 0.1 + 0.017 = 0.117 s once the
            // swipe frame is added, and a hit within the swipe frame itself gives 0.017 s.
            var swipedAt = world.Clock.Time;
            w.Host.PointerUp();
            Assert.True(w.Host.RunUntil(() => hitAt != null, 60), $"{template}'s {name} swipe never struck");
            // The swipe frame's own time counts: the player's finger crossed the threshold at its start.
            result[name] = hitAt!.Value - swipedAt + w.Host.FrameTime;
            // The enemy goes before the next path is measured, so that it cannot take part in that
            // round.
            Instances.Destroy(enemy.Object);
            w.Host.Frame(2);
        }
        return result;
    }

    [Theory]
    [InlineData("XePH9", "XePH9Profile", 0.15)]
    [InlineData("Troll", "TrollProfile", 0.18)]
    public void TheFirstStrikeLandsSoonAfterTheSwipe(string template, string profile, double limit)
    {
        var times = SwipeToDamage(template, profile);
        Console.WriteLine($"{template}: " + string.Join(", ", times.Select(t => $"{t.Key} {t.Value * 1000:0} ms")));
        // Without this count a direction missing from the layout would pass unnoticed, as the loop
        // checks only what was measured.
        Assert.Equal(4, times.Count);
        foreach (var (direction, seconds) in times)
            Assert.True(seconds <= limit + 1e-6, $"{template} {direction}: {seconds * 1000:0} ms from swipe to damage (limit {limit * 1000:0})");
    }

    /// <summary>
    /// The limits above do not order the heroes: 0.14 s for the Troll and 0.15 s for XePH9 would
    /// satisfy both. Here the Troll's average must be more than 0.01 s longer.
    /// </summary>
    [Fact]
    public void TheTrollStaysTheHeavierHero()
    {
        var troll = SwipeToDamage("Troll", "TrollProfile");
        var blade = SwipeToDamage("XePH9", "XePH9Profile");
        Assert.True(troll.Values.Average() > blade.Values.Average() + 0.01,
            $"troll {troll.Values.Average() * 1000:0} ms, XePH9 {blade.Values.Average() * 1000:0} ms");
    }
}
