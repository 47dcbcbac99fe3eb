/*
 * Runs enemies in a headless game world and checks how they walk, strike, speed up, die, refuse
 * healing and show their hit effect. Apart from the throw-direction theory, a test builds an
 * EnemyArena, spawns enemies, subscribes to their events and then steps the clock through Host, so
 * values read between two steps belong to the same moment. Expected numbers come from the arena's
 * default profile: 100 health, attack distance 3, damage 7, cool-down 2 s, speed 2. The hero
 * stands at the origin, or is left out where strikes would disturb the measurement.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Content;
using Engine.Navigation;
using Engine.Physics;
using Engine.Platform;

namespace Game.Tests.Enemies;

public class EnemyControllerTests
{
    /// <summary>
    /// One frame of the arena at its default frame time. Events can fall only on frames, so time
    /// comparisons allow a margin of one and a half of these.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Fact]
    public void WalksItsRoutesInOrderAndStrikesFromExactlyItsAttackDistanceAtTheBoostedCadence()
    {
        // The last point but one is exactly 3 (the attack distance) from the hero; the legs before it stay farther.
        Vector3[] points = [new(0, 0, 12), new(4, 0, 8), new(0, 0, 3), new(0, 0, 1)];
        using var a = new EnemyArena(points);
        var enemy = a.Spawn();
        var agent = enemy.GetComponent<NavAgent>()!;
        var attacks = new List<(long frame, double time)>();
        enemy.OnAttack += () => attacks.Add((a.World.Clock.FrameCount, a.World.Clock.Time));
        var reached = new List<int>();
        var distance = new Dictionary<long, float>();

        // Serves as the RunUntil condition but also samples: it files the distance under the
        // current frame number, so the frames just before the first strike can be looked up
        // afterwards. The hero is at the origin, which makes the position's length the distance to
        // it.
        bool Track()
        {
            var at = enemy.Transform.Position;
            distance[a.World.Clock.FrameCount] = at.Length();
            // A point counts as reached only within 0.0001, so cutting a corner would leave it
            // out. Comparing with the last entry keeps an enemy that stands on a point for many
            // frames from adding it again.
            for (var i = 0; i < points.Length; i++)
                if (Vector3.Distance(at, points[i]) < 1e-4f && (reached.Count == 0 || reached[^1] != i)) reached.Add(i);
            return attacks.Count > 0;
        }

        a.Host.Frame();
        // Twice the attack speed, half the cool-down rate: strikes every 4 s, each landing 0.42 s / 2 into its clip.
        enemy.ActivatedSpeedBonus(2f, 0.5f, 1000f);
        Assert.True(a.Host.RunUntil(Track, 2000));

        Assert.Equal(new[] { 0, 1, 2 }, reached);
        var first = attacks[0].frame;
        // The enemy arrives at distance 3 in the frame before the strike and was still farther out
        // one frame earlier, so it neither strikes from beyond its distance nor lingers there
        // first.
        Assert.Equal(3f, distance[first - 1], 4);
        Assert.True(distance[first - 2] > 3f);
        Assert.True(agent.IsStopped);
        var standsAt = enemy.Transform.Position;

        // Strikes fall at about 0, 4, 8 and 12 s, the cool-down of 2 s at half rate being 4 s. The
        // extra half second lets the fourth blow land, about 0.21 s after its strike begins.
        a.Host.RunGameSeconds(12.5f);
        var times = attacks.Select(t => t.time).ToList();
        Assert.Equal(4, times.Count);
        for (var i = 1; i < times.Count; i++) Assert.InRange(times[i] - times[i - 1], 4 - 1.5 * Frame, 4 + 1.5 * Frame);
        // Each strike lands when the attack clip reaches its event, not when it starts.
        var blows = a.Hero!.Blows;
        Assert.Equal(times.Count, blows.Count);
        for (var i = 0; i < blows.Count; i++)
        {
            Assert.InRange(blows[i].time - times[i], 0.20, 0.24);
            Assert.Equal(7f, blows[i].damage);
        }
        // Four blows of 7 leave 972 of 1000, so the strikes themselves take nothing beyond what
        // the recorded blows did.
        Assert.Equal(1000f - 7f * 4, a.Hero.Health, 3);
        Assert.Equal(standsAt, enemy.Transform.Position);
    }

    [Fact]
    public void AMovementBoostChangesTheWalkingSpeedForItsTimeOnly()
    {
        // The road runs straight along z, so the change in z is the distance walked, and 25 units
        // are more than the test covers.
        using var a = new EnemyArena([new(0, 0, 0), new(0, 0, 25)], withHero: false);
        var enemy = a.Spawn();
        var agent = enemy.GetComponent<NavAgent>()!;
        a.Host.Frame(2);
        Assert.Equal((2f, 10), (enemy.GetMoveSpeed(), enemy.GetScore()));
        // Half of speed 2 for 3 s gives speed 1. The third argument is checked only through the
        // log.
        enemy.SetMoveSpeedParam(0.5f, 3f, 0.7f);
        Assert.Contains("0.7", a.World.Log.Lines);

        // Measuring starts half a second into the boost and ends at 2.5 s, well inside its 3 s: 2
        // s at speed 1 cover 2 units.
        a.Host.RunGameSeconds(0.5f);
        var z0 = enemy.Transform.Position.Z;
        a.Host.RunGameSeconds(2f);
        Assert.Equal(1f, agent.Speed, 4);
        Assert.InRange(enemy.Transform.Position.Z - z0, 2f - 0.05f, 2f + 0.05f);

        // This brings the time since the boost to 3.1 s, just past its end, so the next second
        // must cover 2 units again.
        a.Host.RunGameSeconds(0.6f);
        Assert.Equal(2f, agent.Speed, 4);
        var z1 = enemy.Transform.Position.Z;
        a.Host.RunGameSeconds(1f);
        Assert.InRange(enemy.Transform.Position.Z - z1, 2f - 0.05f, 2f + 0.05f);
    }

    [Fact]
    public void WhenTheHeroDiesAttackersWalkOnNeverStrikeAgainAndVanishAtThePathsEndWithoutDying()
    {
        // Both enemies stop on the first leg at z = 3, their attack distance, with the corner and
        // the last leg still ahead. The road ends more than 8 units from the hero, so walking on
        // is plainly different from closing in.
        using var a = new EnemyArena([new(0, 0, 10), new(0, 0, 2), new(8, 0, 2)]);
        var first = a.Spawn();
        a.Host.Frame(30);
        var second = a.Spawn();
        var attacks = new int[2];
        var deaths = 0;
        first.OnAttack += () => attacks[0]++;
        second.OnAttack += () => attacks[1]++;
        first.OnDeath += () => deaths++;
        second.OnDeath += () => deaths++;
        Assert.True(a.Host.RunUntil(() => attacks[0] > 0 && attacks[1] > 0, 2000));
        var agents = new[] { first.GetComponent<NavAgent>()!, second.GetComponent<NavAgent>()! };
        Assert.All(agents, g => Assert.True(g.IsStopped));

        // 5000 exceeds the hero's 1000 health. Its death changes its tag from "Player", so enemies
        // looking for that tag find no target.
        a.Hero!.ApplyAttack(5000, false, Vector3.Zero);
        // A copy is needed because the handlers keep counting in the same array; the comparison at
        // the end would otherwise be with itself.
        var seen = (int[])attacks.Clone();
        a.Host.Frame();
        Assert.All(agents, g => Assert.False(g.IsStopped));
        var stood = first.Transform.Position;
        // The first frame after the death releases the agents; movement is looked for one frame
        // later.
        a.Host.Frame();
        Assert.NotEqual(stood, first.Transform.Position);

        var lastSeen = new[] { first.Transform.Position, second.Transform.Position };
        // Positions are copied while the objects still exist, so the last copy shows where each
        // one vanished. A killing blow sets the tag "Zombie", so checking it on each pass,
        // together with the death count, tells leaving from dying.
        Assert.True(a.Host.RunUntil(() =>
        {
            if (!first.Object.IsDestroyed) lastSeen[0] = first.Transform.Position;
            if (!second.Object.IsDestroyed) lastSeen[1] = second.Transform.Position;
            Assert.NotEqual("Zombie", first.Object.Tag);
            return first.Object.IsDestroyed && second.Object.IsDestroyed;
        }, 1000));
        Assert.Equal(seen, attacks);
        Assert.Equal(0, deaths);
        Assert.All(lastSeen, p => Assert.True(Vector3.Distance(p, new Vector3(8, 0, 2)) < 0.1f, p.ToString()));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AKillingBlowLetsEveryPartFallThrownAlongTheBlowAndTheBodyGoesFiveSecondsLater(bool withDirection)
    {
        // Short frames show the 0.01 s wait; physics keeps its 0.02 s step.
        using var a = new EnemyArena([new(3, 0, 4), new(3, 0, 12)], withHero: false, frameTime: 0.004f);
        // Without gravity, momentum after the release can come only from the throw.
        a.World.GetSystem<PhysicsSystem>().Gravity = Vector3.Zero;
        var enemy = a.Spawn();
        a.Host.Frame(12);
        var obj = enemy.Object;
        var bodies = obj.GetComponentsInChildren<RigidBody>();
        Assert.Equal(6, bodies.Count);
        Assert.All(bodies, b => Assert.True(b.IsKinematic));

        // The direction is the offset from attacker to victim, (3, 0, 4), with its height set to
        // upStairs, giving (3, 4, 4).
        var blow = new DeathHitDirection { upStairs = 4 }.GetDeathDirection(Vector3.Zero, new Vector3(3, 0, 4));
        Assert.Equal(new Vector3(3, 4, 4), blow);
        var deaths = 0;
        enemy.OnDeath += () => deaths++;
        enemy.ApplyAttack(100, false, withDirection ? blow : Vector3.Zero);
        Assert.Equal(1, deaths);
        Assert.Equal("Zombie", obj.Tag);
        Assert.False(obj.GetComponent<Animator>()!.Enabled);
        Assert.False(obj.GetComponent<NavAgent>()!.Enabled);

        // Two frames make 0.008 s, short of the 0.01 s wait, so controller and kinematic bodies
        // are still in place; the third reaches 0.012 s and releases the parts.
        a.Host.Frame(2);
        Assert.NotNull(obj.GetComponent<EnemyController>());
        Assert.All(bodies, b => Assert.True(b.IsKinematic));
        a.Host.Frame();
        Assert.Null(obj.GetComponent<EnemyController>());
        Assert.All(bodies, b => Assert.False(b.IsKinematic));
        var removalStarted = a.World.Clock.Time;

        // The push acts for one physics step; joints only trade momentum between the parts.
        var steps = a.World.Clock.PhysicsStepCount;
        // Five frames of 0.004 s make one physics step, so ten are enough to reach the next one.
        Assert.True(a.Host.RunUntil(() => a.World.Clock.PhysicsStepCount > steps, 10));
        var momentum = Vector3.Zero;
        foreach (var b in bodies) momentum += b.Mass * b.Velocity;
        var along = Vector3.Normalize(blow);
        var force = obj.GetComponent<RagdollEnemy>()!.ThrowForce;
        // A force acting for one 0.02 s step gives a body momentum force * 0.02 whatever its mass,
        // hence the product with the body count. A zero direction must give no push at all.
        var expected = withDirection ? along * (force * 0.02f * bodies.Count) : Vector3.Zero;
        // The margin is one percent of the expected momentum, but never below 0.01, so the case
        // without a push still has some tolerance.
        Assert.True(Vector3.Distance(momentum, expected) < 0.01f * MathF.Max(1f, expected.Length()), $"{momentum} vs {expected}");
        foreach (var b in bodies)
        {
            if (withDirection) Assert.True(Vector3.Dot(Vector3.Normalize(b.Velocity), along) > 0.9f, $"{b.Name} {b.Velocity}");
            else Assert.True(b.Velocity.Length() < 1e-3f, $"{b.Name} {b.Velocity}");
        }

        // The time already spent on the physics step is subtracted, so the two checks stand at
        // 4.95 s and 5.05 s after the release and enclose the five seconds.
        a.Host.RunGameSeconds((float)(removalStarted + 4.95 - a.World.Clock.Time));
        Assert.False(obj.IsDestroyed);
        a.Host.RunGameSeconds(0.1f);
        Assert.True(obj.IsDestroyed);
    }

    /// <summary>
    /// The bounds are angle plus min and angle plus max: -20 with a range of -30 to 30 gives -50 to
    /// 10. The offset (0, -3, 2) points along +z, so an unturned throw measures 0 degrees; its
    /// height is replaced by upStairs, and its horizontal length of 2 must survive the turn.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 90f, 90f)]
    [InlineData(0f, 10f, 10f, 10f, 10f)]
    [InlineData(-20f, -30f, 30f, -50f, 10f)]
    public void TheThrowIsTheOffsetFromTheAttackerLiftedAndTurned(float angle, float min, float max, float lowest, float highest)
    {
        using var w = new GameWorld();
        var hit = new DeathHitDirection { angle = angle, minRandomAngel = min, maxRandomAngel = max, upStairs = 5 };
        var seen = new List<float>();
        for (var i = 0; i < 20; i++)
        {
            var d = hit.GetDeathDirection(new Vector3(1, 3, 1), new Vector3(1, 0, 3));
            Assert.Equal(5f, d.Y, 4);
            Assert.Equal(2f, new Vector2(d.X, d.Z).Length(), 4);
            // Degrees from +z towards +x.
            var turned = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
            Assert.InRange(turned, lowest - 1e-3f, highest + 1e-3f);
            seen.Add(turned);
        }
        // A random range is drawn from, not skipped.
        Assert.True(seen.Max() - seen.Min() >= (max - min) / 2, $"{seen.Min()}..{seen.Max()}");
    }

    [Fact]
    public void HealingAnEnemyChangesNothing()
    {
        // Blows of 30 and 10 take 100 health to 70 and then 60. Healing by method, by event or
        // over time would raise the second fraction or add an entry to the list.
        using var a = new EnemyArena([new(0, 0, 0), new(0, 0, 25)], withHero: false);
        var enemy = a.Spawn();
        a.Host.Frame();
        var fractions = new List<float>();
        enemy.OnChangeHp += fractions.Add;
        enemy.ApplyAttack(30, false, Vector3.Zero);
        enemy.GetHealth(20);
        enemy.OnGetHealt?.Invoke(20);
        // Regeneration 50 per second from the first quiet second on, were enemies to heal.
        a.Host.RunGameSeconds(3f);
        enemy.ApplyAttack(10, false, Vector3.Zero);
        Assert.Equal(new[] { 0.7f, 0.6f }, fractions);
    }

    [Fact]
    public void AnEnemyDiesOnceBlowsOnItsBodyChangeNothingAndRaiseNothing()
    {
        using var a = new EnemyArena([new(0, 0, 0), new(0, 0, 25)], withHero: false, boot: true);
        var haptics = new CountingHaptics();
        a.World.Haptics = haptics;
        var enemy = a.Spawn();
        a.Host.Frame();
        var events = new List<string>();
        enemy.OnDeath += () => events.Add("death");
        enemy.OnGetHit += d => events.Add("hit " + d);
        enemy.OnChangeHp += f => events.Add("hp " + f);
        enemy.OnGetHitAnim += () => events.Add("stun");
        enemy.ApplyAttack(40, false, Vector3.Zero);
        enemy.ApplyAttack(60, false, new Vector3(0, 0, 1));
        // A blow reports the new health before the hit, and a killing one puts the death between
        // them. "stun" is missing because neither blow asks for it.
        Assert.Equal(new[] { "hp 0.6", "hit 40", "hp 0", "death", "hit 60" }, events);
        Assert.True(enemy.IsDead);
        // Area blows in its last moments, before its controller goes.
        enemy.ApplyAttack(5, true, new Vector3(1, 0, 0));
        enemy.ApplyAttack(8191, false, Vector3.Zero);
        Assert.Equal(5, events.Count);
        Assert.Equal(0f, enemy.Hp);
        // One light impact for each of the two blows taken alive; those on the body add none.
        Assert.Equal(2, haptics.Impacts);
        // A single frame of 1/60 s already outlasts the 0.01 s wait after which the controller is
        // removed.
        a.Host.Frame();
        Assert.Null(enemy.Object.GetComponent<EnemyController>());
    }

    [Fact]
    public void TheHitEffectComesFromThePoolAtTheEnemy()
    {
        using var a = new EnemyArena([new(2, 0, 5), new(2, 0, 25)], withHero: false);
        var enemy = a.Spawn();
        a.Host.Frame();
        // The arena's own pool has no EnemyHit entry here, so the request ends in a log line and
        // not in an exception.
        enemy.ActivatedEnemyHitFx();
        Assert.Contains("отсутствует такой префаб", a.World.Log.Lines);

        var pool = new SceneObject("HitPool").AddComponent<GameObjectPool>();
        pool.Pools.Add(new GameObjectPool.Pool { tag = PoolTag.EnemyHit, template = Template.FromCode("Spark", _ => { }), size = 1 });
        a.Host.Frame();
        // No frame runs between reading the position and asking for the effect, so the two can be
        // compared exactly.
        var at = enemy.Transform.Position;
        enemy.ActivatedEnemyHitFx();
        var spark = Instances.FindByName("Spark");
        Assert.NotNull(spark);
        Assert.Equal(at, spark.Transform.Position);
        Assert.Equal(Quaternion.Identity, spark.Transform.Rotation);
    }

    /// <summary>
    /// Counts light impacts only; calls to Vibrate leave the number unchanged.
    /// </summary>
    private sealed class CountingHaptics : IHaptics
    {
        public int Impacts;
        public bool SupportsHaptics => true;
        public bool HasVibrator => true;
        public void LightImpact() => Impacts++;
        public void Vibrate(long milliseconds) { }
    }
}
