using Engine.Content;

namespace Game.Units;

/// <summary>How long a swipe made while the hero cannot strike yet is kept, so it strikes as soon as he can.</summary>
public sealed class StrikeBuffer : ConfigAsset
{
    /// <summary>Game seconds a waiting swipe is kept; one made earlier than this before the hero is ready is dropped.</summary>
    public float Seconds = 0.3f;

    protected override (string Field, string Problem)? FindProblem() =>
        Seconds < 0 || !float.IsFinite(Seconds) ? (nameof(Seconds), "must be 0 or more") : null;
}
