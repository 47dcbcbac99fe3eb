using Engine.Content;

namespace Game.Feedback;

/// <summary>When and how far a body fades so that the enemies it would hide stay in sight (the hero's, a boss's).</summary>
public sealed class SightFadeSettings : ConfigAsset
{
    /// <summary>The most of an enemy (a share of it as drawn, 0 to 1) the body may hide before it fades.</summary>
    public float MaxHidden = 0.25f;
    /// <summary>World units: the hero also looks at enemies this near, beyond his swipes' reach.</summary>
    public float Reach = 3.2f;
    /// <summary>A boss's: world units an enemy may stand farther from the hero than the boss and still count as before it (in its body).</summary>
    public float Behind;
    /// <summary>The body's opacity while faded, 0 to 1.</summary>
    public float FadedAlpha = 0.35f;
    /// <summary>Opacity change per real second.</summary>
    public float Speed = 10f;
    /// <summary>Real seconds it stays faded after it last hid an enemy, so a swing does not make it flicker.</summary>
    public float HoldSeconds = 0.3f;

    protected override (string Field, string Problem)? FindProblem()
    {
        if (MaxHidden is < 0 or > 1) return (nameof(MaxHidden), "must be from 0 to 1");
        if (FadedAlpha is < 0 or > 1) return (nameof(FadedAlpha), "must be from 0 to 1");
        if (Speed <= 0) return (nameof(Speed), "must be above 0");
        if (Reach < 0) return (nameof(Reach), "must not be negative");
        if (Behind < 0) return (nameof(Behind), "must not be negative");
        if (HoldSeconds < 0) return (nameof(HoldSeconds), "must not be negative");
        return null;
    }
}
