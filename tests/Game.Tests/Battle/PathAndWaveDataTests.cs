/*
 * Pins down the rules of the data that sends enemies out: how a path builds its routes and caches
 * its length, how a wave orders its slots, how a pack draws a wave, how progress picks a scene,
 * and how a slot finds its path. The path tests run on a small walled square and build their paths
 * in code; the scene and slot tests use shipped content.
 */
using System.Numerics;
using Engine.Navigation;

namespace Game.Tests.Battle;

public class PathAndWaveDataTests
{
    // A 20 x 20 square with a wall across the middle; routes bend around it.
    private static NavArea Square() => new(new NavRegion(
        new[] { new Vector2(-10, -10), new Vector2(10, -10), new Vector2(10, 10), new Vector2(-10, 10) },
        new[] { new[] { new Vector2(-6, -0.5f), new Vector2(6, -0.5f), new Vector2(6, 0.5f), new Vector2(-6, 0.5f) } }));

    /// <summary>
    /// The area is installed before a test makes its paths, as their routes are worked out on it.
    /// </summary>
    private static GameWorld WithArea()
    {
        var w = new GameWorld();
        w.World.GetSystem<NavigationSystem>().SetArea(Square());
        return w;
    }

    [Fact]
    public void APathKeepsOnlyItsCompleteRoutesInOrder()
    {
        using var w = WithArea();
        var a = new Vector3(-8, 0, -8);
        var b = new Vector3(0, 0, 8);
        var c = new Vector3(8, 0, 8);
        var full = TestPaths.Make("full", a, b, c);
        Assert.Equal(2, full.paths.Count);
        Assert.Equal(a, full.paths[0].Corners[0]);
        Assert.Equal(b, full.paths[0].Corners[^1]);
        Assert.True(full.paths[0].Corners.Count > 2); // around the wall
        var off = TestPaths.Make("off", a, new Vector3(0, 0, 30), c);
        Assert.Empty(off.paths); // a→off-area is partial, off-area→c starts outside
        var single = TestPaths.Make("single", a);
        Assert.Empty(single.paths);
        // One point gives no route, yet the spawn position is still that point.
        Assert.Equal(a, single.GetSpawnLine());
    }

    [Fact]
    public void DistanceIsComputedOnceUntilZeroIsWritten()
    {
        using var w = WithArea();
        var path = TestPaths.Make("p", new Vector3(-8, 0, 8), new Vector3(8, 0, 8));
        // From x = -8 to x = 8 along z = 8, clear of the wall, so the route is straight and 16
        // long.
        Assert.Equal(16f, path.Distance, 3);
        // A changed area does not matter while the length is cached.
        w.World.GetSystem<NavigationSystem>().SetArea(new NavArea(new NavRegion(new[] { new Vector2(-10, 5), new Vector2(10, 5), new Vector2(10, 10), new Vector2(-10, 10) })));
        path.pathPoints[1].Position = new Vector3(0, 0, 8);
        Assert.Equal(16f, path.Distance, 3);
        // Writing a value other than zero neither replaces the cached length nor logs anything.
        path.Distance = 5;
        Assert.Equal(16f, path.Distance, 3);
        Assert.Equal(0, w.World.Log.Count("!"));
        // Zero drops the cache and logs one "!" line. The next read measures the moved point: from
        // x = -8 to x = 0 is 8.
        path.Distance = 0;
        Assert.Equal(1, w.World.Log.Count("!"));
        Assert.Equal(8f, path.Distance, 3);
    }

    [Fact]
    public void SlotsComeOutByTimeKeepingListOrderForEqualTimes()
    {
        var wave = new Wave();
        EnemySlot Slot(float t, string name)
        {
            var s = new EnemySlot { TimeSpawn = t };
            s.SetNameSpawn(name);
            return s;
        }
        wave.enemyLine.AddRange(new[] { Slot(3, "A"), Slot(1, "B"), Slot(1, "C") });
        // B and C share time 1 and keep their list order, so the sort must be stable. The wave's
        // own list stays as it was written.
        Assert.Equal(new[] { "B", "C", "A" }, wave.GetSlot().Select(s => s.NameSpawn));
        Assert.Equal(new[] { "A", "B", "C" }, wave.enemyLine.Select(s => s.NameSpawn));
    }

    [Theory]
    [InlineData(1, new[] { 0 })]
    [InlineData(2, new[] { 0 })]
    [InlineData(3, new[] { 0, 1 })]
    [InlineData(5, new[] { 0, 1, 2, 3 })]
    public void APackNeverYieldsItsLastWaveOfTwoOrMore(int count, int[] possible)
    {
        using var w = new GameWorld(seed: 7);
        var pack = new WavesPack();
        for (var i = 0; i < count; i++) pack.list.Add(new Wave { NameWave = i.ToString() });
        // With 400 draws from a fixed seed, each index that can come up does so. A pack of 5 gives
        // 0 to 3 and never 4, while a pack of 1 has to give its only wave.
        var seen = Enumerable.Range(0, 400).Select(_ => int.Parse(pack.GetWave().NameWave)).Distinct().Order().ToArray();
        Assert.Equal(possible, seen);
    }

    [Fact]
    public void TheLevelListSkipsTheTutorialAndLevelsCycle()
    {
        using var w = new GameWorld();
        w.Boot();
        var manager = (GameSceneManager)Core.SceneManager;
        WavesPack Pack(string name, bool tutorial, string scene) =>
            new() { list = { new Wave { NameWave = name, isTutorial = tutorial, SceneName = scene } } };
        var config = new GlobalWaveConfig();
        config.WavePacks.AddRange(new[]
        {
            Pack("A", false, "LevelVillage"), Pack("T", true, "Test"),
            Pack("B", false, "LevelSnow"), Pack("C", false, "LevelGreen"),
        });
        manager.wavesConfig = config;
        Assert.Equal(new[] { "A", "B", "C" }, manager.GetWaveList().Select(x => x.NameWave));
        Assert.Equal("T", manager.GetTutorWave()!.NameWave);
        var user = Core.PlayerSave.GetUser();
        // Progress is ignored until the tutorial is done: even at 7 the tutorial's scene is
        // chosen.
        user.LevelsComplited = 7;
        Assert.Equal("Test", manager.GetCurrentLevelSceneName());
        user.IsTutorComplited = true;
        // The query is lazy, so each level is written to the profile just before its scene is
        // read, during the assert. Level 2 gives B, as the tutorial pack is not counted, and level
        // 4 wraps round the three packs to A.
        var scenes = new[] { 1, 2, 3, 4 }.Select(l => { user.LevelsComplited = l; return manager.GetCurrentLevelSceneName(); });
        Assert.Equal(new[] { "LevelVillage", "LevelSnow", "LevelGreen", "LevelVillage" }, scenes);
    }

    [Fact]
    public void ASlotCachesItsPathWithinASceneAndLooksAgainAfterAReload()
    {
        using var w = new GameWorld();
        w.World.Scenes.LoadNow("LevelVillage");
        var slot = new EnemySlot();
        slot.SetNameSpawn("PathRight");
        var first = slot.Spawn!;
        Assert.Same(first, slot.Spawn);
        // Once renamed, the object can no longer be found as PathRight, so getting the same path
        // again proves that no search was made.
        Instances.FindByName("PathRight")!.Name = "Renamed";
        Assert.Same(first, slot.Spawn); // cached: no second look-up
        // Loading again replaces the scene's objects, so the slot has to drop its cached path and
        // find the living one.
        w.World.Scenes.LoadNow("LevelVillage");
        var second = slot.Spawn!;
        Assert.NotSame(first, second);
        Assert.True(second.IsAlive);
        // A new name also makes the slot look again, though the scene is unchanged.
        slot.SetNameSpawn("PathLeft");
        Assert.Equal("PathLeft", slot.NameSpawn);
        Assert.Equal("Left", slot.Spawn!.pathName);
    }
}
