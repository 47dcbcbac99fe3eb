namespace Game.Enemies;

/// <summary>The shaman's stats: an enemy's, plus the mending it gives the others around it.</summary>
public class ShamanProfile : EnemyProfile
{
    /// <summary>Game seconds between two mendings.</summary>
    public float HealEvery = 2.5f;
    /// <summary>Health each wounded enemy near it gets back, up to its maximum.</summary>
    public float HealAmount = 20f;
    /// <summary>How far from the shaman an enemy is mended, in world units.</summary>
    public float HealRadius = 8f;

    protected override (string Field, string Problem)? FindProblem()
    {
        if (base.FindProblem() is { } enemy) return enemy;
        if (!(HealEvery > 0) || !float.IsFinite(HealEvery)) return (nameof(HealEvery), $"{HealEvery} must be seconds above 0");
        if (!(HealAmount > 0) || !float.IsFinite(HealAmount)) return (nameof(HealAmount), $"{HealAmount} must be above 0");
        return HealRadius > 0 && float.IsFinite(HealRadius) ? null : (nameof(HealRadius), $"{HealRadius} must be a distance above 0");
    }
}
