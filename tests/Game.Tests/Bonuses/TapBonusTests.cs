/*
 * Plays through taps on dropped coins and bonuses in a running battle set up by DropArena. A test
 * drops an item from the pool, taps it, and reads the effect on the money, hero, enemies, score or
 * active pooled effects. The tests also fix when a tap counts: in the drop's own wave, while the
 * hero lives, and even with an enemy in the line of sight. Several depend on the order of events
 * within one frame, such as coins dropped at the moment of the win or a bonus whose copy is handed
 * out again during its own tap.
 */
using System.Numerics;

namespace Game.Tests.Bonuses;

public class TapBonusTests
{
    /// <summary>
    /// A spot off the hero's own place at the origin, so effects centred on the hero can be told
    /// apart from effects centred on the drop.
    /// </summary>
    private static readonly Vector3 Near = new(1.5f, 0, 3);

    [Fact]
    public void ACoinAddsOneAndTwoWhileDoubledToTheCounterAndTheProfile()
    {
        using var a = new DropArena();
        var (counter, money) = (a.Money.coins, a.ProfileMoney);

        a.Tap(a.Drop(PoolTag.Money, Near));
        Assert.Equal((counter + 1, money + 1), (a.Money.coins, a.ProfileMoney));
        Assert.Equal(1, a.Active("FxMoneyPickup"));

        var doubler = a.Drop(PoolTag.Bonus_CoinsX2, Near);
        a.Tap(doubler);
        Assert.False(doubler.ActiveSelf);
        Assert.Equal(1, a.Active("FxBonusPickup"));
        a.Tap(a.Drop(PoolTag.Money, Near));
        // One plain coin and one doubled coin make 1 + 2 = 3, in both the battle counter and the
        // saved profile.
        Assert.Equal((counter + 3, money + 3), (a.Money.coins, a.ProfileMoney));
        Assert.Equal(CoinsTextWithBonus.str + (counter + 3), a.Battle.Text("TopBar/CoinsPanel/Coins"));

        // The doubling has run out after 5.1 seconds, so the next coin adds one and the total is
        // 4.
        a.Host.RunGameSeconds(5.1f);
        a.Tap(a.Drop(PoolTag.Money, Near));
        Assert.Equal((counter + 4, money + 4), (a.Money.coins, a.ProfileMoney));
    }

    [Fact]
    public void AnEnemyInFrontOfADropDoesNotTakeItsTap()
    {
        using var a = new DropArena();
        var coin = a.Drop(PoolTag.Money, new Vector3(0, 1, 4));
        // Between the camera and the coin, on the same line of sight.
        var enemy = a.Enemy(new Vector3(0, 0, 3.1f));
        var counter = a.Money.coins;
        // Confirms the setup: a plain ray towards the coin meets the enemy first. Without this the
        // test could pass with nothing in the way.
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(0, 16, -12), coin.Transform.Position + new Vector3(0, 0.35f, 0) - new Vector3(0, 16, -12), 100f, out var first));
        // The ray may hit a collider on a child, so the enemy is looked up through the parents.
        Assert.Same(enemy.Object, first.Object.GetComponentInParent<EnemyController>()?.Object);

        a.Tap(coin);

        Assert.Equal(counter + 1, a.Money.coins);
        Assert.False(coin.ActiveSelf);
        Assert.True(enemy.IsAlive);
    }

    public enum Before { Nothing, NextWaveStarts, HeroDies }

    [Theory]
    [InlineData(Before.Nothing, 1)]
    [InlineData(Before.NextWaveStarts, 0)]
    [InlineData(Before.HeroDies, 0)]
    public void ADropIsTappableOnlyInItsOwnWaveAndWhileTheHeroLives(Before before, int gained)
    {
        using var a = new DropArena();
        var coin = a.Drop(PoolTag.Money, Near);
        a.Host.Frame();
        if (before == Before.NextWaveStarts) a.Battle.Loop.StartWave();
        if (before == Before.HeroDies) a.Battle.KillHero();
        var counter = a.Money.coins;

        a.Tap(coin);

        Assert.Equal(counter + gained, a.Money.coins);
        // A refused tap leaves the coin switched on, while an accepted one puts it away.
        Assert.Equal(gained == 0, coin.ActiveSelf);
        // A drop of the new wave is tappable again, unless the hero is dead.
        if (before != Before.NextWaveStarts) return;
        a.Tap(a.Drop(PoolTag.Money, Near));
        Assert.Equal(counter + 1, a.Money.coins);
    }

    [Fact]
    public void CoinsInTheAirAtTheWinAreCountedEvenBeforeTheirFirstFrameAndBonusesAreNot()
    {
        using var a = new DropArena();
        var flying = a.Drop(PoolTag.Money, Near);
        var doubler = a.Drop(PoolTag.Bonus_CoinsX2, Near);
        a.Host.Frame();
        var (counter, money) = (a.Money.coins, a.ProfileMoney);

        // The final kill's coins come out in the frame of the win itself.
        var fresh = new[] { a.Drop(PoolTag.Money, Near), a.Drop(PoolTag.Money, Near) };
        // The fresh coins have not had a frame yet, so the win must find them without relying on
        // per-frame work having run.
        a.Battle.Loop.EndWave(a.Battle.ThisWave);

        // The flying coin and the two fresh ones add three, one each.
        Assert.Equal((counter + 3, money + 3), (a.Money.coins, a.ProfileMoney));
        Assert.False(flying.ActiveSelf);
        Assert.All(fresh, c => Assert.False(c.ActiveSelf));
        Assert.Same(a.Money.notBonus, a.Money.state);
        // The doubler is left out of the collection at the win, and tapping it afterwards must not
        // change the money state.
        Assert.True(doubler.ActiveSelf);
        a.Tap(doubler);
        Assert.Same(a.Money.notBonus, a.Money.state);
        // Coins collected by the win do not show the pickup effect a tap would.
        Assert.Equal(0, a.Active("FxMoneyPickup"));
    }

    [Fact]
    public void TheExplosionDeals8191ToEveryEnemyWithinItsRadiusOfTheHeroAndThrowsThemAway()
    {
        // With 10000 health the targets survive a blow of 8191, so the exact damage can be read
        // from what is left.
        using var a = new DropArena(enemyHp: 10000);
        var bomb = a.Drop(PoolTag.Bonus_Explosion, Near);
        var radius = bomb.GetComponent<BonusExplosion>()!.radius;
        var inside = a.Enemy(new Vector3(-2, 0, 1));
        // Exactly at the radius still counts as a hit, while 0.2 beyond it does not. Distances run
        // from the hero, not from the bomb at Near.
        var atEdge = a.Enemy(new Vector3(0, 0, -radius));
        var outside = a.Enemy(new Vector3(radius + 0.2f, 0, 0));
        var blows = new List<(EnemyController, float)>();
        foreach (var e in new[] { inside, atEdge, outside }) { var enemy = e; e.OnGetHit += d => blows.Add((enemy, d)); }

        a.Tap(bomb);

        // The order in which enemies are hit is not part of the rule, so the blows are sorted
        // before comparing.
        Assert.Equal(new[] { (inside, 8191f), (atEdge, 8191f) }, blows.OrderBy(b => b.Item1 == inside ? 0 : 1));
        Assert.Equal(10000f - 8191f, inside.Hp);
        Assert.Equal(10000f, outside.Hp);
        Assert.Equal(1, a.Active("FxHeroTapExplosion"));
        Assert.Equal(1, a.Active("FxBonusPickup"));
    }

    [Fact]
    public void AnExplosionKillsShieldedOrNotAndThrowsItsTargetsAwayFromTheHero()
    {
        using var a = new DropArena();
        var enemy = a.Enemy(new Vector3(3, 0, 0));
        // Guard up, facing the hero.
        var shielded = a.Enemy(new Vector3(-3, 0, 0), template: "EnemyShield");
        shielded.Transform.LookAt(Vector3.Zero);
        var torso = enemy.Object.FindChild("Body/Torso")!;
        var start = torso.Transform.Position;

        a.Tap(a.Drop(PoolTag.Bonus_Explosion, Near));
        a.Host.RunGameSeconds(0.3f);

        // The tag is how the tests recognise a killed enemy; the raised shield must not prevent
        // it.
        Assert.Equal("Zombie", enemy.Object.Tag);
        Assert.Equal("Zombie", shielded.Object.Tag);
        // The enemy stands at positive X from the hero, so being thrown away means its torso moves
        // further that way.
        Assert.True(torso.Transform.Position.X > start.X + 0.3f);
    }

    [Fact]
    public void AnExplosionOnAnEnemyAlreadyDyingScoresAndDropsForItOnce()
    {
        using var a = new DropArena();
        var points = a.Battle.Points;
        var enemy = a.Enemy(new Vector3(2, 0, 2), e =>
        {
            // Equal bounds with chance 100 give exactly two coins, so a second round of drops
            // would show as four.
            var coins = e.GetComponent<CoinsDrop>()!;
            (coins.ChanceValue, coins.MinValue, coins.MaxValue) = (100, 2, 2);
            DropArena.AlwaysDrops(e, PoolTag.Bonus_Health);
            // As the wave runner scores each of its enemies.
            e.OnDeath += () => points.AddPoints(e.GetScore());
        });
        var bomb = a.Drop(PoolTag.Bonus_Explosion, Near);
        a.Host.Frame();

        // The killing attack and the bomb come with no frame between them, so the explosion
        // reaches an enemy that is dying but still there.
        enemy.ApplyAttack(1000f, false, Vector3.Zero);
        a.Tap(bomb);
        a.Host.RunGameSeconds(0.2f);

        // Score, coins and bonus each show one death: a second OnDeath would double the score.
        Assert.Equal(enemy.GetScore(), points.score);
        Assert.Equal(2, a.Active("DropCoin"));
        Assert.Equal(1, a.Active("DropHealth"));
    }

    [Fact]
    public void ABonusWhoseRewardTakesItsOwnCopyAgainStaysOutFlying()
    {
        using var a = new DropArena();
        var enemy = a.Enemy(new Vector3(3, 0, 0), e => DropArena.AlwaysDrops(e, PoolTag.Bonus_Explosion));
        var bomb = a.Drop(PoolTag.Bonus_Explosion, Near);
        a.Host.Frame();

        // The kill inside this tap requests a new explosion drop and gets the tapped copy back.
        // Switching the copy off after the reward, without noticing that, would make the new drop
        // vanish.
        a.Tap(bomb);

        Assert.Equal("Zombie", enemy.Object.Tag);
        // The pool holds one explosion: the kill's drop is this copy, handed out again at the enemy.
        Assert.True(bomb.ActiveSelf);
        Assert.True(bomb.GetComponent<BonusExplosion>()!.IsTapable);
        Assert.True(Vector3.Distance(bomb.Transform.Position, new Vector3(3, 0, 0)) < 1f);
    }

    [Fact]
    public void HealthImmortalityAndSpeedBonusesActOnTheHeroWithTheirEffects()
    {
        using var a = new DropArena();
        var hero = a.Hero;
        var max = hero.Hp;
        var speed = hero.GetAttackSpeed();
        // Leaves the hero with 5 health, so the expected value is 5 plus the repair, capped at the
        // maximum.
        hero.ApplyAttack(max - 5, false, Vector3.Zero);

        var health = a.Drop(PoolTag.Bonus_Health, Near);
        var repair = health.GetComponent<HealthTap>()!.HealtRepair;
        a.Tap(health);
        Assert.Equal(MathF.Min(max, 5 + repair), hero.Hp);
        Assert.Equal(1, a.Active("FxHeroHeal"));
        hero.GetHealth(max);
        // Now just 5 health are missing; if the repair is larger, the surplus must be dropped.
        hero.ApplyAttack(5, false, Vector3.Zero);
        a.Tap(a.Drop(PoolTag.Bonus_Health, Near));
        Assert.Equal(max, hero.Hp);

        var immortal = a.Drop(PoolTag.Bonus_immortality, Near);
        // Durations and the speed factor are read from the components, so retuning the content
        // does not break the test.
        var lasts = immortal.GetComponent<ImmortalityDrop>()!.bonusTime;
        a.Tap(immortal);
        Assert.False(hero.canSetHit);
        Assert.Equal(1, a.Active("FxHeroImmortal"));

        var fast = a.Drop(PoolTag.Bonus_Speed, Near);
        var bonus = fast.GetComponent<BonusSpeed>()!;
        a.Tap(fast);
        Assert.Equal(speed * bonus.modSpeedAttack, hero.GetAttackSpeed(), 4);
        Assert.Equal(1, a.Active("FxHeroSpeed"));

        // Waits for the longer of the two bonuses, so both must have ended and restored the hero's
        // values.
        a.Host.RunGameSeconds(MathF.Max(lasts, bonus.time) + 0.1f);
        Assert.True(hero.canSetHit);
        Assert.Equal(speed, hero.GetAttackSpeed(), 4);
    }
}
