namespace Game.Enemies;

/// <summary>An enemy kind's stats: the unit's numbers plus how fast it walks and what its kill is worth.</summary>
public class EnemyProfile : UnitParam
{
    /// <summary>Walking speed given to the navigation agent, units per second.</summary>
    public float Speed;
    /// <summary>Score for killing it.</summary>
    public int Points;

    /// <summary>An enemy that stands still or walks away never reaches the hero, and its level never ends.</summary>
    protected override (string Field, string Problem)? FindProblem()
    {
        if (base.FindProblem() is { } unit) return unit;
        if (!(Speed > 0) || !float.IsFinite(Speed)) return (nameof(Speed), $"{Speed} must be a walking speed above 0");
        return Points < 0 ? (nameof(Points), $"{Points} must be 0 or more") : null;
    }
}
