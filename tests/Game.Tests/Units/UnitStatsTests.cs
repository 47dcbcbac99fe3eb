/*
 * Checks the arithmetic of unit stats: UnitParams takes its starting values from a UnitParam
 * asset, and ChangeParams applies ParamUnit modifiers to them. The results are read through the
 * getters, while the asset has to keep its own numbers. The last test looks at a ParamUnit alone.
 */
namespace Game.Tests.Units;

public class UnitStatsTests
{
    private static UnitParam Asset() => new()
    {
        MaxHP = 120, AttackDistance = 2.5f, Damage = 10, CoolDown = 1.5f, SpeedAttack = 1.25f,
        TimeRegeneration = 3, Regeneration = 4,
    };

    /// <summary>
    /// The result is start * percent + value: 10 * 1.5 + 2 = 17. The row starting from 0 fixes the
    /// order, since 0 * 3 + 2 is 2, while adding first would give 6.
    /// </summary>
    [Theory]
    [InlineData(10f, 1.5f, 2f, 17f)]
    [InlineData(10f, 1f, 0f, 10f)]
    [InlineData(10f, 0.5f, -1f, 4f)]
    [InlineData(0f, 3f, 2f, 2f)]
    public void AModifierMultipliesFirstThenAdds(float start, float percent, float value, float expected)
    {
        var stats = new UnitParams(new UnitParam { Damage = start });
        stats.ChangeParams(new ParamUnit(ParamsType.Damage, 0) { percent = percent, valueParam = value });
        Assert.Equal(expected, stats.GetDamage(), 5);
    }

    [Fact]
    public void ModifiersAccumulateOnTheResultAndNeverTouchTheAsset()
    {
        var asset = Asset();
        var stats = new UnitParams(asset);
        var mod = new ParamUnit(ParamsType.Damage, 0) { percent = 2, valueParam = 1 };
        stats.ChangeParams(mod);
        stats.ChangeParams(mod);
        // The second modifier works on the result of the first: 10 becomes 21, then 43. A fresh
        // UnitParams from the same asset still reads 10, so units sharing an asset don't change
        // each other.
        Assert.Equal((10 * 2 + 1) * 2 + 1, stats.GetDamage(), 5);
        Assert.Equal(10f, asset.Damage);
        Assert.Equal(10f, new UnitParams(asset).GetDamage());
    }

    /// <summary>
    /// Tripling one stat must leave the others alone. Distance and MoveSpeed change none of the
    /// values read here, not even the distance, which stays at 2.5.
    /// </summary>
    [Theory]
    [InlineData(ParamsType.Damage, 30f, 1.25f, 120f)]
    [InlineData(ParamsType.AttackSpeed, 10f, 3.75f, 120f)]
    [InlineData(ParamsType.MaxHP, 10f, 1.25f, 360f)]
    [InlineData(ParamsType.Distance, 10f, 1.25f, 120f)]
    [InlineData(ParamsType.MoveSpeed, 10f, 1.25f, 120f)]
    public void AModifierChangesOnlyTheStatItNames(ParamsType kind, float damage, float speed, float maxHp)
    {
        var stats = new UnitParams(Asset());
        stats.ChangeParams(new ParamUnit(kind, 0) { percent = 3 });
        Assert.Equal(damage, stats.GetDamage(), 5);
        Assert.Equal(speed, stats.GetAttackSpeed(), 5);
        Assert.Equal(maxHp, stats.GetMaxHp(), 5);
        Assert.Equal(2.5f, stats.GetDistance());
        Assert.Equal(1.5f, stats.GetCoolDown());
    }

    [Fact]
    public void TheStatSetStartsFromTheAsset()
    {
        var stats = new UnitParams(Asset());
        Assert.Equal(ParamsType.MaxHP, stats.MaxHpParam.GetParamsType());
        Assert.Equal(120f, stats.MaxHpParam.GetResultStat());
        Assert.Equal(ParamsType.AttackSpeed, stats.SpeedAttackParam.ParamType);
        Assert.Equal(1.25f, stats.GetAttackSpeed());
        Assert.Equal(ParamsType.Damage, stats.DamageParam.ParamType);
        Assert.Equal(4f, stats.GetRegeneration());
        Assert.Equal(3f, stats.GetTimeOutRegeneration());
    }

    [Fact]
    public void AParamUnitStartsNeutralAndItsPropertiesOnlyRead()
    {
        var p = new ParamUnit(7);
        Assert.Equal(ParamsType.Damage, p.ParamType);
        Assert.Equal(1f, p.Percent);
        Assert.Equal(0f, p.ParamValue);
        // Assigning to these properties compiles but has no effect; the fields keep 1 and 0.
        // Changes go through AddPercent and AddValue.
        p.Percent = 5;
        p.ParamValue = 5;
        Assert.Equal(1f, p.percent);
        Assert.Equal(0f, p.valueParam);
        p.AddPercent(2);
        p.AddValue(1);
        // 7 * 2 + 1 = 15. The 2 acts as a factor; adding it to the neutral 1 would give 7 * 3 + 1
        // = 22.
        Assert.Equal(15f, p.GetResultStat());
    }
}
