/*
 * Walks through the shipped scenes and templates and checks that the feedback components are
 * present and wired up. Scenes are loaded one after another and judged by their camera; templates
 * are created, sorted by the controller they carry, checked and destroyed. The messages name the
 * scene or template, since one test covers many.
 */
using Engine.Content;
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
        // Scene names come from the enum, and those without a scene file are skipped.
        var scenes = Enum.GetNames<LevelSceneNames>().Where(n => w.World.Content.HasFile(ContentKind.Scenes, n)).ToList();
        // Keeps the loop from passing with nothing to check if the list comes out empty.
        Assert.Contains("LevelVillage", scenes);
        foreach (var name in scenes)
        {
            w.World.Scenes.LoadNow(name);
            var cam = Instances.FindComponent<CameraView>();
            Assert.True(cam != null, $"{name}: no camera");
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
            var obj = Instances.Create(w.World.Content.LoadTemplate(name));
            if (obj.GetComponent<EnemyController>() != null)
            {
                enemies++;
                // Having the component is not enough: settings and body must be assigned too, or
                // the pattern doesn't match.
                Assert.True(obj.GetComponent<HitFlash>() is { settings: not null, body: not null }, $"{name}: no hit flash");
                Assert.True(obj.GetComponent<DamageReport>() != null, $"{name}: blows show no numbers");
                Assert.True(obj.GetComponent<BlobShadow>()?.follow != null, $"{name}: no shadow under the body");
            }
            if (obj.GetComponent<HeroController>() != null)
            {
                heroes++;
                // A hero only needs the shadow component, while an enemy's shadow must also have
                // its follow target set.
                Assert.True(obj.GetComponent<BlobShadow>() != null, $"{name}: no shadow");
                Assert.True(obj.GetComponent<WeaponTrail>()?.tip != null, $"{name}: no weapon trail");
            }
            // Removes the object at once, so the templates don't pile up in the world during the
            // loop.
            Instances.DestroyNow(obj);
        }
        // Fails if templates are no longer recognised as enemies or heroes, in which case the
        // checks above would be skipped unnoticed.
        Assert.True(enemies >= 3 && heroes >= 2, $"{enemies} enemies and {heroes} heroes looked at");
    }
}
