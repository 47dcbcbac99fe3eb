/*
 * Loads the shipped content headlessly and checks that the battle's feedback parts are attached
 * and configured. The first test walks the battle scenes and inspects the camera, the second makes
 * one copy of each template and inspects enemies and heroes, and the third looks into the effect
 * pool of each battle scene. The tests share no state: each makes its own world and disposes it.
 * Failure messages carry the scene or template name, because one test covers many of them.
 */
using Engine.Content;
using Engine.Effects;
using Engine.Rendering;
using Game.Feedback;

namespace Game.Tests.Feedback;

/// <summary>Every shipped battle scene, enemy and hero carries the battle's feedback.</summary>
public class FeedbackContentTests
{
    [Fact]
    public void EveryBattleSceneCameraFramesShakesAndShowsNumbers()
    {
        using var w = new GameWorld();
        var scenes = ShippedContent.BattleScenes().ToList();
        // Guards the loop below: with an empty scene list it would check nothing and still pass.
        Assert.Contains("LevelVillage", scenes);
        foreach (var name in scenes)
        {
            w.World.Scenes.LoadNow(name);
            var cam = Instances.FindComponent<CameraView>();
            Assert.True(cam != null, $"{name}: no camera");
            // The null-conditional makes one assertion cover two failures, a missing component and
            // a component without its settings asset.
            Assert.True(cam!.GetComponent<CameraFraming>()?.settings != null, $"{name}: the camera has no framing");
            Assert.True(cam.GetComponent<ScreenShake>()?.settings != null, $"{name}: the camera has no shake");
            Assert.True(cam.GetComponent<DamageNumbers>()?.settings != null, $"{name}: the camera shows no damage numbers");
        }
    }

    [Fact]
    public void EveryEnemyFlashesReportsItsBlowsAndCastsAShadowAndEveryHeroTrailsItsWeapon()
    {
        using var w = new GameWorld();
        var enemies = 0;
        var heroes = 0;
        foreach (var name in w.World.Content.Names(ContentKind.Templates))
        {
            // A template is judged by the controller its copy carries, not by its name, so
            // templates with neither controller pass through unchecked.
            var obj = Instances.Create(w.World.Content.LoadTemplate(name));
            if (obj.GetComponent<EnemyController>() != null)
            {
                enemies++;
                Assert.True(obj.GetComponent<HitFlash>() is { settings: not null, body: not null }, $"{name}: no hit flash");
                Assert.True(obj.GetComponent<DamageReport>() != null, $"{name}: blows show no numbers");
                // An enemy's shadow must also have a body part to follow; for a hero the component
                // alone is enough.
                Assert.True(obj.GetComponent<BlobShadow>()?.follow != null, $"{name}: no shadow under the body");
            }
            if (obj.GetComponent<HeroController>() != null)
            {
                heroes++;
                Assert.True(obj.GetComponent<BlobShadow>() != null, $"{name}: no shadow");
                Assert.True(obj.GetComponent<WeaponTrail>()?.tip != null, $"{name}: no weapon trail");
            }
            // Removes the copy at once, so that copies do not pile up in the world while the loop
            // goes on.
            Instances.DestroyNow(obj);
        }
        // Proves the loop met real units; if the controllers were no longer found, the checks
        // above would be skipped in silence.
        Assert.True(enemies >= 3 && heroes >= 2, $"{enemies} enemies and {heroes} heroes looked at");
    }

    // At battle distance a world unit is some 30 pixels of a 1280×720 window: smaller dots than
    // this read as noise, not as an effect.
    private const float ReadableSize = 0.3f;

    [Fact]
    public void EveryPoolTagOfEveryBattleSceneShowsSomethingLargeEnoughToSee()
    {
        using var w = new GameWorld();
        foreach (var scene in ShippedContent.BattleScenes())
        {
            w.World.Scenes.LoadNow(scene);
            w.Host.Frame();
            var pool = GameObjectPool.Instanse!;
            foreach (var tag in Enum.GetValues<PoolTag>().Where(t => t != PoolTag.None))
            {
                // A tag missing from the dictionary and a tag with an empty queue both fail here,
                // which also makes the Peek below valid.
                Assert.True(pool.poolDictionary.TryGetValue(tag, out var copies) && copies.Count > 0, $"{scene}: no {tag} in the pool");
                // Peek looks at a copy without taking it out of the pool.
                var look = copies.Peek();
                var shape = look.GetComponentsInChildren<ShapeVisual>(true).Any(v => v.Color.A > 0 && v.Size.X >= ReadableSize);
                // The largest dot an effect reaches is its upper start size times its growth: 0.2
                // with SizeOverLife 2 counts as 0.4 and passes, while with SizeOverLife 0.5 it
                // stays 0.2, because shrinking is ignored. Effects that emit nothing or start
                // fully transparent are left out, and with none left the result is 0.
                var largest = look.GetComponentsInChildren<ParticleEffect>(true)
                    .Select(e => e.ActiveSettings)
                    .Where(s => (s.Burst > 0 || s.Rate > 0) && s.StartColor.A > 0)
                    .Select(s => s.Size.Y * MathF.Max(1f, s.SizeOverLife))
                    .DefaultIfEmpty(0f).Max();
                Assert.True(shape || largest >= ReadableSize, $"{scene}: {tag} shows nothing larger than {largest:0.00}");
            }
        }
    }
}
