/*
 * Loads each battle scene into a world and checks what a fight there depends on: the single loop,
 * factory, hero spot and camera, an effect pool matching the village's, and enemy paths that can
 * be walked to within striking range of the hero. A last test works from the wave data instead,
 * loading the scenes the waves name and looking up each slot's path among that scene's objects.
 * Lookups go through the static Instances, so each check follows the LoadNow of the scene it is
 * about.
 */
using System.Numerics;
using Engine.Navigation;
using Engine.Rendering;
using Game.Tests.Hero;

namespace Game.Tests.Battle;

/// <summary>What every battle scene must hold to be fought in, checked on each shipped scene.</summary>
public class BattleScenesTests
{
    public static TheoryData<string> Scenes() => ScenePaths.Scenes();

    /// <summary>
    /// Reduces a pool to tag and template name, so that pools of different worlds can be compared.
    /// A tag listed twice makes ToDictionary throw, which fails the test too.
    /// </summary>
    private static Dictionary<PoolTag, string> PoolOf(GameObjectPool pool) =>
        pool.Pools.ToDictionary(p => p.tag, p => p.template!.Name);

    [Theory]
    [MemberData(nameof(Scenes))]
    public void TheSceneHoldsTheWholeBattleAndItsPoolHandsOutEveryTag(string scene)
    {
        // The village is read in a world of its own, disposed before the next one is made; only
        // tags and names are carried over.
        Dictionary<PoolTag, string> village;
        using (var v = new GameWorld())
        {
            v.World.Scenes.LoadNow("LevelVillage");
            village = PoolOf(Instances.FindComponent<GameObjectPool>()!);
        }
        using var w = new GameWorld();
        w.World.Scenes.LoadNow(scene);
        w.Host.Frame();

        Assert.Single(Instances.FindComponents<CoreLoopGame>());
        Assert.Single(Instances.FindComponents<EnemyFactory>());
        Assert.Single(Instances.FindComponents<HeroSpawn>());
        Assert.Single(Instances.FindComponents<CameraView>());
        Assert.NotNull(Instances.FindComponent<PathDebugView>());
        Assert.NotNull(Instances.FindWithTag("RootMagic"));
        Assert.NotNull(Instances.FindWithTag("Slider")?.GetComponent<Engine.UI.UISlider>());

        // The same effects everywhere: every tag, with the village's templates.
        var pool = GameObjectPool.Instanse!;
        // Taken from the enum, so a newly added tag fails here until the pools hold a template for
        // it.
        var tags = Enum.GetValues<PoolTag>().Where(t => t != PoolTag.None).ToArray();
        Assert.Equal(tags.Order(), village.Keys.Order());
        Assert.Equal(village.OrderBy(e => e.Key), PoolOf(pool).OrderBy(e => e.Key));
        foreach (var tag in tags)
        {
            var fx = pool.SpawnObjectPool(tag, Vector3.Zero, Quaternion.Identity);
            Assert.True(fx is { ActiveSelf: true }, $"{scene}: nothing for {tag}");
            fx!.SetActive(false);
        }
        // The Russian text says that there is no such prefab; it must not have been logged for any
        // tag spawned above.
        Assert.DoesNotContain(w.World.Log.Lines, l => l.Contains("отсутствует такой префаб"));
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void EveryPathWalksCompletelyFromItsStartToAnEndWhereEveryEnemyReachesTheHero(string scene)
    {
        using var w = new GameWorld();
        // The shortest attack distance of all enemy kinds: a path ending nearer than this lets
        // even the kind with the least reach strike the hero.
        var reach = ShippedContent.EnemyKinds()
            .Min(k => w.World.Content.LoadAsset<EnemyProfile>(ShippedContent.EnemyProfileOf(k)).AttackDistance);
        w.World.Scenes.LoadNow(scene);
        var hero = Instances.FindByName("HeroSpot")!.Transform.Position;
        var paths = Instances.FindComponents<PathEnemyes>().ToList();
        Assert.NotEmpty(paths);
        foreach (var p in paths)
        {
            var name = $"{scene}/{p.Object.Name}";
            Assert.True(p.pathPoints.Count >= 2, name);
            // Points p0, p1, p2 need two legs. A path leaves out routes that are not complete, so
            // a lower count means a broken leg, and only with equal counts does leg i belong to
            // points i and i + 1 below.
            Assert.True(p.pathPoints.Count - 1 == p.paths.Count, $"{name}: {p.paths.Count} of {p.pathPoints.Count - 1} legs walk");
            for (var i = 0; i < p.paths.Count; i++)
            {
                var route = p.paths[i];
                Assert.Equal(NavRouteStatus.Complete, route.Status);
                // Each leg joins its own two points, so the legs chain from the first point to the last.
                Assert.True(Vector3.Distance(route.Corners[0], p.pathPoints[i].Position) < 0.05f, $"{name} leg {i} start");
                Assert.True(Vector3.Distance(route.Corners[^1], p.pathPoints[i + 1].Position) < 0.05f, $"{name} leg {i} end");
            }
            var end = Vector3.Distance(p.pathPoints[^1].Position, hero);
            // Over 1 keeps the enemy from ending inside the hero, under the shortest reach lets it
            // attack.
            Assert.True(end is > 1f && end < reach, $"{name} ends {end} from the hero");
            // The last steps come from the side the swipe of that name strikes towards, as the hero turns.
            var side = p.pathPoints[^1].Position - hero;
            // The offset from hero to path end must lie within 45 degrees of the named axis. An
            // offset of (3, 0, 1) passes as Right since 3 > 1, while (2, 0, 2) passes for no name.
            // "Dawn" is the name used for negative Z, and an unknown name fails.
            var facing = p.pathName switch
            {
                "Right" => side.X > MathF.Abs(side.Z), "Left" => -side.X > MathF.Abs(side.Z),
                "Up" => side.Z > MathF.Abs(side.X), "Dawn" => -side.Z > MathF.Abs(side.X), _ => false,
            };
            Assert.True(facing, $"{name} ({p.pathName}) ends at {side}");
            // Enemies appear away from the hero, not at its feet.
            Assert.True(Vector3.Distance(p.GetSpawnLine(), hero) > 5f, $"{name} starts too near");
        }
    }

    [Fact]
    public void EveryShippedWaveNamesPathsOfItsOwnSceneAndTheTestSceneSendsEveryEnemyKind()
    {
        using var w = new GameWorld();
        var configs = new[] { "GlobalWaveConfig", "TestWaveConfig" }.Select(n => w.World.Content.LoadAsset<GlobalWaveConfig>(n)).ToList();
        var waves = configs.SelectMany(c => c.WavePacks).SelectMany(p => p.list).Distinct().ToList();
        // Every scene but the development one is reached in play.
        Assert.Equal(ScenePaths.BattleScenes.Where(s => s != "Test").Order(),
            configs[0].WavePacks.SelectMany(p => p.list).Select(x => x.SceneName.ToString()).Distinct().Order());
        // Grouped by scene, so each scene is loaded once and its slots are checked against the
        // path names found in it.
        foreach (var scene in waves.GroupBy(x => x.SceneName))
        {
            w.World.Scenes.LoadNow(scene.Key.ToString());
            var names = Instances.FindComponents<PathEnemyes>().Select(p => p.Object.Name).ToHashSet();
            foreach (var slot in scene.SelectMany(x => x.enemyLine.Select(s => (x.NameWave, nameSpawn: s.NameSpawn))))
                Assert.True(names.Contains(slot.nameSpawn ?? ""), $"{slot.NameWave} ({scene.Key}) names '{slot.nameSpawn}', not a path there");
        }
        // Assert.Single also demands that the test config holds exactly one wave over all its
        // packs.
        var test = Assert.Single(configs[1].WavePacks.SelectMany(p => p.list));
        Assert.Equal("Test", test.SceneName);
        // The Test scene shows every kind there is, so a new kind is on screen at once with --scene Test.
        Assert.Equal(ShippedContent.EnemyKinds(), test.enemyLine.Select(s => s.prefab!.Name).Distinct().Order(StringComparer.Ordinal));
    }
}
