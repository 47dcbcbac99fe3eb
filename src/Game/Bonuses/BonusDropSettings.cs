namespace Game.Bonuses;

/// <summary>One weighted entry of a bonus drop table.</summary>
public sealed class BonusDropSettings
{
    public PoolTag poolTag;
    /// <summary>Relative weight, 0 or more; 0 is never picked.</summary>
    public int Weigth;
}
