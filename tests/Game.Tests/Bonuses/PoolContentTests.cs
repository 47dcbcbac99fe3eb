/*
 * Loads a template and a scene from JSON to check that pool entries and effect settings reach the
 * components' fields by name, and that the loaded pool then hands out a working effect. Renaming a
 * field or enum value used in this JSON would break content of the same form.
 */
using System.Numerics;
using Engine.Effects;
using TestSupport;

namespace Game.Tests.Bonuses;

public class PoolContentTests
{
    [Fact]
    public void PoolEntriesAreTheComponentsFieldsInAScene()
    {
        using var content = new TempContent()
            .Write("templates", "HitSpark", """
                { "name": "HitSpark", "components": [
                  { "$type": "ParticleEffect", "Settings": { "Burst": 6, "Duration": 0.3, "PlayOnEnable": false } },
                  { "$type": "PoolParticlesActive", "timeParticle": 0.25 } ] }
                """)
            .Write("scenes", "Battle", """
                { "objects": [ { "name": "Pool", "components": [ { "$type": "GameObjectPool", "Pools": [
                  { "tag": "EnemyHit", "template": "HitSpark", "size": 2 },
                  { "tag": "HeroHit", "template": "HitSpark", "size": 1 } ] } ] } ] }
                """);
        // The game assembly is passed in so that "$type" names such as GameObjectPool can be
        // resolved.
        using var host = content.Host(typeAssemblies: typeof(Core).Assembly);
        host.World.Scenes.LoadNow("Battle");
        host.Frame();

        var pool = GameObjectPool.Instanse!;
        Assert.Equal(2, pool.poolDictionary[PoolTag.EnemyHit].Count);
        Assert.Single(pool.poolDictionary[PoolTag.HeroHit]);
        var fx = pool.SpawnObjectPool(PoolTag.EnemyHit, new Vector3(0, 1, 0), Quaternion.Identity)!;
        Assert.Equal("HitSpark", fx.Name);
        // PlayOnEnable is false in the template, so the hand-out must have started the effect.
        Assert.True(fx.GetComponent<ParticleEffect>()!.IsPlaying);
        Assert.Equal(0.25f, fx.GetComponent<PoolParticlesActive>()!.timeParticle);
        // 0.3 seconds is past the 0.25 read from JSON, so the copy has switched itself off.
        host.RunGameSeconds(0.3f);
        Assert.False(fx.ActiveSelf);
    }
}
