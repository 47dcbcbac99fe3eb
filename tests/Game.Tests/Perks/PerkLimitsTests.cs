/*
 * Tests the edges of perk use in a small arena that pools one entry for each effect the perks
 * need. Each theory puts a hero and a target in place, runs frames so they settle, then calls Init
 * and Activate on a perk built in the test. The first theory kills the hero beforehand and expects
 * no healing, visible effect or slowing; the second expects the perk to drop a boss's guard, shown
 * by a blow that is first absorbed and later lands.
 */
using System.Numerics;
using Game.Tests.Enemies;
using static Game.Tests.Perks.PerkScene;

namespace Game.Tests.Perks;

/// <summary>Where a perk stops: a fallen hero fires nothing, and any perk that touches a boss breaks its guard.</summary>
public class PerkLimitsTests
{
    private const string HealFx = "HealFx";
    private const string SlowCast = "SlowCast";
    private const string Slowed = "Slowed";

    private static EnemyArena Arena() => PerkScene.Arena(w =>
    [
        (PoolTag.HeroHealth, Counted(HealFx), 1),
        (PoolTag.SlowPerkForHero, Counted(SlowCast), 1),
        (PoolTag.SlowPerkForEnemy, Counted(Slowed), 2),
        (PoolTag.FireBall, w.Content.LoadTemplate("FireBallProjectile"), 1),
        (PoolTag.FireBallExplosion, Counted("Blast"), 1),
        (PoolTag.FireBallForHero, Counted("Cast"), 1),
    ]);

    /// <summary>
    /// The radius of 5 covers both the walker 2 units away and the boss 4 units away.
    /// </summary>
    private static SlowMove Slow() => new() { slowDistance = 5f, moveSpeed = 0.5f, attackSpeed = 0.5f, coolDawnSpeed = 0.25f, timeActivated = 3f };

    [Theory]
    [InlineData("heal")]
    [InlineData("slow")]
    public void AFallenHeroFiresNoPerkAndIsNotHealedBackToLife(string kind)
    {
        using var a = Arena();
        var hero = HeroAt(new Vector3(0, 0, 0), maxHp: 100);
        var enemy = Walker(a, new Vector3(2, 0, 0));
        a.Host.Frame();
        hero.ApplyAttack(1000f, false, Vector3.Zero);
        a.Host.Frame();
        Assert.True(hero.IsDead);
        // Health at death is recorded rather than taken to be zero, so the later comparison
        // isolates what the perk does.
        var hpAtDeath = hero.Hp;
        AbstractPerk perk = kind == "heal" ? new HealthActive { health = 50f } : Slow();
        perk.Init();

        perk.Activate();
        a.Host.RunGameSeconds(0.5f);

        Assert.True(hero.IsDead);
        Assert.Equal(hpAtDeath, hero.Hp);
        // Inactive or destroyed objects with these names don't count, so copies waiting in the
        // pool can't fail the check.
        Assert.DoesNotContain(a.World.Objects, o => !o.IsDestroyed && o.ActiveSelf && (o.Name == HealFx || o.Name == SlowCast || o.Name == Slowed));
        // 0.5 is the move speed Slow() gives a target, so seeing it here would mean the perk had
        // reached the enemy.
        Assert.NotEqual(0.5f, enemy.GetMoveSpeedAnimation());
    }

    [Theory]
    [InlineData("slow")]
    [InlineData("fireball")]
    public void APerkThatTouchesABossBreaksItsGuardSoTheNextBlowLands(string kind)
    {
        using var a = Arena();
        a.World.Content.AddAsset("BossOgreProfile", new BossProfile
        {
            Title = "Test Boss", MaxHP = 1000, AttackDistance = 0.01f, Damage = 20, CoolDown = 4, SpeedAttack = 1, Speed = 0,
            Points = 500, WindUpSeconds = 1, OpenSeconds = 1.5f, GuardBreakSeconds = 2, KillingBlowDamage = 150,
        });
        Ground();
        Point("RootMagic", new Vector3(0, 1.3f, 0));
        HeroAt(new Vector3(0, 0, 0));
        var boss = (BossController)a.Spawn("BossOgre");
        boss.Transform.Position = new Vector3(4, 0, 0);
        a.Host.Frame(3);
        // A blow of 50 that leaves health at 1000 proves the guard works before the perk is used;
        // otherwise the last assertion would show nothing.
        boss.ApplyAttack(50, false, Vector3.Zero);
        Assert.Equal(1000f, boss.Hp);
        Assert.True(boss.IsGuarded);

        AbstractPerk perk = kind == "slow"
            ? Slow()
            : new FireBall { speed = 12, damage = 30, distance = 3, angle = 180, dhd = new DeathHitDirection() };
        perk.Init();
        perk.Activate();
        Assert.True(a.Host.RunUntil(() => !boss.IsGuarded, 60), $"the {kind} left the guard up");

        // Health is read again because the perk may have cost some itself; the blow must take
        // exactly 50 from whatever is left.
        var before = boss.Hp;
        boss.ApplyAttack(50, false, Vector3.Zero);
        Assert.Equal(before - 50f, boss.Hp);
    }
}
