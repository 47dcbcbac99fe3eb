/*
 * Loads battle scenes into a GameWorld, lets a few frames run, then reads the live components to
 * check road arrows, perk-slot locks, enemy silhouettes and the hero's fade. Most tests go through
 * Battle, which fixes the hero's level before the scene loads. The tests that must edit an asset
 * first, or need only a template, set up the world themselves. Lookups go through the static
 * Instances, so each test reads them while its own world is alive and disposes that world at the
 * end.
 */
using System.Numerics;
using Engine.Content;
using Engine.Rendering;
using Game.Feedback;
using Game.Perks;

namespace Game.Tests.Feedback;

/// <summary>What a battle tells the player at a glance: which swipe strikes which road, locked perks, enemies behind the hero.</summary>
public class BattleReadingTests
{
    /// <summary>
    /// A scene gives a row only if its JSON file is found in the content directory, so a listed
    /// name without a file is left out and does not fail.
    /// </summary>
    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        var content = ContentPaths.FindContentDirectory();
        foreach (var scene in ShippedContent.BattleScenes())
            if (File.Exists(Path.Combine(content, "scenes", scene + ".json"))) data.Add(scene);
        return data;
    }

    /// <summary>
    /// The level is written between BootEmpty, which provides the player save, and LoadNow, so
    /// whatever reads it as the scene starts sees the chosen value. Three frames then let the
    /// components settle. The caller owns the returned world and must dispose it.
    /// </summary>
    private static GameWorld Battle(string scene, int heroLevel = 1)
    {
        var w = new GameWorld();
        w.BootEmpty();
        Core.PlayerSave.GetUser().CurrentHero.Level = heroLevel;
        w.World.Scenes.LoadNow(scene);
        w.Host.Frame(3);
        return w;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void EachRoadGetsAnArrowAlongItAndTheSignOfTheSwipeThatStrikesIt(string scene)
    {
        using var w = Battle(scene);
        var arrows = Instances.FindComponent<RoadArrows>()!;
        var hero = Instances.FindComponent<HeroController>()!;
        var settings = arrows.settings!;
        var paths = Instances.FindComponents<PathEnemyes>();
        // Without this count the loop below would pass on an empty list of arrows.
        Assert.Equal(paths.Count, arrows.Laid.Count);
        foreach (var (swipe, path, way) in arrows.Laid)
        {
            // The road is taken from the first attack setting of the swipe in the hero's profile,
            // so the arrow is held to what the swipe hits and not to where it was placed.
            Assert.Equal(hero.Params!.Profile.GetAttackSettings(swipe)!.Settings[0].PathName, path.GetPathName());
            // It points from the hero towards where that road's enemies come from.
            var spawn = path.GetSpawnLine() - hero.Transform.Position;
            // Height is dropped so only the direction on the ground counts. For a unit-length way,
            // a dot product above 0.5 means less than 60 degrees off.
            spawn.Y = 0;
            Assert.True(Vector3.Dot(way, Vector3.Normalize(spawn)) > 0.5f, $"{scene}: the {swipe} arrow points away from {path.Object.Name}");
            var root = Instances.FindByName($"RoadArrow{swipe}")!;
            Assert.Equal(3, root.GetComponentsInChildren<ShapeVisual>().Count);
        }
        // Texts are gathered from all UIText components, so this proves that each sign is present,
        // not where it stands.
        var signs = Instances.FindComponents<Engine.UI.UIText>().Select(t => t.Text).ToList();
        foreach (var (swipe, _, _) in arrows.Laid) Assert.Contains(settings.SignFor(swipe), signs);
    }

    /// <summary>
    /// In lockedAt a 0 means no lock and any other number is the level that opens the slot. From
    /// level 1 to 2 the second entry drops from 2 to 0 while the third stays 3.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0, 2, 3 })]
    [InlineData(2, new[] { 0, 0, 3 })]
    [InlineData(3, new[] { 0, 0, 0 })]
    public void LockedPerkSlotsShowTheLevelThatOpensThem(int level, int[] lockedAt)
    {
        using var w = Battle("LevelVillage", level);
        var slots = Instances.FindComponent<LockedPerkSlots>()!;
        Assert.Equal(lockedAt, slots.LockedAt);
        for (var i = 0; i < lockedAt.Length; i++)
        {
            Assert.Equal(lockedAt[i] > 0, slots.locks[i].ActiveInHierarchy);
            if (lockedAt[i] > 0) Assert.Equal($"LV {lockedAt[i]}", slots.levels[i].Text);
        }
    }

    [Fact]
    public void ASlotBeyondTheHerosPerksStaysEmptyWithNoLock()
    {
        using var w = new GameWorld();
        w.BootEmpty();
        var user = Core.PlayerSave.GetUser();
        user.CurrentHero.Level = 1;
        var hero = w.World.Content.LoadAsset<HeroList>("HeroList").Find(user.CurrentHeroId)!;
        var second = hero.HeroPerk[1].LVLUnlock;
        // Keeps perks 0 and 1 only. The cut comes after boot and before the scene loads, because
        // the slots are built from the hero's perks; Battle leaves no room for that step.
        hero.HeroPerk.RemoveRange(2, hero.HeroPerk.Count - 2);
        w.World.Scenes.LoadNow("LevelVillage");
        w.Host.Frame(3);

        var slots = Instances.FindComponent<LockedPerkSlots>()!;
        Assert.True(slots.locks.Count > 2, "the battle has a slot beyond the second perk");
        // With three slots this expects 0, the second perk's unlock level, 0. A slot with no perk
        // reports the same 0 as an open one.
        Assert.Equal([0, second, .. Enumerable.Repeat(0, slots.locks.Count - 2)], slots.LockedAt);
        Assert.False(slots.locks[2].ActiveInHierarchy);
    }

    [Fact]
    public void RunnersAreSmallerThanWalkersAndOfAnotherColour()
    {
        using var w = new GameWorld();
        (float Height, Color Head) Look(string template)
        {
            // Each template is created, measured and destroyed in turn, so the two enemies never
            // stand in the world together.
            var obj = Instances.Create(w.World.Content.LoadTemplate(template));
            var shapes = obj.FindChild("Body")!.GetComponentsInChildren<ShapeVisual>();
            // The height is the highest top edge among the body's shapes: position plus offset
            // plus half the size. Rotation and scale are not counted.
            var height = shapes.Max(s => s.Transform.Position.Y + s.Offset.Y + s.Size.Y / 2);
            var head = obj.FindChild("Body/Head")!.GetComponent<ShapeVisual>()!.Color;
            Instances.Destroy(obj);
            return (height, head);
        }
        var walker = Look("EnemyWalker");
        var runner = Look("EnemyRunner");
        // A walker 2.0 tall would need a runner below 1.6.
        Assert.True(runner.Height < walker.Height * 0.8f, $"runner {runner.Height:0.00} tall, walker {walker.Height:0.00}");
        Assert.NotEqual(walker.Head, runner.Head);
    }

    [Theory]
    [InlineData(1.2f, true)]   // behind him
    [InlineData(3.0f, true)]   // the up road's enemy in reach, its legs behind his head
    [InlineData(5.0f, false)]  // out of his reach: he stays whole
    [InlineData(-1.5f, false)] // the down road's, in front of him while he stands: nothing of him covers it
    [InlineData(-3.5f, false)] // well before him
    public void TheHeroFadesWhileHeHidesAnEnemyInReachAndComesBackAfter(float along, bool fades)
    {
        using var w = Battle("LevelVillage");
        var hero = Instances.FindComponent<HeroController>()!;
        var fade = hero.GetComponent<HeroFade>()!;
        var body = hero.Object.FindChild("Body")!.GetComponentsInChildren<ShapeVisual>();
        w.Host.Frame(5);
        // Full opacity before the enemy exists shows that a later drop is caused by the enemy.
        Assert.Equal(1f, fade.Opacity);

        var cameraForward = Instances.FindComponent<CameraView>()!.Transform.Forward;
        // The camera's forward is flattened and normalised, so along is a true ground distance
        // whatever the camera's tilt. Positive values lie beyond the hero as the camera sees him,
        // negative ones on the camera's side.
        var behind = hero.Transform.Position + Vector3.Normalize(new Vector3(cameraForward.X, 0, cameraForward.Z)) * along;
        var enemy = Instances.Create(w.World.Content.LoadTemplate("EnemyWalker"), behind, Quaternion.Identity);
        w.Host.RunSeconds(0.5f);
        if (!fades)
        {
            Assert.Equal(1f, fade.Opacity);
            return;
        }
        Assert.Equal(fade.settings!.FadedAlpha, fade.Opacity, 3);
        // The alpha of the shapes is checked as well as Opacity, so the fade is known to reach
        // what is drawn.
        Assert.All(body, s => Assert.True(s.Color.A < 128, $"{s.Object.Name} stays opaque"));

        Instances.Destroy(enemy);
        // The fade is held for HoldSeconds after the enemy is gone; the extra half second leaves
        // time to return to full opacity.
        w.Host.RunSeconds(fade.settings.HoldSeconds + 0.5f);
        Assert.Equal(1f, fade.Opacity);
        Assert.All(body, s => Assert.Equal(255, s.Color.A));
    }
}
