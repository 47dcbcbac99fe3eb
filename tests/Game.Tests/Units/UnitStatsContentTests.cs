/*
 * Writes a stat asset as JSON into a temporary content folder, loads it by name and reads it back
 * through UnitParams.
 */
namespace Game.Tests.Units;

public class UnitStatsContentTests
{
    [Fact]
    public void AStatAssetReadsFromContentByName()
    {
        using var content = new TempContent().Write("assets", "Grunt", """
            { "$type": "UnitParam", "MaxHP": 120, "AttackDistance": 1.8, "Damage": 7.5, "CoolDown": 2,
              "SpeedAttack": 1.2, "TimeRegeneration": 4, "Regeneration": 3 }
            """);
        // The assembly of Core is handed over so that the "$type" name in the JSON can be resolved
        // to the UnitParam class.
        using var host = content.Host(typeAssemblies: typeof(Core).Assembly);
        var asset = host.World.Content.LoadAsset<UnitParam>("Grunt");
        // The seven numbers in the JSON all differ, so a getter that reads the wrong field fails.
        var stats = new UnitParams(asset);
        Assert.Equal(120f, stats.GetMaxHp());
        Assert.Equal(1.8f, stats.GetDistance());
        Assert.Equal(7.5f, stats.GetDamage());
        Assert.Equal(2f, stats.GetCoolDown());
        Assert.Equal(1.2f, stats.GetAttackSpeed());
        Assert.Equal(4f, stats.GetTimeOutRegeneration());
        Assert.Equal(3f, stats.GetRegeneration());
    }
}
