/*
 * Checks the shipped perk content by loading the real assets: the heroes' perk lists, the effect
 * objects in the village's pool, and a fireball cast in the village. HeroPerkProblems gathers
 * faults as text instead of stopping at the first, so one run reports them all. The pool and
 * fireball tests load LevelVillage and run a frame before they use its objects.
 */
using System.Numerics;
using Engine.Content;
using Engine.Physics;

namespace Game.Tests.Perks;

public class PerkContentTests
{
    /// <summary>
    /// What breaks the heroes' perks: a hero has one to as many perks as a battle has perk buttons (the fewest of any
    /// battle scene's <c>HeroSpawn.perkButtons</c>), the first open from level 1 and each later one opening later; each
    /// perk and its entry have their sprites, a cool-down and a name.
    /// </summary>
    internal static List<string> HeroPerkProblems(Engine.Loop.World w)
    {
        var dir = w.Content.Directory;
        // A missing name counts as a missing sprite, so it is reported instead of failing in the
        // path building.
        bool SpriteExists(string? name) => name != null && File.Exists(Path.Combine(dir, "sprites", name + ".png"));
        // The tightest scene sets the limit: with scenes of 4 and 3 buttons, a hero with 4 perks
        // is reported.
        var slots = ShippedContent.BattleScenes(dir).Min(s => ShippedContent.PerkButtons(s, dir));
        var problems = new List<string>();
        foreach (var hero in w.Content.LoadAsset<HeroList>("HeroList").HeroesList)
        {
            if (hero.HeroPerk.Count < 1 || hero.HeroPerk.Count > slots)
                problems.Add($"{hero.Name}: {hero.HeroPerk.Count} perks, for {slots} perk buttons");
            // An empty list was already reported above and the loop goes on, so the first perk is
            // read only if there is one.
            if (hero.HeroPerk.Count > 0 && hero.HeroPerk[0].LVLUnlock != 1) problems.Add($"{hero.Name}: the first perk opens at level {hero.HeroPerk[0].LVLUnlock}, not 1");
            // Equal levels are a fault too: unlocks at 1, 3 and 3 report perk 2.
            for (var i = 1; i < hero.HeroPerk.Count; i++)
                if (hero.HeroPerk[i].LVLUnlock <= hero.HeroPerk[i - 1].LVLUnlock) problems.Add($"{hero.Name}: perk {i} unlocks no later than the one before");
            foreach (var entry in hero.HeroPerk)
            {
                if (!SpriteExists(entry.Image)) problems.Add($"{hero.Name}: no sprite '{entry.Image}'");
                if (!SpriteExists(entry.Perk.Icon)) problems.Add($"{entry.Perk.Name}: no sprite '{entry.Perk.Icon}'");
                if (entry.Perk.CoolDawn <= 0) problems.Add($"{entry.Perk.Name}: cool-down {entry.Perk.CoolDawn}");
                if (string.IsNullOrWhiteSpace(entry.Name)) problems.Add($"{hero.Name}: a perk without a name");
            }
        }
        return problems;
    }

    [Fact]
    public void EveryHerosPerksFitTheBattlesButtonsOpenAtRisingLevelsAndTogetherCoverEveryKind()
    {
        using var w = new GameWorld();
        var problems = HeroPerkProblems(w.World);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        var kinds = w.World.Content.LoadAsset<HeroList>("HeroList").HeroesList.SelectMany(h => h.HeroPerk).Select(e => e.Perk.GetType()).Distinct();
        // The kinds are sorted by type name and must match exactly, so a new kind of perk has to
        // be added here in its alphabetical place, and one that no hero uses fails the test.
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
            // Spawned 50 units below the origin, away from the scene's own height.
            var fx = pool.SpawnObjectPool(tag, new Vector3(0, -50, 0), Quaternion.Identity)!;
            Assert.NotNull(fx.GetComponent<PoolParticlesActive>());
            // Add returns false for a name already seen, so two tags that spawn objects of the
            // same name fail here.
            Assert.True(names.Add(fx.Name), $"{tag} shares its template");
        }
        var ball = pool.SpawnObjectPool(PoolTag.FireBall, new Vector3(0, -50, 0), Quaternion.Identity)!;
        Assert.NotNull(ball.GetComponent<FireBallMagic>());
        Assert.True(ball.GetComponent<Collider>()!.IsTrigger);
        // A kinematic body with a trigger collider reports what it touches, but is neither pushed
        // by physics nor pushes others.
        Assert.True(ball.GetComponent<RigidBody>()!.IsKinematic);
        // The log text searched for says that such a prefab is missing, so no tag above may have
        // lacked one.
        Assert.DoesNotContain(w.World.Log.Lines, l => l.Contains("отсутствует такой префаб"));
    }

    [Fact]
    public void TheShippedFireballLeavesTheVillagesLaunchPointAlongTheLeftRoadAndBurstsOnAWalkerThere()
    {
        using var w = new GameWorld();
        w.World.Scenes.LoadNow("LevelVillage");
        w.Host.Frame();
        // Single fails unless exactly one road bears this name.
        var road = Instances.FindComponents<PathEnemyes>().Single(p => p.pathName == "Left");
        var walker = Instances.Create(w.World.Content.LoadTemplate("EnemyWalker"), road.pathPoints[0].Position, Quaternion.Identity)
            .GetComponent<EnemyController>()!;
        walker.Path = road;
        // The walker gets its road and one frame before its health is noted as the starting value.
        w.Host.Frame();
        var start = walker.Hp;
        var perk = w.World.Content.LoadAsset<FireBall>("PerkFireBall");
        // Init comes before Activate on a perk taken straight from the content, since no hero has
        // set it up here.
        perk.Init();

        perk.Activate();
        w.Host.RunGameSeconds(1.5f);

        // A walker that died counts as hit, whatever its health reads afterwards.
        Assert.True(walker.Hp < start || !walker.IsAlive, "the walker on the left road was not hit");
        // The ActiveSelf test leaves out idle copies of the same name, and Single then demands
        // exactly one live blast.
        var blast = w.World.Objects.Single(o => o.Name == "FxFireBallBlast" && o.ActiveSelf);
        // The burst must lie within 2 units of the walker, so damage together with an explosion
        // elsewhere does not pass.
        Assert.InRange(Vector3.Distance(blast.Transform.Position, walker.Transform.Position), 0f, 2f);
    }
}
