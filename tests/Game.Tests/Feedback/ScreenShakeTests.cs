/*
 * Checks how trauma, a value from 0 to 1, turns into a camera shake: kicks, listed pool spawns and
 * kill blows raise it, time drains it, and the view offset follows from it. World builds a camera
 * and a two-tag pool on hand-written settings, so expected values can be worked out from Settings.
 * The last test reads the shipped BattleShake asset instead.
 */
using System.Numerics;
using Engine.Rendering;
using Game.Feedback;
using Game.Tests.Bonuses;

namespace Game.Tests.Feedback;

public class ScreenShakeTests
{
    private static ScreenShakeSettings Settings() => new()
    {
        MaxOffset = 0.5f, Decay = 2f, Frequency = 20f, KillBlow = 0.3f,
        OnPoolSpawn = { new ScreenShakeSettings.PoolShake { tag = PoolTag.FireBallExplosion, trauma = 0.7f } },
    };

    private static (GameWorld w, CameraView view, ScreenShake shake, GameObjectPool pool) World()
    {
        var w = new GameWorld();
        // Only the first tag is listed in Settings; the second is there to show that unlisted
        // spawns leave the camera still.
        var pool = PoolFixture.Make(w, (PoolTag.FireBallExplosion, PoolFixture.Counted("Blast"), 1), (PoolTag.EnemyHit, PoolFixture.Counted("Spark"), 1));
        var cam = new SceneObject("Camera");
        cam.Transform.Position = new Vector3(0, 10, -10);
        var view = cam.AddComponent<CameraView>();
        var shake = cam.AddComponent<ScreenShake>();
        shake.settings = Settings();
        w.Host.Frame();
        return (w, view, shake, pool);
    }

    [Fact]
    public void AKickMovesTheViewNotTheCameraAndDiesDownToStillness()
    {
        var (w, view, shake, _) = World();
        using var _w = w;
        // Trauma 0.5 squares to 0.25, and times the largest offset 0.5 that allows 0.125 on each
        // axis, or about 0.177 in length.
        shake.Kick(0.5f);
        var largest = 0f;
        var moved = false;
        // Trauma 0.5 drains at 2 a second: a quarter of a second, then a frame to set the view still.
        for (var i = 0; i < 15; i++)
        {
            w.Host.Frame();
            largest = MathF.Max(largest, view.ShakeOffset.Length());
            moved |= view.ShakeOffset != Vector3.Zero;
            // The shake must stay out of the transform; it appears only in ViewPosition, so code
            // reading the camera's position sees no jitter.
            Assert.Equal(new Vector3(0, 10, -10), view.Transform.Position);
            Assert.Equal(view.Transform.Position + view.ShakeOffset, view.ViewPosition);
        }
        Assert.True(moved);
        // Never more than trauma squared times the largest offset, on each of the two axes.
        Assert.InRange(largest, 1e-3f, 0.25f * 0.5f * MathF.Sqrt(2f));
        w.Host.Frame(2);
        Assert.Equal(0f, shake.Trauma);
        Assert.Equal(Vector3.Zero, view.ShakeOffset);
        Assert.Equal(view.Transform.Position, view.ViewPosition);
    }

    [Fact]
    public void KicksAddUpToFullTraumaAtMost()
    {
        var (w, _, shake, _) = World();
        using var _w = w;
        shake.Kick(0.6f);
        shake.Kick(0.6f);
        // 0.6 + 0.6 would be 1.2 and is capped at 1.
        Assert.Equal(1f, shake.Trauma);
        // A negative kick is ignored and does not calm the shake.
        shake.Kick(-1f);
        Assert.Equal(1f, shake.Trauma);
        // Stronger blows shake longer: full trauma lasts half a second at this decay.
        w.Host.RunSeconds(0.4f);
        // After 0.4 seconds 1 - 0.4 × 2 = 0.2 is left; the next 0.15 seconds could drain 0.3, and
        // the value stops at 0.
        Assert.True(shake.Trauma > 0);
        w.Host.RunSeconds(0.15f);
        Assert.Equal(0f, shake.Trauma);
    }

    [Fact]
    public void OnlyThePooledEffectsTheSettingsNameShakeTheCamera()
    {
        var (w, _, shake, pool) = World();
        using var _w = w;
        pool.SpawnObjectPool(PoolTag.EnemyHit, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(0f, shake.Trauma);
        pool.SpawnObjectPool(PoolTag.FireBallExplosion, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(0.7f, shake.Trauma);
        shake.KillBlow();
        // The kill blow adds its 0.3 to the 0.7 already there.
        Assert.Equal(1f, shake.Trauma);
    }

    [Fact]
    public void TheShippedScenesHeroHurtExplosionsAndTheFireballsBlastAllShake()
    {
        using var w = new GameWorld();
        var s = w.World.Content.LoadAsset<ScreenShakeSettings>("BattleShake");
        // A listed tag with zero trauma would not shake anything, so it does not count.
        var tags = s.OnPoolSpawn.Where(e => e.trauma > 0).Select(e => e.tag).ToList();
        Assert.Contains(PoolTag.HeroHit, tags);
        Assert.Contains(PoolTag.HeroTapExplosion, tags);
        Assert.Contains(PoolTag.FireBallExplosion, tags);
        Assert.True(s.KillBlow > 0);
    }
}
