using Engine.Content;

namespace Game.Units;

/// <summary>A unit's designer-made stats; the code only reads them (the hero catalogue alone writes MaxHP).</summary>
public class UnitParam : ConfigAsset
{
    public int MaxHP;
    public float AttackDistance;
    public float Damage;
    public float CoolDown;
    public float SpeedAttack = 1f;
    public float TimeRegeneration;
    public float Regeneration;

    /// <summary>A unit with no health, or a negative or endless number, cannot fight; the loader names the field.</summary>
    protected override (string Field, string Problem)? FindProblem()
    {
        if (MaxHP <= 0) return (nameof(MaxHP), $"{MaxHP} leaves the unit no health; it must be above 0");
        if (!(SpeedAttack > 0) || !float.IsFinite(SpeedAttack)) return (nameof(SpeedAttack), $"{SpeedAttack} must be a number above 0");
        foreach (var (field, value) in new[]
                 {
                     (nameof(AttackDistance), AttackDistance), (nameof(Damage), Damage), (nameof(CoolDown), CoolDown),
                     (nameof(TimeRegeneration), TimeRegeneration), (nameof(Regeneration), Regeneration),
                 })
            if (!(value >= 0) || !float.IsFinite(value)) return (field, $"{value} must be a number of 0 or more");
        return null;
    }
}
