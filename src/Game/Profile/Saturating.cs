namespace Game.Profile;

/// <summary>Profile counters stop at the ends of their range instead of wrapping round.</summary>
public static class Saturating
{
    public static int Add(int value, int change) => (int)Math.Clamp((long)value + change, int.MinValue, int.MaxValue);
}
