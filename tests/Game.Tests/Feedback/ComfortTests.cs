/*
 * Sets the Comfort levels for shake, hit stop and flashes and measures how far each effect follows
 * them. The first test builds bare components with fixed settings, so its expected numbers can be
 * worked out by hand. The second strikes an arena enemy with flashes at zero.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Game.Feedback;
using Game.Hud;

namespace Game.Tests.Feedback;

public class ComfortTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void TheShakeTheHitStopAndTheFlashesFollowTheirLevels(float level)
    {
        using var w = new GameWorld();
        var cam = new SceneObject("Camera");
        var view = cam.AddComponent<CameraView>();
        var shake = cam.AddComponent<ScreenShake>();
        shake.settings = new ScreenShakeSettings { MaxOffset = 0.5f, Decay = 0.1f, Frequency = 7f };
        var stop = new SceneObject("Stop").AddComponent<HitStop>();
        stop.settings = new HitStopSettings { KillSeconds = 0.5f, Scale = 0.1f };
        var flashImage = new SceneObject("Flash").AddComponent<UIImage>();
        var fader = flashImage.Object.AddComponent<ImageFader>();
        fader.image = flashImage;
        w.Host.Frame();
        Comfort.Shake = Comfort.HitStop = Comfort.Flashes = level;

        // The longest possible offset, with both axes at MaxOffset: about 0.707. At level 0.5 the
        // largest offset seen must lie between about 0.21 and 0.35.
        var full = MathF.Sqrt(2f) * 0.5f;
        shake.Kick(1f);
        var largest = 0f;
        for (var i = 0; i < 20; i++)
        {
            w.Host.Frame();
            largest = MathF.Max(largest, view.ShakeOffset.Length());
        }
        // The same trauma, the offset scaled by the level (the wobble reaches near its peak in 20 frames).
        Assert.InRange(largest, level * full * 0.6f, level * full + 1e-5f);

        stop.Kill(false);
        var held = 0;
        // KillSeconds of 0.5 is 30 frames at full level and 15 at half, give or take one for
        // rounding. The limit of 200 ends the loop if the hold is never released.
        while (stop.Holding && held < 200) { w.Host.Frame(); held++; }
        Assert.InRange(held, (int)(level * 30) - 1, (int)(level * 30) + 1);
        // At level zero the kill must not count as a stop at all, rather than as one of no length.
        Assert.Equal(level > 0 ? 1 : 0, stop.Stops);

        fader.SetAlpha(0.8f);
        Assert.Equal(0.8f * level, flashImage.Color.A / 255f, 1);
    }

    [Fact]
    public void AStruckEnemyFlashesOnlyAsMuchAsTheFlashLevelAllows()
    {
        using var arena = new Game.Tests.Enemies.EnemyArena([new(0, 0, 20), new(0, 0, -20)], withHero: false);
        var enemy = arena.Spawn("EnemyWalker");
        arena.Host.Frame();
        var parts = enemy.Object.FindChild("Body")!.GetComponentsInChildren<ShapeVisual>(true);
        // The colours are copied out before the blow, since the flash would work on these same
        // shapes.
        var own = parts.Select(p => p.Color).ToList();
        Comfort.Flashes = 0f;
        enemy.OnGetHit.Invoke(5);
        arena.Host.Frame();
        // The flash still runs at level zero; the level takes away its tint, not its state.
        Assert.True(enemy.GetComponent<HitFlash>()!.Flashing);
        Assert.Equal(own, parts.Select(p => p.Color));
    }
}
