using System.Numerics;

namespace Game.Tests.Enemies;

/// <summary>The target enemies fight in these tests: a plain unit tagged "Player" that records the blows it takes.</summary>
internal sealed class StandInHero : UnitController
{
    public readonly List<(double time, float damage)> Blows = new();

    public UnitParam Stats
    {
        get => _unitParam;
        set => _unitParam = value;
    }

    public float Health => Hp;

    protected override void Damageble() { }

    public override float GetAttackSpeed() => 1f;

    public override void ApplyAttack(float dmg, bool isStun, Vector3 _vectorDeath)
    {
        Blows.Add((Object.World.Clock.Time, dmg));
        base.ApplyAttack(dmg, isStun, _vectorDeath);
    }

    // Like the hero: once dead it is no longer the "Player" enemies look for.
    protected override void Death() => Object.Tag = "WP";
}
