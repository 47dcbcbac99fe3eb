namespace Engine.Platform;

/// <summary>What asking the display found: why no window can open (null when one can), and its screen size when it told (0 when not).</summary>
public readonly record struct DisplayProbe(string? Problem, int ScreenWidth, int ScreenHeight)
{
    public bool KnowsScreen => ScreenWidth > 0 && ScreenHeight > 0;
}
