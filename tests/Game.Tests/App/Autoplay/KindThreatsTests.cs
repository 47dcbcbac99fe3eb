using System.Numerics;
using Game.Tests.Enemies;

namespace Game.Tests.App;

/// <summary>How the bots weigh the kinds with a rule of their own on a swipe's road, with the weights read from content.</summary>
public class KindThreatsTests
{
    private static SwipeAttackSettings Swipe(string road) =>
        new() { SwipeType = SwipeType.Up, Settings = [new SwipeAttackSettings.PathSetting { PathName = road, Damage = 1, AttackDistance = 10 }] };

    [Theory]
    // kind, whether it has reached the hero and rears up, the swipe's road, whether the bot knows the rule, what is added: a ram
    // walking in is not worth a swipe (its hide), a rearing one is; a shaman goes first; nothing for a road it is not on or a rule not known
    [InlineData("EnemyRam", false, "Test", true, "-1")]
    [InlineData("EnemyRam", true, "Test", true, "RamWeight-1")]
    [InlineData("EnemyRam", true, "Test", false, "0")]
    [InlineData("EnemyShaman", false, "Test", true, "HealerWeight-1")]
    [InlineData("EnemyShaman", false, "Other", true, "0")]
    [InlineData("EnemyShaman", false, "Test", false, "0")]
    public void ARamCountsOnlyWhileItRearsAndAShamanBeforeTheOthersOnceTheRuleIsKnown(string kind, bool rearing, string road, bool knows, string expected)
    {
        using var a = new EnemyArena([new(0, 0, 8), new(0, 0, 1.5f)]);
        var settings = a.World.Content.LoadAsset<AutoplaySettings>("AutoplaySettings");
        var enemy = a.Spawn(kind);
        if (rearing) Assert.True(a.Host.RunUntil(() => ((RamController)enemy).IsWindingUp, 60 * 20));
        else a.Host.RunGameSeconds(0.3f);
        var want = expected switch
        {
            "RamWeight-1" => settings.RamWeight - 1,
            "HealerWeight-1" => settings.HealerWeight - 1,
            _ => int.Parse(expected, System.Globalization.CultureInfo.InvariantCulture),
        };
        Assert.Equal(want, KindThreats.Adjust(Swipe(road), Vector3.Zero, 1f, settings, knowsRam: knows, knowsShaman: knows));
    }
}
