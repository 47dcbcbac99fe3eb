/*
 * Tests how PoolParticlesActive plays the effects of a handed-out copy and switches the copy off
 * after timeParticle seconds of game time. Each test takes a copy from the pool, advances the
 * clock to just before and just after the expected moment, and checks whether the copy is still
 * on. The pools hold a single copy, so a second request returns the same object; this shows which
 * timers survive a repeated hand-out and which end when the copy is switched off.
 */
using System.Numerics;
using Engine.Content;
using Engine.Effects;

namespace Game.Tests.Bonuses;

public class PoolParticlesActiveTests
{
    // The effect does not play on its own, so a playing one shows the hand-out started it.
    private static Template Effect(float seconds) => Template.FromCode("Fx", root =>
    {
        root.AddComponent<ParticleEffect>().Settings = new ParticleEffectSettings { Burst = 4, Duration = 5, PlayOnEnable = false };
        root.AddComponent<PoolParticlesActive>().timeParticle = seconds;
    });

    /// <summary>
    /// The caller owns the returned world and must dispose it, hence the using (w) blocks in the
    /// tests.
    /// </summary>
    private static (GameWorld w, GameObjectPool pool) Make(float seconds = 0.5f)
    {
        var w = new GameWorld();
        return (w, PoolFixture.Make(w, (PoolTag.HeroHit, Effect(seconds), 1)));
    }

    private static SceneObject Spawn(GameObjectPool pool) =>
        pool.SpawnObjectPool(PoolTag.HeroHit, Vector3.Zero, Quaternion.Identity)!;

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.25f)]
    public void AHandedOutEffectPlaysAndSwitchesOffAfterItsTime(float seconds)
    {
        var (w, pool) = Make(seconds);
        using (w)
        {
            var fx = Spawn(pool);
            var comp = fx.GetComponent<PoolParticlesActive>()!;
            Assert.Same(fx.GetComponent<ParticleEffect>(), comp.particle);
            // Duration is 5 seconds, longer than either tested time, so the later switch-off comes
            // from timeParticle and not from the effect finishing.
            Assert.True(comp.particle!.IsPlaying);
            w.Host.RunGameSeconds(seconds - 0.05f);
            Assert.True(fx.ActiveSelf);
            w.Host.RunGameSeconds(0.1f);
            Assert.False(fx.ActiveSelf);
        }
    }

    [Fact]
    public void AHandOutPlaysTheEffectsOfItsChildrenToo()
    {
        using var w = new GameWorld();
        ParticleEffect? raised = null;
        var fx = Template.FromCode("FxRaised", root =>
        {
            // Five seconds keep the copy on throughout the test, so the second request finds it
            // still active.
            root.AddComponent<PoolParticlesActive>().timeParticle = 5f;
            var child = new SceneObject(root.World, "Sparks");
            child.SetParent(root, keepWorldPose: false);
            // The effect sits on the child and the root has none, so playing it requires a search
            // below the root.
            raised = child.AddComponent<ParticleEffect>();
            raised.Settings = new ParticleEffectSettings { Burst = 4, Duration = 0.1f, PlayOnEnable = false };
        });
        var pool = PoolFixture.Make(w, (PoolTag.EnemyHit, fx, 1));
        var obj = pool.SpawnObjectPool(PoolTag.EnemyHit, Vector3.Zero, Quaternion.Identity)!;
        var sparks = obj.FindChild("Sparks")!.GetComponent<ParticleEffect>()!;
        Assert.True(sparks.IsPlaying);
        // Handed out again while still switched on: the child, done by now, starts over as well.
        w.Host.RunGameSeconds(1.3f);
        Assert.True(obj.ActiveSelf);
        Assert.False(sparks.IsPlaying);
        pool.SpawnObjectPool(PoolTag.EnemyHit, Vector3.Zero, Quaternion.Identity);
        Assert.True(sparks.IsPlaying);
    }

    [Fact]
    public void TheTimerStandsStillWhileGameTimeIsStopped()
    {
        var (w, pool) = Make();
        using (w)
        {
            Time.TimeScale = 0;
            var fx = Spawn(pool);
            // Ten seconds pass with game time stopped, and none of them may count towards the 0.5
            // second timer.
            w.Host.RunSeconds(10);
            Assert.True(fx.ActiveSelf);
            Time.TimeScale = 1;
            w.Host.RunGameSeconds(0.45f);
            Assert.True(fx.ActiveSelf);
            w.Host.RunGameSeconds(0.1f);
            Assert.False(fx.ActiveSelf);
        }
    }

    [Fact]
    public void TakenAgainWhileOnTheEarliestTimerSwitchesItOff()
    {
        var (w, pool) = Make();
        using (w)
        {
            var fx = Spawn(pool);
            w.Host.RunGameSeconds(0.3f);
            Assert.Same(fx, Spawn(pool));
            // By now 0.55 seconds have passed since the first hand-out but 0.25 since the second.
            // The copy is off, so a repeat request while it is on does not cancel the first timer.
            w.Host.RunGameSeconds(0.25f);
            Assert.False(fx.ActiveSelf);
        }
    }

    [Fact]
    public void PutAwayByItsObjectSwitchingOffTheNextHandOutGetsItsFullTime()
    {
        var (w, pool) = Make();
        using (w)
        {
            var fx = Spawn(pool);
            w.Host.RunGameSeconds(0.3f);
            fx.SetActive(false);
            Assert.Same(fx, Spawn(pool));
            // A timer left from the first hand-out would have fired 0.2 seconds into this one.
            // Still being on after 0.4 shows that switching the object off ended it.
            w.Host.RunGameSeconds(0.4f);
            Assert.True(fx.ActiveSelf);
            w.Host.RunGameSeconds(0.15f);
            Assert.False(fx.ActiveSelf);
        }
    }

    [Fact]
    public void SwitchingOffEndsTheTimerSoTheNextHandOutGetsItsFullTime()
    {
        var (w, pool) = Make();
        using (w)
        {
            var fx = Spawn(pool);
            w.Host.RunGameSeconds(0.2f);
            // Here the copy is put away through the pool interface, which must stop the effect as
            // well as the timer.
            fx.GetComponent<PoolParticlesActive>()!.SwithedActiveObject();
            Assert.False(fx.ActiveSelf);
            Assert.False(fx.GetComponent<ParticleEffect>()!.IsPlaying);
            Spawn(pool);
            // A surviving first timer would fire 0.3 seconds after the new hand-out, so being on
            // at 0.45 rules it out; the new timer ends at 0.5.
            w.Host.RunGameSeconds(0.45f);
            Assert.True(fx.ActiveSelf);
            w.Host.RunGameSeconds(0.1f);
            Assert.False(fx.ActiveSelf);
        }
    }
}
