/*
 * Plays out whole fights between one hero and the village's enemies in a headless world. The test
 * takes the routes from ScenePaths, rebuilds them with MakePath and sends one enemy down each in
 * turn. Handlers on the hero's and the enemy's events change local flags and a blow count, and the
 * test runs the host until those change. The hero and its blow count carry over from one route to
 * the next.
 */
using System.Numerics;
using Engine.Content;
using Engine.Controls;
using Engine.Loop;
using Engine.Navigation;

namespace Game.Tests.Hero;

/// <summary>A shipped hero against shipped enemies walking the village's real routes.</summary>
public class HeroVillageDuelTests
{
    private static readonly Dictionary<string, Key> Keys = new()
    {
        ["Right"] = Key.Right, ["Up"] = Key.Up, ["Left"] = Key.Left, ["Dawn"] = Key.Down,
    };

    /// <summary>A road made in code: its name and its points in order.</summary>
    internal static PathEnemyes MakePath(World world, string name, Vector3[] points)
    {
        // Filled inside the callback, so Create has to run that callback before it returns.
        PathEnemyes? made = null;
        Instances.Create(Template.FromCode("Path" + name, root =>
        {
            made = root.AddComponent<PathEnemyes>();
            made.pathName = name;
            for (var i = 0; i < points.Length; i++)
            {
                var p = new SceneObject(world, "P" + i);
                p.SetParent(root, keepWorldPose: false);
                // ScenePaths gives world positions and here they become local ones, so the road
                // matches the scene only while the root stands unrotated and unscaled at the
                // origin.
                p.Transform.LocalPosition = points[i];
                made.pathPoints.Add(p.Transform);
            }
        }));
        return made!;
    }

    [Theory]
    [InlineData("Troll", "TrollProfile", "EnemyWalker")]
    [InlineData("Troll", "TrollProfile", "EnemyRunner")]
    [InlineData("XePH9", "XePH9Profile", "EnemyWalker")]
    [InlineData("XePH9", "XePH9Profile", "EnemyRunner")]
    public void TheHeroKillsAnEnemyThatStopsToStrikeItOnEachPath(string template, string profileName, string enemyTemplate)
    {
        // Paths opens and disposes a world of its own, so it runs before this test's world exists.
        var layout = ScenePaths.Paths("LevelVillage");
        using var w = new GameWorld();
        var world = w.World;
        var navigation = new SceneObject("Navigation");
        // Level is set while the object is off, so the area already has it when it is switched on.
        navigation.SetActive(false);
        navigation.AddComponent<NavigationArea>().Level = "LevelVillage";
        navigation.SetActive(true);
        var pool = new SceneObject("Pool").AddComponent<GameObjectPool>();
        pool.Pools.Add(new GameObjectPool.Pool { tag = PoolTag.EnemyHit, template = world.Content.LoadTemplate("FxEnemyHit"), size = 4 });
        pool.Pools.Add(new GameObjectPool.Pool { tag = PoolTag.HeroHit, template = world.Content.LoadTemplate("FxHeroHit"), size = 4 });
        // ToDictionary throws on a repeated key, so the village's path names must all differ here.
        var paths = layout.ToDictionary(p => p.name, p => MakePath(world, p.name, p.points));
        var profile = world.Content.LoadAsset<HeroProfile>(profileName);
        var heroObject = Instances.Create(world.Content.LoadTemplate(template));
        heroObject.Tag = "Player";
        var hero = heroObject.GetComponent<HeroController>()!;
        hero.Enabled = true;
        hero.Init(profile, profile.MaxHP);
        var blows = 0;
        hero.OnGetHit += _ => blows++;
        w.Host.Frame();

        foreach (var (name, path) in paths)
        {
            var enemy = Instances.Create(world.Content.LoadTemplate(enemyTemplate), path.GetSpawnLine(), Quaternion.Identity)
                .GetComponent<EnemyController>()!;
            enemy.Path = path;
            var attacking = false;
            var dead = false;
            enemy.OnAttack += () => attacking = true;
            enemy.OnDeath += () => dead = true;
            Assert.True(w.Host.RunUntil(() => attacking, 60 * 30), $"the {enemyTemplate} on {name} never reached the hero");
            // Its first blow lands before the hero answers: the hero's strikes are quick enough to beat it otherwise.
            var before = blows;
            Assert.True(w.Host.RunUntil(() => blows > before, 60 * 5), $"the {enemyTemplate} on {name} never struck");

            var swipes = 0;
            // Eight swipes at 1.2 s each give the hero at most 9.6 s of game time per enemy.
            while (!dead && swipes < 8)
            {
                w.Host.Key(Keys[name]);
                w.Host.RunGameSeconds(1.2f);
                swipes++;
            }
            Assert.True(dead, $"{template} could not kill the {enemyTemplate} on {name} in {swipes} swipes");
            w.Host.RunGameSeconds(0.5f);
        }
        // Each round already demands a new blow, so this fails only when the layout held no paths.
        Assert.True(blows > 0);
        // One hero fights on all the routes with no second Init, so it has to outlast them
        // together.
        Assert.True(hero.GetLiveHero());
    }
}
