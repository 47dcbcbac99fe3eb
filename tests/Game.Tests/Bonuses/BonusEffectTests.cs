/*
 * Checks how long and how strongly collected bonuses act, how often coins drop and where they
 * appear. The bonus tests take a drop from the DropArena pool, tap it where it shows on screen and
 * let game time run, reading durations and factors from the drop itself so that retuning it does
 * not break them. The coin tests call CoinsDrop directly.
 */
using System.Numerics;
using Game.Tests.Hero;

namespace Game.Tests.Bonuses;

public class BonusEffectTests
{
    /// <summary>
    /// Away from the hero at the origin but within the camera's view, since a tap is aimed at the
    /// drop's place on screen.
    /// </summary>
    private static readonly Vector3 Near = new(1.5f, 0, 3);

    [Theory]
    [InlineData(PoolTag.Bonus_immortality)]
    [InlineData(PoolTag.Bonus_CoinsX2)]
    public void ATimedBonusLastsExactlyItsDesignerTime(PoolTag kind)
    {
        using var a = new DropArena();
        var drop = a.Drop(kind, Near);
        var seconds = kind == PoolTag.Bonus_immortality
            ? drop.GetComponent<ImmortalityDrop>()!.bonusTime
            : drop.GetComponent<CoinsBonusDrop>()!.bonusTime;
        bool Active() => kind == PoolTag.Bonus_immortality ? !a.Hero.canSetHit : a.Money.state is CoinsTextWithBonus;
        Assert.False(Active());

        a.Tap(drop);
        Assert.True(Active());
        // Looks 0.2 s before and 0.2 s after the end: a 5 s bonus must be on at 4.8 s and off at
        // 5.2 s.
        a.Host.RunGameSeconds(seconds - 0.2f);
        Assert.True(Active(), $"over before its {seconds} s");
        a.Host.RunGameSeconds(0.4f);
        Assert.False(Active(), $"still on after its {seconds} s");
    }

    [Fact]
    public void TheSpeedBonusShortensTheHerosCoolDownByItsOwnFactor()
    {
        using var a = new DropArena();
        var hero = a.Hero;
        var strikes = new List<double>();
        hero.OnHitAnim += _ => strikes.Add(a.World.Clock.Time);
        // Swipes every frame, so only the cool-down spaces the strikes. Strikes at 0, 1 and 2 s
        // give two intervals of 1 s; fewer than two strikes give none, and Average then throws.
        List<double> Intervals(float seconds)
        {
            strikes.Clear();
            var end = a.World.Clock.Time + seconds;
            while (a.World.Clock.Time < end)
            {
                HeroArena.Swipe(hero, SwipeType.Right);
                a.Host.Frame();
            }
            return strikes.Zip(strikes.Skip(1), (x, y) => y - x).ToList();
        }
        var plain = Intervals(3f).Average();
        var fast = a.Drop(PoolTag.Bonus_Speed, Near);
        var bonus = fast.GetComponent<BonusSpeed>()!;
        // If both factors were equal, the result could not tell which one shortened the cool-down.
        Assert.NotEqual(bonus.modSpeedAttack, bonus.modCoolDawn);

        a.Tap(fast);
        // Stops half a second early, so that no interval at normal speed slips into the average.
        var boosted = Intervals(bonus.time - 0.5f).Average();

        Assert.InRange(plain / boosted, bonus.modCoolDawn * 0.96, bonus.modCoolDawn * 1.04);
    }

    [Theory]
    // Chance/100 would miss one roll in a hundred at 99 and give 0.98 at 98.
    [InlineData(99, 1.0, 0.0)]
    [InlineData(98, 98 / 99.0, 0.002)]
    public void TheCoinRollDropsWithChanceOver99(int chance, double expected, double tolerance)
    {
        const int rolls = 200_000;
        using var w = new GameWorld(seed: 7);
        var drop = new SceneObject("Enemy").AddComponent<CoinsDrop>();
        (drop.ChanceValue, drop.MinValue, drop.MaxValue) = (chance, 1, 1);
        // With both limits at 1, a roll gives 0 or 1, so the sum counts the successes.
        var drops = 0;
        for (var i = 0; i < rolls; i++) drops += drop.DropChance();
        Assert.InRange(drops / (double)rolls, expected - tolerance, expected + tolerance);
    }

    [Fact]
    public void CoinsStartAtTheEnemyWhereverItFalls()
    {
        using var a = new DropArena();
        var at = new Vector3(-4f, 0.5f, 6f);
        var holder = new SceneObject("Enemy");
        holder.Transform.Position = at;
        var drop = holder.AddComponent<CoinsDrop>();
        a.Host.Frame();

        drop.InstanceObject(3);

        // No frame runs after the spawn, so the coins are still exactly where they were placed.
        var coins = a.World.Objects.Where(o => o.Name.StartsWith("DropCoin") && o.ActiveInHierarchy).ToList();
        Assert.Equal(3, coins.Count);
        Assert.All(coins, c => Assert.Equal(at, c.Transform.Position));
    }
}
