/*
 * Covers what perks do to others: the slow perk's effect on an enemy's strike interval, the
 * animation a perk starts on the hero, and the blow a fireball deals. The slow test times OnAttack
 * events on the world clock, the animation test reads the hero's Animator one frame after
 * Activate, and the fireball test uses BlowRecorder to see the arguments of ApplyAttack. Perks are
 * built in code with chosen numbers and need Init before use.
 */
using System.Numerics;
using Engine.Animation;
using Game.Tests.Enemies;
using static Game.Tests.Perks.PerkScene;

namespace Game.Tests.Perks;

public class PerkEffectTests
{
    private const float Frame = 1f / 60f;

    /// <summary>An enemy that keeps every blow it is dealt, as the blow's caller gave it.</summary>
    private sealed class BlowRecorder : EnemyController
    {
        public readonly List<(float damage, bool stun, Vector3 direction)> Blows = new();

        /// <summary>
        /// Records first and then passes the blow on, so the list holds the caller's values
        /// whatever the base class does with them.
        /// </summary>
        public override void ApplyAttack(float dmg, bool isStun, Vector3 direction)
        {
            Blows.Add((dmg, isStun, direction));
            base.ApplyAttack(dmg, isStun, direction);
        }
    }

    [Fact]
    public void TheSlowPerkStretchesTheEnemysCoolDownByItsOwnFactorNotTheAttackSpeedOne()
    {
        // Approaches the stand-in hero at the origin and strikes every 2 s (the profile's cool-down).
        using var a = new EnemyArena([new(0, 0, 6), new(0, 0, 1)]);
        var enemy = a.Spawn();
        var strikes = new List<double>();
        enemy.OnAttack += () => strikes.Add(a.World.Clock.Time);
        a.Host.Frame();
        // The other two factors are 1, so a change in the interval can come from coolDawnSpeed
        // alone. The 1000 s duration outlasts the 20 s run.
        var slow = new SlowMove { coolDawnSpeed = 0.5f, attackSpeed = 1f, moveSpeed = 1f, timeActivated = 1000f, slowDistance = 10f };
        slow.Init();

        // Applied straight to the enemy, so the test needs neither a cast nor a search for
        // targets.
        slow.EnemyesEffect(new TargetAttack(enemy, 0), PoolTag.SlowPerkForEnemy);
        a.Host.RunGameSeconds(20f);

        // Half the cool-down rate: a strike every 4 s.
        Assert.True(strikes.Count >= 4, $"{strikes.Count} strikes");
        // 2 s / 0.5 = 4 s. Strikes fall on whole frames, so an interval may be off by up to one
        // and a half frames, or 25 ms.
        for (var i = 1; i < strikes.Count; i++) Assert.InRange(strikes[i] - strikes[i - 1], 4 - 1.5 * Frame, 4 + 1.5 * Frame);
        Assert.Equal(1f, enemy.GetAttackSpeed(), 4);
    }

    [Theory]
    [InlineData("fireball", "FireBall")]
    [InlineData("slow", "SlowPerk")]
    public void APerkPlaysItsOwnCastAnimationOnTheHero(string perk, string state)
    {
        using var a = PerkScene.Arena(w =>
        [
            (PoolTag.FireBall, w.Content.LoadTemplate("FireBallProjectile"), 1),
            (PoolTag.FireBallExplosion, Counted("Blast"), 1),
            (PoolTag.FireBallForHero, Counted("Cast"), 1),
            (PoolTag.SlowPerkForHero, Counted("SlowCast"), 1),
        ]);
        Ground();
        Point("RootMagic", new Vector3(0, 1.3f, 20));
        var hero = HeroAt(Vector3.Zero);
        a.Host.Frame(2);
        var anim = hero.GetComponent<Animator>()!;
        // Without a known starting state, the check after the cast couldn't show that the perk
        // changed the animation.
        Assert.True(anim.IsInState("Idle"));
        AbstractPerk used = perk == "fireball"
            ? new FireBall { speed = 1, damage = 1, distance = 1, angle = 90, dhd = new DeathHitDirection() }
            : new SlowMove { coolDawnSpeed = 1, attackSpeed = 1, moveSpeed = 1, timeActivated = 1, slowDistance = 1 };
        used.Init();

        used.Activate();
        a.Host.Frame();

        Assert.True(anim.IsInState(state), $"after the {perk} the hero plays {anim.GetCurrentStateFullPathHash()}, not {state}");
    }

    [Fact]
    public void TheFireballThrowsItsTargetsAwayFromTheBurstAndNeverStunsThem()
    {
        using var a = PerkScene.Arena(w =>
        [
            (PoolTag.FireBall, w.Content.LoadTemplate("FireBallProjectile"), 1),
            (PoolTag.FireBallExplosion, Counted("Blast"), 1),
            (PoolTag.FireBallForHero, Counted("Cast"), 1),
        ]);
        Ground();
        // Launched touching the ground with no speed, it bursts at its launch point.
        Point("RootMagic", Vector3.Zero);
        var obj = new SceneObject("Enemy") { Tag = "Enemy" };
        obj.Transform.Position = new Vector3(2, 0, 1);
        var enemy = obj.AddComponent<BlowRecorder>();
        // Disabled before its first frame so that it stays at (2, 0, 1); ApplyAttack is a plain
        // method call and still reaches it.
        enemy.Enabled = false;
        enemy.Path = a.Path;
        a.Host.Frame();

        var perk = new FireBall { speed = 0, damage = 10, distance = 3, angle = 90, dhd = new DeathHitDirection() };
        perk.Init();
        perk.Activate();
        a.Host.Frame(3);

        // Single demands exactly one blow. Its direction is the full offset from the burst at the
        // origin to the enemy, X 2 and Z 1, not a unit vector.
        var (damage, stun, direction) = Assert.Single(enemy.Blows);
        Assert.Equal(10f, damage);
        Assert.False(stun);
        // Along the line from the burst to the enemy, lifted.
        Assert.Equal(2f, direction.X, 3);
        Assert.Equal(1f, direction.Z, 3);
    }
}
