namespace Game.Units;

/// <summary>
/// The run-time stats of one unit. Damage, attack speed and maximum health are modifiable copies;
/// the asset itself is shared and never changed.
/// </summary>
public class UnitParams
{
    public readonly UnitParam unitParam;
    public readonly ParamUnit DamageParam;
    public readonly ParamUnit SpeedAttackParam;
    public readonly ParamUnit MaxHpParam;

    public UnitParams(UnitParam unitParam)
    {
        this.unitParam = unitParam;
        DamageParam = new ParamUnit(ParamsType.Damage, unitParam.Damage);
        SpeedAttackParam = new ParamUnit(ParamsType.AttackSpeed, unitParam.SpeedAttack);
        MaxHpParam = new ParamUnit(ParamsType.MaxHP, unitParam.MaxHP);
    }

    public virtual float GetDistance() => unitParam.AttackDistance;

    public virtual float GetDamage() => DamageParam.result;

    public virtual float GetAttackSpeed() => SpeedAttackParam.result;

    public virtual float GetCoolDown() => unitParam.CoolDown;

    public virtual float GetMaxHp() => MaxHpParam.result;

    public float GetRegeneration() => unitParam.Regeneration;

    public float GetTimeOutRegeneration() => unitParam.TimeRegeneration;

    /// <summary>Applies a modifier to the stat it names; reach and movement speed are not kept here.</summary>
    public void ChangeParams(ParamUnit modifier)
    {
        var target = modifier.ParamType switch
        {
            ParamsType.Damage => DamageParam,
            ParamsType.AttackSpeed => SpeedAttackParam,
            ParamsType.MaxHP => MaxHpParam,
            _ => null,
        };
        if (target != null) ChangeParam(target, modifier);
    }

    /// <summary>Multiply first, then add; each modifier works on the result of the ones before.</summary>
    protected void ChangeParam(ParamUnit stat, ParamUnit modifier) =>
        stat.result = stat.result * modifier.percent + modifier.valueParam;
}
