using Engine.Content;

namespace Game.Feedback;

/// <summary>When and how far the hero fades so that enemies behind him, and the ones in reach before him, stay in sight.</summary>
public sealed class HeroFadeSettings : ConfigAsset
{
    /// <summary>Enemies within this distance of the hero (world units, on the ground) and farther from the camera make him fade.</summary>
    public float Radius = 2.4f;
    /// <summary>
    /// Enemies within this distance and nearer the camera fade him too: the down road's enemy in reach stands
    /// where his body and weapon would cover it.
    /// </summary>
    public float FrontRadius = 2f;
    /// <summary>How far to either side of the hero, across the camera's view (world units), such an enemy may stand.</summary>
    public float Lateral = 1.3f;
    /// <summary>The hero's opacity while faded, 0 to 1.</summary>
    public float FadedAlpha = 0.35f;
    /// <summary>Opacity change per real second.</summary>
    public float Speed = 6f;

    protected override (string Field, string Problem)? FindProblem()
    {
        if (FadedAlpha is < 0 or > 1) return (nameof(FadedAlpha), "must be from 0 to 1");
        if (Speed <= 0) return (nameof(Speed), "must be above 0");
        if (Radius < 0) return (nameof(Radius), "must not be negative");
        if (FrontRadius < 0) return (nameof(FrontRadius), "must not be negative");
        return null;
    }
}
