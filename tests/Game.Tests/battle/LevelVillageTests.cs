using Engine.Navigation;

namespace Game.Tests.Battle;

public class LevelVillageTests
{
    [Fact]
    public void EveryPathOfTheVillageHasCompleteRoutesBetweenAllItsPoints()
    {
        using var w = new GameWorld();
        w.World.Scenes.LoadNow("LevelVillage");
        var paths = Instances.FindComponents<PathEnemyes>();
        Assert.Equal(new[] { "Dawn", "Left", "Right", "Up" }, paths.Select(p => p.pathName).Order());
        foreach (var p in paths)
        {
            Assert.Equal(p.pathPoints.Count - 1, p.paths.Count);
            Assert.All(p.paths, r => Assert.Equal(NavRouteStatus.Complete, r.Status));
            // The last point stands close to the hero's spot at the origin.
            Assert.InRange(p.pathPoints[^1].Position.Length(), 1f, 2.5f);
        }
        // The battle's fixed points: the fireball's launch point and the screen health bar.
        Assert.NotNull(Instances.FindWithTag("RootMagic"));
        Assert.NotNull(Instances.FindWithTag("Slider")?.GetComponent<Engine.UI.UISlider>());
        // The left road bends around the fence in its way.
        var left = paths.Single(p => p.pathName == "Left");
        Assert.True(left.paths[1].Corners.Count > 2);
    }

    [Fact]
    public void ThePoolHandsOutEveryConfiguredEffect()
    {
        using var w = new GameWorld();
        w.World.Scenes.LoadNow("LevelVillage");
        w.Host.Frame();
        var pool = GameObjectPool.Instanse!;
        foreach (var tag in new[] { PoolTag.EnemyHit, PoolTag.HeroHit, PoolTag.HeroImmortalFx })
        {
            var fx = pool.SpawnObjectPool(tag, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
            Assert.NotNull(fx);
            Assert.True(fx!.ActiveSelf);
        }
        Assert.DoesNotContain(w.World.Log.Lines, l => l.Contains("отсутствует такой префаб"));
    }
}
