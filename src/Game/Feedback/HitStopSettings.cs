using Engine.Content;

namespace Game.Feedback;

/// <summary>The brief freeze when a blow kills: how long and how still.</summary>
public sealed class HitStopSettings : ConfigAsset
{
    /// <summary>Seconds of frame time the battle stands almost still after a kill.</summary>
    public float KillSeconds = 0.05f;
    /// <summary>The same after a blow that kills outright (8191 and over).</summary>
    public float OutrightSeconds = 0.06f;
    /// <summary>The time scale while it holds; above 0 so physics keeps a step.</summary>
    public float Scale = 0.03f;
    /// <summary>Extra camera trauma of a blow that kills outright.</summary>
    public float OutrightShake = 0.3f;

    protected override (string Field, string Problem)? FindProblem()
    {
        if (KillSeconds < 0) return (nameof(KillSeconds), "must not be negative");
        if (OutrightSeconds < 0) return (nameof(OutrightSeconds), "must not be negative");
        if (Scale <= 0 || Scale > 1) return (nameof(Scale), "must be above 0 and at most 1");
        return null;
    }
}
