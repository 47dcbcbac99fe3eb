using System.Numerics;

namespace Game.Tests.Units;

/// <summary>The smallest concrete unit: it exposes the base's state and records what the base does.</summary>
internal sealed class TestUnit : UnitController
{
    public readonly List<float> HealTimes = new();
    public int Deaths;

    public UnitParam Stats
    {
        get => _unitParam;
        set => _unitParam = value;
    }

    public float Health => Hp;
    public float RawHealth => _hp;
    public float QuietSeconds => coolDawnRegeneration;
    public Vector3 LastDirection => vectorDeath;
    public HeroMod SpeedMod => speedUnit;

    public void Hit(float dmg) => SetDamage(dmg);

    protected override void Damageble() { }

    public override float GetAttackSpeed() => speedUnit.HeroParamMod;

    protected override void Death() => Deaths++;

    public override void GetHealth(float _health)
    {
        HealTimes.Add(Time.GameTime);
        base.GetHealth(_health);
    }

    /// <summary>A unit with these stats that has had its first run.</summary>
    public static TestUnit Make(GameWorld w, int maxHp = 100, float timeRegeneration = 1000, float regeneration = 0,
        string tag = "Player")
    {
        var unit = new SceneObject("Unit") { Tag = tag }.AddComponent<TestUnit>();
        unit.Stats = new UnitParam { MaxHP = maxHp, TimeRegeneration = timeRegeneration, Regeneration = regeneration };
        w.Host.Frame();
        return unit;
    }
}
