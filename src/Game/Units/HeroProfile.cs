namespace Game.Units;

/// <summary>The hero's stat asset: unit stats plus one attack per swipe direction.</summary>
public sealed class HeroProfile : UnitParam
{
    public List<SwipeAttackSettings> swapeSetting = new();
    public HeroType HeroType;
    /// <summary>Every swipe's reach is multiplied by this; the hero's level table sets it.</summary>
    public float Reach = 1f;

    public bool HaveAttackSettings(SwipeType type) => GetAttackSettings(type) != null;

    /// <summary>The first entry for that direction, or null.</summary>
    public SwipeAttackSettings? GetAttackSettings(SwipeType type)
    {
        foreach (var s in swapeSetting)
            if (s.SwipeType == type) return s;
        return null;
    }
}
