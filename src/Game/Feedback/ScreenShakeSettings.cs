using Engine;
using Engine.Content;
using Engine.Objects;

namespace Game.Feedback;

/// <summary>
/// How the battle camera shakes. A blow adds "trauma" (0 to 1) that drains at a steady rate; the
/// view moves by the square of it, so small knocks stay small and heavy ones stand out.
/// </summary>
public sealed class ScreenShakeSettings : ConfigAsset
{
    /// <summary>One pooled object whose hand-out shakes the camera, and by how much.</summary>
    public sealed class PoolShake
    {
        public PoolTag tag;
        public float trauma;
    }

    /// <summary>World units the view moves at full trauma.</summary>
    public float MaxOffset = 0.35f;
    /// <summary>Trauma lost per real second.</summary>
    public float Decay = 1.6f;
    /// <summary>Wobbles per second.</summary>
    public float Frequency = 22f;
    /// <summary>Added when a blow kills an enemy.</summary>
    public float KillBlow = 0.35f;
    /// <summary>Effects from the pool that come with a heavy blow (the hero hurt, explosions, the fireball's blast).</summary>
    public List<PoolShake> OnPoolSpawn = new();

    protected override (string Field, string Problem)? FindProblem()
    {
        if (Decay <= 0) return (nameof(Decay), "must be above 0");
        if (MaxOffset < 0) return (nameof(MaxOffset), "must not be negative");
        return null;
    }
}
