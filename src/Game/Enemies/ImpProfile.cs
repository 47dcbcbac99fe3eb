namespace Game.Enemies;

/// <summary>The imp's stats: an enemy's, plus where it leaps from its road onto another.</summary>
public class ImpProfile : EnemyProfile
{
    /// <summary>Distance from the hero at which it leaves its road.</summary>
    public float LeapAt = 5f;
    /// <summary>Distance from the hero at which it lands on the other road; below <see cref="LeapAt"/>.</summary>
    public float LandAt = 3.4f;

    protected override (string Field, string Problem)? FindProblem()
    {
        if (base.FindProblem() is { } enemy) return enemy;
        if (!(LeapAt > AttackDistance) || !float.IsFinite(LeapAt)) return (nameof(LeapAt), $"{LeapAt} must be beyond AttackDistance ({AttackDistance})");
        return LandAt > 0 && LandAt < LeapAt ? null : (nameof(LandAt), $"{LandAt} must be above 0 and below LeapAt ({LeapAt})");
    }
}
