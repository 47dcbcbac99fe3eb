namespace Game.Units;

/// <summary>
/// The hero's run-time stats. Cool-down and attack speed follow the attack started last (the
/// profile's own values before the first); the reach is only the boost's multiplier.
/// </summary>
public sealed class HeroParams : UnitParams
{
    public readonly HeroMod distanceHero = new();
    private readonly HeroProfile _heroParams;

    public HeroParams(HeroProfile profile) : base(profile) => _heroParams = profile;

    /// <summary>Settings of the attack started last; null before the first.</summary>
    public SwipeAttackSettings? SwipeAttack { get; private set; }

    /// <summary>The hero's stat asset.</summary>
    public HeroProfile Profile => _heroParams;

    public bool IsStun => SwipeAttack?.IsStun ?? false;

    public string? Particle => SwipeAttack?.ParticleAttack;

    public override float GetDistance() => distanceHero.HeroParamMod * (_heroParams.Reach > 0 ? _heroParams.Reach : 1f);

    public override float GetAttackSpeed() => SwipeAttack?.SpeedAttack ?? base.GetAttackSpeed();

    public override float GetCoolDown() => SwipeAttack?.CoolDown ?? base.GetCoolDown();

    public bool HaveAttack(SwipeType type) => _heroParams.HaveAttackSettings(type);

    public void PeekAttack(SwipeType type) => SwipeAttack = _heroParams.GetAttackSettings(type);

    /// <summary>Multiplies every path's reach for <paramref name="coolDawn"/> seconds.</summary>
    public void ActivatedDistanceBonus(float distanceBonus, float coolDawn) =>
        distanceHero.ActivatedBonus(distanceBonus, coolDawn, 1f);
}
