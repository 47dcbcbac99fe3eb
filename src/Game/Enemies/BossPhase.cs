namespace Game.Enemies;

/// <summary>Where a boss is in its strike cycle: guarded, rearing up to strike, or open after it.</summary>
public enum BossPhase
{
    Guard,
    WindUp,
    Open,
}
