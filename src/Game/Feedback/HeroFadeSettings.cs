using Engine.Content;

namespace Game.Feedback;

/// <summary>When and how far the hero fades so that enemies at or behind him stay in sight.</summary>
public sealed class HeroFadeSettings : ConfigAsset
{
    /// <summary>Enemies within this distance of the hero (world units, on the ground) and farther from the camera make him fade.</summary>
    public float Radius = 2.4f;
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
        return null;
    }
}
