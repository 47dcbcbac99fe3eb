namespace Game.Enemies;

/// <summary>An enemy kind's stats: the unit's numbers plus how fast it walks and what its kill is worth.</summary>
public class EnemyProfile : UnitParam
{
    /// <summary>Walking speed given to the navigation agent, units per second.</summary>
    public float Speed;
    /// <summary>Score for killing it.</summary>
    public int Points;
}
