/*
 * Checks when a shield enemy's guard is closed and when it is open, and what blows do to it in
 * either state. Most tests build an arena through the Arena helper, subscribe to the enemy's
 * events, and step frames until it walks, stops at the hero or strikes. GuardOpen then probes the
 * guard with a blow of no damage, often once per frame, while Momentum measures how a dead body
 * was thrown. The last test reads the real game content instead, to see where shield enemies
 * appear.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Engine.Animation;
using Engine.Content;
using Engine.Physics;

namespace Game.Tests.Enemies;

public class ShieldMobTests
{
    /// <summary>
    /// One simulation step. Event times fall on whole frames, so the time checks below allow a
    /// margin counted in these.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Builds the arena and spawns one shield enemy in it. beforeSpawn runs between the two, so
    /// that content it changes is in place when the enemy is created. The caller owns the arena and
    /// has to dispose it.
    /// </summary>
    private static (EnemyArena a, ShieldMobController e) Arena(ShieldMobElite profile, Vector3[] path, bool withHero = true,
        Action<EnemyArena>? beforeSpawn = null)
    {
        var a = new EnemyArena(path, withHero: withHero, shield: profile);
        beforeSpawn?.Invoke(a);
        return (a, (ShieldMobController)a.Spawn("EnemyShield"));
    }

    // Walks up to the hero at the origin and stops 3 away.
    private static readonly Vector3[] Approach = [new(0, 0, 6), new(0, 0, 1)];
    // Walks on past the hero's reach and away.
    private static readonly Vector3[] PassBy = [new(0, 0, 6), new(0, 0, 2), new(8, 0, 2)];

    /// <summary>A blow of no damage tells whether the guard is open: it lands (a hit event) or is blocked.</summary>
    private static bool GuardOpen(ShieldMobController e)
    {
        // The handler is attached for this one call, so repeated probes do not pile up listeners.
        // With no damage dealt, health stays as it was and the probe can run each frame; on a
        // closed guard it still counts as a blocked blow.
        var landed = false;
        void Hit(float _) => landed = true;
        e.OnGetHit += Hit;
        e.ApplyAttack(0, false, Vector3.Zero);
        e.OnGetHit -= Hit;
        return landed;
    }

    /// <summary>
    /// Adds up mass times velocity over the body parts, so limbs swinging in opposite directions
    /// cancel out and the throw of the whole body remains. It is zero when there are no rigid
    /// bodies.
    /// </summary>
    private static Vector3 Momentum(SceneObject obj)
    {
        var m = Vector3.Zero;
        foreach (var b in obj.GetComponentsInChildren<RigidBody>()) m += b.Mass * b.Velocity;
        return m;
    }

    [Fact]
    public void AWalkingShieldEnemyBlocksEveryOrdinaryBlowWithTheBlockEffectAtItsShieldAndWalksOn()
    {
        // The road is 40 units long and there is no hero to stop for, so the enemy keeps walking
        // throughout.
        var (a, e) = Arena(EnemyArena.MakeShieldProfile(1, 1), [new(0, 0, 20), new(0, 0, -20)], withHero: false);
        using (a)
        {
            var anim = e.GetComponent<Animator>()!;
            var fxPoint = e.Object.FindChild("Body/ArmL/Shield/FxPoint")!.Transform;
            int hits = 0, knocks = 0, blocks = 0, stuns = 0;
            e.OnGetHit += _ => hits++;
            e.OnGetHitAnim += () => knocks++;
            e.OnHitShietld += () => blocks++;
            e.OnStun += () => stuns++;
            a.Host.RunGameSeconds(0.5f);

            // An ordinary strike, a hard one, a stunning one, and one just short of the pass-through.
            (float dmg, bool stun)[] blows = [(1, false), (60, false), (500, true), (8190.9f, false)];
            foreach (var (dmg, stun) in blows)
            {
                // The walk goes towards negative Z, so progress shows as a smaller Z. At least 0.1
                // in the six frames below means a pace of 1 unit a second or more.
                var z = e.Transform.Position.Z;
                e.ApplyAttack(dmg, stun, new Vector3(0, 4, 5));
                // The effect this blow used is read as the last entry of its pool list, so it has
                // to be looked at before the next blow.
                var fx = a.Pool.poolDictionary[PoolTag.ShieldFX].Last();
                Assert.Equal("FxShieldBlock", fx.Name);
                Assert.True(fx.ActiveSelf);
                Assert.True(Vector3.Distance(fxPoint.Position, fx.Transform.Position) < 1e-4f);
                Assert.True(anim.IsInState("Block"));
                a.Host.Frame(6);
                // The block is a pose over the walk, not instead of it.
                Assert.True(anim.IsInState("Run"));
                Assert.True(e.Transform.Position.Z < z - 0.1f, "stopped walking");
            }
            // Four blows give four blocks and neither a hit nor a knock-back, and health stays at
            // its full 60.
            Assert.Equal((0, 0, blows.Length), (hits, knocks, blocks));
            Assert.Equal(60f, e.Hp);
            Assert.Equal("Enemy", e.Object.Tag);
            // The shield face points where the enemy walks, with the effect point in front of it.
            Assert.True(Vector3.Dot(fxPoint.Position - e.Transform.Position, e.Transform.Forward) > 0.5f);

            // A stun is not a blow: it reaches the enemy whatever the guard.
            e.StunUnit();
            Assert.Equal(1, stuns);
            Assert.True(anim.IsInState("Stun"));
        }
    }

    [Theory]
    [InlineData(8190.99f, false)]
    [InlineData(8191f, true)]
    [InlineData(50000f, true)]
    public void OnlyBlowsOf8191OrMorePassTheClosedGuardAndABlockedBlowLeavesNoThrowBehind(float damage, bool lands)
    {
        var (a, e) = Arena(EnemyArena.MakeShieldProfile(1, 1), [new(0, 0, 20), new(0, 0, -20)], withHero: false);
        using (a)
        {
            // Without gravity, any momentum measured at the end can come only from a blow.
            a.World.GetSystem<PhysicsSystem>().Gravity = Vector3.Zero;
            var deaths = 0;
            e.OnDeath += () => deaths++;
            a.Host.RunGameSeconds(0.3f);
            // Kept because death removes the controller component, while the object itself stays
            // to be inspected.
            var obj = e.Object;

            // Blocked, but with a strong throw vector. Had the enemy stored it, the next blow,
            // which has no direction, would send the body flying with it.
            e.ApplyAttack(30, false, new Vector3(0, 40, 50));
            e.ApplyAttack(damage, false, Vector3.Zero);
            a.Host.Frame(4);

            Assert.Equal(lands ? 1 : 0, deaths);
            Assert.Equal(lands ? "Zombie" : "Enemy", obj.Tag);
            if (!lands)
            {
                Assert.Equal(60f, e.Hp);
                return;
            }
            Assert.Null(obj.GetComponent<EnemyController>());
            Assert.All(obj.GetComponentsInChildren<RigidBody>(), b => Assert.False(b.IsKinematic));
            // The killing blow had no direction and the blocked one was not kept: the body just collapses.
            Assert.True(Momentum(obj).Length() < 1e-2f, Momentum(obj).ToString());
        }
    }

    [Theory]
    [InlineData(1f, 2f, 1.0, 3.0)]
    // No extra wait: the first strike begins in the step that enters the attack state, and opens the guard.
    [InlineData(0f, 2f, 0.0, 2.0)]
    public void StrikesComeAfterTheExtraWaitAndThenEveryCoolDownPlusWaitWithTheGuardOpenOnlyDuringEach(
        float wait, float coolDown, double first, double every)
    {
        var (a, e) = Arena(EnemyArena.MakeShieldProfile(wait, wait, coolDown), Approach);
        using (a)
        {
            // Holds the time of the first idle event only, since ??= ignores later ones. The first
            // strike is measured from this moment.
            double? entered = null;
            var strikes = new List<double>();
            e.OnIdle += () => entered ??= a.World.Clock.Time;
            e.OnAttack += () => strikes.Add(a.World.Clock.Time);
            var open = new List<(double from, double to)>();
            var wasOpen = false;
            var since = 0.0;
            var walkedOpen = false;
            // Runs until 10.5 s after the enemy took its stand. While it is still walking entered
            // is null, and the 30 s limit inside stops a run that never gets there.
            while (entered == null || a.World.Clock.Time < entered + 10.5)
            {
                a.Host.Frame();
                Assert.True(a.World.Clock.Time < 30, "never reached the hero");
                var now = a.World.Clock.Time;
                var isOpen = GuardOpen(e);
                if (entered == null && isOpen) walkedOpen = true;
                // Turns the probe into intervals: an opening is noted when the guard changes from
                // closed to open, and stored when it closes again. One still open when the loop
                // ends is not stored, hence the "- 1" in the count below.
                if (isOpen && !wasOpen) since = now;
                if (!isOpen && wasOpen) open.Add((since, now));
                wasOpen = isOpen;
            }

            Assert.False(walkedOpen);
            // The first strike plus as many full periods as fit. With 1 and 3 that is floor(9.5 /
            // 3) + 1 = 4, at 1, 4, 7 and 10 s; with 0 and 2 it is floor(10.5 / 2) + 1 = 6.
            var expected = (int)Math.Floor((10.5 - first) / every) + 1;
            Assert.Equal(expected, strikes.Count);
            // One and a half frames is 0.025 s either way.
            Assert.InRange(strikes[0] - entered!.Value, first - 1.5 * Frame, first + 1.5 * Frame);
            for (var i = 1; i < strikes.Count; i++) Assert.InRange(strikes[i] - strikes[i - 1], every - 1.5 * Frame, every + 1.5 * Frame);
            // Open from the frame a strike begins until its 0.9 s swing has played out, closed in between.
            Assert.True(open.Count >= strikes.Count - 1);
            for (var i = 0; i < open.Count; i++)
            {
                // The probe runs after the frame in which the strike began, at the same clock
                // time, so the two must agree almost exactly.
                Assert.Equal(strikes[i], open[i].from, 6);
                Assert.InRange(open[i].to - open[i].from, 0.9, 0.9 + 2.5 * Frame);
            }
            // Each swing lands half a second in; the last one's too, once it has played.
            a.Host.RunGameSeconds(0.6f);
            // In both cases the last strike begins about 10 s after entry, so its blow is due just
            // as the loop ends. The extra 0.6 s lets it arrive, and is too short for another
            // strike.
            Assert.Equal(strikes.Count, a.Hero!.Blows.Count);
            Assert.Equal(60f, e.Hp);
        }
    }

    [Fact]
    public void ABlowDuringTheStrikeHurtsAndAKillingOneThrowsTheBodyAlongItBeforeTheSwingLands()
    {
        var (a, e) = Arena(EnemyArena.MakeShieldProfile(0.5f, 0.5f), Approach);
        using (a)
        {
            a.World.GetSystem<PhysicsSystem>().Gravity = Vector3.Zero;
            var striking = false;
            e.OnAttack += () => striking = true;
            var deaths = 0;
            e.OnDeath += () => deaths++;
            Assert.True(a.Host.RunUntil(() => striking, 1000));
            var obj = e.Object;

            e.ApplyAttack(20, false, Vector3.Zero);
            // 60 - 20 leaves 40, so the second blow of 40 is exactly enough to kill.
            Assert.Equal(40f, e.Hp);
            // Three frames are 0.05 s, well before the half second at which a swing lands.
            a.Host.Frame(3);
            var blow = new Vector3(0, 4, 5);
            e.ApplyAttack(40, false, blow);
            Assert.Equal(1, deaths);
            Assert.Equal("Zombie", obj.Tag);

            a.Host.Frame(4);
            Assert.Null(obj.GetComponent<EnemyController>());
            var m = Momentum(obj);
            // The cosine of the angle between throw and blow: above 0.95 they are at most about 18
            // degrees apart.
            Assert.True(Vector3.Dot(Vector3.Normalize(m), Vector3.Normalize(blow)) > 0.95f, m.ToString());
            // Goes well past the moment the swing would have landed, to show that death cancelled
            // it.
            a.Host.RunGameSeconds(1f);
            Assert.Empty(a.Hero!.Blows);
        }
    }

    public enum Interruption { Stun, KnockBack }

    [Theory]
    [InlineData(Interruption.Stun)]
    [InlineData(Interruption.KnockBack)]
    public void AStrikeCutShortBeforeItsSwingIsSeenStillClosesTheGuardUntilTheNextStrike(Interruption how)
    {
        var (a, e) = Arena(EnemyArena.MakeShieldProfile(1, 1), Approach);
        using (a)
        {
            var strikes = 0;
            // Subscribed after the animator: the swing has just begun and no frame has shown it yet.
            e.OnAttack += () =>
            {
                // Counted before the early return, so the first strike alone is interrupted and
                // the second one runs normally.
                strikes++;
                if (strikes != 1) return;
                if (how == Interruption.Stun) e.StunUnit();
                else e.ApplyAttack(1, true, Vector3.Zero);
            };
            Assert.True(a.Host.RunUntil(() => strikes == 1, 1000));
            Assert.True(GuardOpen(e));
            // The interrupting blow did 1 damage (60 to 59), which shows that the guard was
            // already open inside the strike event.
            if (how == Interruption.KnockBack) Assert.Equal(59f, e.Hp);

            // The guard is still open in the frame of the interruption, so it gets two frames to
            // close before the check begins.
            a.Host.Frame(2);
            // The predicate is run as the frames go by, which makes it a check of the whole wait.
            // It stops probing once the second strike has begun, because the guard is then rightly
            // open.
            Assert.True(a.Host.RunUntil(() =>
            {
                if (strikes == 1) Assert.False(GuardOpen(e), $"open at {a.World.Clock.Time}");
                return strikes == 2;
            }, 400));
            Assert.True(GuardOpen(e));
        }
    }

    [Fact]
    public void StrikesFasterThanTheSwingKeepTheGuardOpenOnlyWhileTheyComeAndTheWalkOnIsShielded()
    {
        // A strike every half second against a 0.9 s swing: each one starts the swing again.
        var (a, e) = Arena(EnemyArena.MakeShieldProfile(0.2f, 0.2f, coolDown: 0.3f), PassBy);
        using (a)
        {
            var strikes = 0;
            e.OnAttack += () => strikes++;
            Assert.True(a.Host.RunUntil(() => strikes == 1, 1000));
            // The guard may not close even for one frame between strikes: the next swing starts at
            // 0.5 s, before the 0.9 s of the current one are over.
            Assert.True(a.Host.RunUntil(() =>
            {
                Assert.True(GuardOpen(e), $"closed at {a.World.Clock.Time}");
                return strikes == 5;
            }, 400));

            // Enough to kill the hero, who then loses the "Player" tag, so the enemy has nobody
            // left to strike and follows the rest of its road.
            a.Hero!.ApplyAttack(5000, false, Vector3.Zero);
            a.Host.Frame(2);
            // Ninety frames are 1.5 s, longer than a swing and three times the strike interval, so
            // a leftover swing or strike would show.
            for (var i = 0; i < 90; i++)
            {
                Assert.False(GuardOpen(e), $"open at {a.World.Clock.Time}");
                a.Host.Frame();
            }
            Assert.Equal(5, strikes);
        }
    }

    [Fact]
    public void AnEventClearingTheFirstStrikeFlagOpensTheGuardOnEntryAndWalkingAwayClosesIt()
    {
        // The shipped controller, with the walk calling the flag's event.
        static void RunClipClearsFlag(EnemyArena a)
        {
            // Parses the controller into an editable tree, replaces the events of the "Run" clip
            // and registers the result under the same name. It is passed as beforeSpawn, so it
            // happens before the enemy gets its animator.
            var json = JsonNode.Parse(a.World.Content.ReadJson(ContentKind.Animations, "ShieldEnemyAnimator").GetRawText())!;
            var run = json["layers"]![0]!["states"]!.AsArray().First(s => (string?)s!["name"] == "Run")!;
            run["clip"]!["events"] = JsonNode.Parse("""[ { "time": 0.1, "function": "FuckingNoobMethod" } ]""");
            a.World.GetSystem<AnimationSystem>().AddController(AnimatorController.Parse("ShieldEnemyAnimator", json.ToJsonString()));
        }

        var (a, e) = Arena(EnemyArena.MakeShieldProfile(1.5f, 1.5f), PassBy, beforeSpawn: RunClipClearsFlag);
        using (a)
        {
            var entered = false;
            var strikes = 0;
            e.OnIdle += () => entered = true;
            e.OnAttack += () => strikes++;
            Assert.True(a.Host.RunUntil(() => entered, 1000));
            // Entry and strike are kept apart by the 1.5 s wait, so a guard found open here was
            // not opened by a strike.
            Assert.Equal(0, strikes);
            Assert.True(GuardOpen(e));

            // The hero falls before the first strike: the enemy walks on, shielded again.
            a.Hero!.ApplyAttack(5000, false, Vector3.Zero);
            a.Host.Frame();
            for (var i = 0; i < 90; i++)
            {
                // The frame comes before the probe here, so together with the one above the guard
                // has two frames to close.
                a.Host.Frame();
                Assert.False(GuardOpen(e), $"open at {a.World.Clock.Time}");
            }
            Assert.Equal(0, strikes);
            Assert.True(e.GetComponent<Animator>()!.IsInState("Run"));
        }
    }

    [Fact]
    public void TheShieldedEnemyIsTheArmouredBlueOneWithAShieldAndItsVillagePackComesAfterTheFirstOnes()
    {
        using var w = new GameWorld();
        var shield = w.World.Content.LoadAsset<EnemyProfile>("EnemyShieldProfile");
        var elite = Assert.IsType<ShieldMobElite>(shield);
        // Keeps the random wait usable: its lower bound is not negative and not above the upper
        // one.
        Assert.InRange(elite.minTimeCoolDawn, 0f, elite.maxTimeCoolDawn);

        var config = w.World.Content.LoadAsset<GlobalWaveConfig>("GlobalWaveConfig");
        var names = config.WavePacks.Select(p => p.Name).ToList();
        Assert.Equal(["PackTutorial", "PackOutskirts", "PackNightRaid", "PackGoblinRush"], names.Take(4));
        // Shield enemies are looked for after the first four packs. The two checks below need each
        // other: at least one later pack must have them, and none of the first four may.
        var usesShield = config.WavePacks.Skip(4)
            .Where(p => p.list.Any(wv => wv.enemyLine.Any(s => s.prefab?.Name == "EnemyShield"))).ToList();
        Assert.NotEmpty(usesShield);
        Assert.All(config.WavePacks.Take(4), p => Assert.DoesNotContain(p.list, wv => wv.enemyLine.Any(s => s.prefab?.Name == "EnemyShield")));

        w.World.Scenes.LoadNow("LevelVillage");
        w.Host.Frame();
        // The level has to be loaded first, because the pool and the roads checked here belong to
        // the running scene.
        Assert.NotEmpty(GameObjectPool.Instanse!.poolDictionary[PoolTag.ShieldFX]);
        foreach (var path in Instances.FindComponents<PathEnemyes>())
            Assert.True(path.pathPoints[^1].Position.Length() < shield.AttackDistance, path.pathName);
    }
}
