using System.Numerics;

namespace Game.Tests.Enemies;

public class ShieldWaitTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void EachStrikeWaitsACoolDownPlusAFreshRandomExtraFromItsRange()
    {
        // Cool-down 2 s, an extra wait drawn from 0.5 to 1.5 s before each strike.
        using var a = new EnemyArena([new(0, 0, 6), new(0, 0, 1)], shield: EnemyArena.MakeShieldProfile(0.5f, 1.5f));
        var enemy = a.Spawn("EnemyShield");
        var strikes = new List<double>();
        enemy.OnAttack += () => strikes.Add(a.World.Clock.Time);

        a.Host.RunGameSeconds(60f);

        var gaps = strikes.Zip(strikes.Skip(1), (x, y) => y - x).ToList();
        Assert.True(gaps.Count >= 15, $"{gaps.Count} gaps");
        Assert.All(gaps, g => Assert.InRange(g, 2.5 - 1.5 * Frame, 3.5 + 1.5 * Frame));
        // Drawn anew each time: spread over the range, centred on its middle.
        Assert.True(gaps.Max() - gaps.Min() > 0.5, $"gaps from {gaps.Min()} to {gaps.Max()}");
        Assert.InRange(gaps.Average(), 2.8, 3.2);
    }
}
