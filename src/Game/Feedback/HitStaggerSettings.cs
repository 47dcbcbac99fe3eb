using Engine.Content;

namespace Game.Feedback;

/// <summary>How far a struck enemy's body reels back along its road, how far it leans, and how soon it is upright again.</summary>
public sealed class HitStaggerSettings : ConfigAsset
{
    /// <summary>Units the body is pushed back at the height of the stagger.</summary>
    public float Distance = 0.3f;
    /// <summary>Degrees the body leans back at the height of the stagger.</summary>
    public float Lean = 14f;
    /// <summary>Game seconds from the blow until the body stands where it did.</summary>
    public float Seconds = 0.3f;
    /// <summary>The share of the stagger spent reeling back; the rest it takes to recover.</summary>
    public float Recoil = 0.2f;

    protected override (string Field, string Problem)? FindProblem() =>
        !(Seconds > 0) ? (nameof(Seconds), "must be above 0") :
        !(Recoil is > 0 and < 1) ? (nameof(Recoil), "must be above 0 and below 1") :
        !(Distance is >= 0 and <= 2) ? (nameof(Distance), "must be from 0 to 2") :
        !(Lean is >= 0 and <= 60) ? (nameof(Lean), "must be from 0 to 60 degrees") : null;
}
