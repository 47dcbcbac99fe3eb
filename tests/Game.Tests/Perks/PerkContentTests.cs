/*
 * Checks the shipped perk content against what the code needs from it, using the real assets and
 * the real LevelVillage scene. The first test walks the hero list and its perk entries, the second
 * spawns from the village's object pool, and the third fires the shipped fireball at a walker on a
 * road. The scene tests run a frame after LoadNow before they use what it holds. Editing a hero, a
 * perk asset, an effect template or the village's launch point can therefore fail a test here
 * without a code change.
 */
using System.Numerics;
using Engine.Content;
using Engine.Physics;

namespace Game.Tests.Perks;

public class PerkContentTests
{
    /// <summary>
    /// A missing name counts as a missing sprite, so the caller's message reports it instead of
    /// Path.Combine throwing on null.
    /// </summary>
    private static bool SpriteExists(string? name) =>
        name != null && File.Exists(Path.Combine(ContentPaths.FindContentDirectory(), "sprites", name + ".png"));

    [Fact]
    public void EveryHeroHasThreePerksUnlockingAtRisingLevelsAndTogetherTheyCoverEveryKind()
    {
        using var w = new GameWorld();
        var kinds = new HashSet<Type>();
        foreach (var hero in w.World.Content.LoadAsset<HeroList>("HeroList").HeroesList)
        {
            Assert.Equal(3, hero.HeroPerk.Count);
            // The first perk opens at level 1, and the loop below demands a strict rise, so levels
            // 1, 3, 3 would fail.
            Assert.Equal(1, hero.HeroPerk[0].LVLUnlock);
            for (var i = 1; i < hero.HeroPerk.Count; i++)
                Assert.True(hero.HeroPerk[i].LVLUnlock > hero.HeroPerk[i - 1].LVLUnlock, $"{hero.Name}: perk {i} unlocks no later than the one before");
            foreach (var entry in hero.HeroPerk)
            {
                Assert.True(SpriteExists(entry.Image), $"{hero.Name}: no sprite '{entry.Image}'");
                Assert.True(SpriteExists(entry.Perk.Icon), $"{entry.Perk.Name}: no sprite '{entry.Perk.Icon}'");
                Assert.True(entry.Perk.CoolDawn > 0, entry.Perk.Name);
                Assert.False(string.IsNullOrWhiteSpace(entry.Name));
                kinds.Add(entry.Perk.GetType());
            }
        }
        // The expected types stand in name order to match OrderBy, so a new kind must be put in
        // its alphabetical place.
        Assert.Equal(new[] { typeof(DistanceWeaponeActive), typeof(FireBall), typeof(HealthActive), typeof(SlowMove), typeof(Stun) },
            kinds.OrderBy(t => t.Name));
    }

    [Fact]
    public void TheVillagePoolHoldsThePerksObjectsEachEffectWithItsOwnTemplateAndTimer()
    {
        using var w = new GameWorld();
        w.World.Scenes.LoadNow("LevelVillage");
        w.Host.Frame();
        var pool = GameObjectPool.Instanse!;
        var effects = new[]
        {
            PoolTag.WeaponeLenght, PoolTag.SlowPerkForHero, PoolTag.SlowPerkForEnemy, PoolTag.StunPerkForHero,
            PoolTag.StunPerkForEnemy, PoolTag.FireBallExplosion, PoolTag.FireBallForHero,
        };
        var names = new HashSet<string>();
        foreach (var tag in effects)
        {
            var fx = pool.SpawnObjectPool(tag, new Vector3(0, -50, 0), Quaternion.Identity)!;
            Assert.NotNull(fx.GetComponent<PoolParticlesActive>());
            // Add returns false for a name already seen, so two tags that spawn objects of the
            // same name fail here.
            Assert.True(names.Add(fx.Name), $"{tag} shares its template");
        }
        var ball = pool.SpawnObjectPool(PoolTag.FireBall, new Vector3(0, -50, 0), Quaternion.Identity)!;
        Assert.NotNull(ball.GetComponent<FireBallMagic>());
        Assert.True(ball.GetComponent<Collider>()!.IsTrigger);
        Assert.True(ball.GetComponent<RigidBody>()!.IsKinematic);
        // The Russian text says that there is no such prefab; no line of the log may contain it.
        Assert.DoesNotContain(w.World.Log.Lines, l => l.Contains("отсутствует такой префаб"));
    }

    [Fact]
    public void TheShippedFireballLeavesTheVillagesLaunchPointAlongTheLeftRoadAndBurstsOnAWalkerThere()
    {
        using var w = new GameWorld();
        w.World.Scenes.LoadNow("LevelVillage");
        w.Host.Frame();
        var road = Instances.FindComponents<PathEnemyes>().Single(p => p.pathName == "Left");
        var walker = Instances.Create(w.World.Content.LoadTemplate("EnemyWalker"), road.pathPoints[0].Position, Quaternion.Identity)
            .GetComponent<EnemyController>()!;
        // Set before the next frame, so the walker already has its road when it first updates.
        walker.Path = road;
        w.Host.Frame();
        var start = walker.Hp;
        // Speed, angle and damage come from the asset and the launch point from the scene, so the
        // test covers how the two fit together.
        var perk = w.World.Content.LoadAsset<FireBall>("PerkFireBall");
        perk.Init();

        perk.Activate();
        w.Host.RunGameSeconds(1.5f);

        // Either sign of a hit will do, so the test doesn't depend on whether the shipped damage
        // kills the walker.
        Assert.True(walker.Hp < start || !walker.IsAlive, "the walker on the left road was not hit");
        // Inactive copies of the effect can share the name, so only an active one counts.
        var blast = w.World.Objects.Single(o => o.Name == "FxFireBallBlast" && o.ActiveSelf);
        Assert.InRange(Vector3.Distance(blast.Transform.Position, walker.Transform.Position), 0f, 2f);
    }
}
