/*
 * Checks the random drop rolls and the flight of dropped items. The pick rule is tested first
 * without randomness, by passing the draw to BonusDrop.Pick; the full rolls then run many times in
 * a seeded GameWorld and the observed shares are compared with the expected ones. Because the
 * seeds are fixed, a failure means the roll or its use of random numbers changed. The last two
 * tests step the world frame by frame and follow a DropBehaviour through its rise and fall and
 * through stopped game time.
 */
using System.Numerics;

namespace Game.Tests.Bonuses;

public class DropRollTests
{
    private const int Rolls = 200_000;

    /// <summary>
    /// Entry i gets the tag i places after Bonus_CoinsX2, so the expected tags rely on Bonus_Speed
    /// and Bonus_Health following it directly in PoolTag.
    /// </summary>
    private static List<BonusDropSettings> Table(params int[] weights) =>
        weights.Select((w, i) => new BonusDropSettings { poolTag = PoolTag.Bonus_CoinsX2 + i, Weigth = w }).ToList();

    /// <summary>
    /// Weights 1, 1, 2 give running totals 1, 2, 4: a draw of 0 is below 1, a draw of 1 is first
    /// below 2, and draws 2 and 3 are below 4. A zero weight never lifts the total, so its entry
    /// cannot be picked, and None comes back when no total exceeds the draw.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 1, 2 }, 0, PoolTag.Bonus_CoinsX2)]
    [InlineData(new[] { 1, 1, 2 }, 1, PoolTag.Bonus_Speed)]
    [InlineData(new[] { 1, 1, 2 }, 2, PoolTag.Bonus_Health)]
    [InlineData(new[] { 1, 1, 2 }, 3, PoolTag.Bonus_Health)]
    [InlineData(new[] { 0, 3 }, 0, PoolTag.Bonus_Speed)]
    [InlineData(new[] { 0, 0 }, 0, PoolTag.None)]
    [InlineData(new int[0], 0, PoolTag.None)]
    public void TheWeightedPickTakesTheFirstEntryWhoseRunningTotalIsAboveTheDraw(int[] weights, int r, PoolTag picked) =>
        Assert.Equal(picked, BonusDrop.Pick(Table(weights), r));

    [Theory]
    [InlineData(0, 0.0)]
    [InlineData(50, 50 / 99.0)]
    [InlineData(99, 1.0)]
    [InlineData(100, 1.0)]
    public void TheBonusRollDropsWithChanceOver99(int chance, double expected)
    {
        using var w = new GameWorld(seed: 11);
        var drop = new SceneObject("Enemy").AddComponent<BonusDrop>();
        drop.ChanceValue = chance;
        var drops = 0;
        // DropChance gives a number here, so summing the results counts the drops.
        for (var i = 0; i < Rolls; i++) drops += drop.DropChance();
        // A draw from 0 to 100 would be 0.005 off at 50 and miss 1 in 100 at 99: both fall outside.
        Assert.InRange(drops / (double)Rolls, expected - 0.003, expected + 0.003);
        // The tolerance would hide a rare miss, so the certain cases must match exactly: no drop
        // at 0, and one per roll at 99 and 100.
        if (expected is 0.0 or 1.0) Assert.Equal(expected * Rolls, drops);
    }

    [Fact]
    public void WeightsOneOneTwoPickAQuarterAQuarterAndAHalf()
    {
        using var w = new GameWorld(seed: 5);
        var drop = new SceneObject("Enemy").AddComponent<BonusDrop>();
        drop.Table.AddRange(Table(1, 1, 2));
        var counts = new Dictionary<PoolTag, int>();
        for (var i = 0; i < Rolls / 4; i++)
        {
            var tag = drop.bonusDrop();
            counts[tag] = counts.GetValueOrDefault(tag) + 1;
        }
        var n = Rolls / 4.0;
        Assert.InRange(counts[PoolTag.Bonus_CoinsX2] / n, 0.24, 0.26);
        Assert.InRange(counts[PoolTag.Bonus_Speed] / n, 0.24, 0.26);
        Assert.InRange(counts[PoolTag.Bonus_Health] / n, 0.49, 0.51);
        Assert.Contains("Bonus_Health", w.Host.LogLines);
    }

    /// <summary>
    /// With min 1 and max 3 the counts are 1 and 2. Equal bounds give that value, a max below min
    /// gives 0, and so does a failed chance roll.
    /// </summary>
    [Theory]
    [InlineData(100, 2, 2, new[] { 2 })]
    [InlineData(100, 1, 3, new[] { 1, 2 })]
    [InlineData(100, 3, 1, new[] { 0 })]
    [InlineData(0, 1, 3, new[] { 0 })]
    public void TheCoinRollGivesACountFromMinToMaxExcluded(int chance, int min, int max, int[] seen)
    {
        using var w = new GameWorld(seed: 3);
        var drop = new SceneObject("Enemy").AddComponent<CoinsDrop>();
        (drop.ChanceValue, drop.MinValue, drop.MaxValue) = (chance, min, max);
        var counts = new SortedDictionary<int, int>();
        for (var i = 0; i < 20_000; i++)
        {
            var n = drop.DropChance();
            counts[n] = counts.GetValueOrDefault(n) + 1;
        }
        // The sorted dictionary yields its keys in ascending order, so seen must be listed that
        // way too.
        Assert.Equal(seen, counts.Keys);
        foreach (var n in seen) Assert.InRange(counts[n] / 20_000.0, 1.0 / seen.Length - 0.02, 1.0 / seen.Length + 0.02);
    }

    [Fact]
    public void ADropRisesForAboutAFifthOfItsUpSpeedFallsThroughTheGroundAndGoesOffBelowMinusTen()
    {
        using var w = new GameWorld(seed: 9);
        // Small steps keep the frame-by-frame motion near the curve 8t - 10t², which peaks at 1.6
        // when t = 0.4; the ranges below leave room for the step error.
        w.Host.FrameTime = 0.01f;
        var template = Engine.Content.Template.FromCode("Coin", root =>
        {
            root.AddComponent<DropBehaviour>().directionStep = 2;
            root.AddComponent<MoneyTap>();
        });
        var coins = Enumerable.Range(0, 5).Select(_ => Instances.Create(template, Vector3.Zero, Quaternion.Identity)).ToList();
        var (top, topAt, offAt) = (0f, 0f, 0f);
        var start = w.World.Clock.Time;
        // The three-second limit ends the loop if the coin is never switched off; offAt would then
        // miss its range.
        while (coins[0].ActiveSelf && w.World.Clock.Time - start < 3)
        {
            w.Host.Frame();
            var y = coins[0].Transform.Position.Y;
            if (y > top) (top, topAt) = (y, (float)(w.World.Clock.Time - start));
            offAt = (float)(w.World.Clock.Time - start);
        }

        Assert.InRange(top, 1.55f, 1.62f);
        Assert.InRange(topAt, 0.38f, 0.42f);
        // 8t - 10t² = -10 at t = 1.477.
        Assert.InRange(offAt, 1.46f, 1.50f);
        Assert.All(coins, c => Assert.False(c.ActiveSelf));
        Assert.All(coins, c => Assert.True(c.Transform.Position.X >= 0 && c.Transform.Position.Z >= 0));
        // The sideways direction is drawn per coin, so five coins from one point must not share a
        // single X.
        Assert.True(coins.Select(c => c.Transform.Position.X).Distinct().Count() > 1);
    }

    [Fact]
    public void WhileTheGameStandsStillADropHangsInTheAir()
    {
        using var w = new GameWorld();
        var coin = new SceneObject("Coin");
        coin.AddComponent<DropBehaviour>();
        w.Host.Frame(3);
        var at = coin.Transform.Position;
        // Three frames have already moved the drop, so an unchanged position now comes from the
        // stopped clock and not from a drop that has yet to start.
        Time.TimeScale = 0;
        w.Host.Frame(10);
        Assert.Equal(at, coin.Transform.Position);
        Time.TimeScale = 1;
        w.Host.Frame();
        Assert.NotEqual(at, coin.Transform.Position);
    }
}
