using Engine.Content;

namespace Engine.Platform;

/// <summary>The smallest window the game allows: every screen's interface is laid out to stay usable down to it.</summary>
public sealed class WindowLimits : ConfigAsset
{
    public int MinWidth = 800;
    public int MinHeight = 420;

    protected internal override (string Field, string Problem)? FindProblem()
    {
        if (MinWidth < 160 || MinWidth > 7680) return (nameof(MinWidth), "must be 160 to 7680 pixels");
        if (MinHeight < 120 || MinHeight > 4320) return (nameof(MinHeight), "must be 120 to 4320 pixels");
        return null;
    }
}
