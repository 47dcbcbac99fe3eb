using System.Numerics;
using Engine.Content;

namespace Engine.Effects;

/// <summary>
/// How an effect looks: read from content/effects/&lt;Name&gt;.json or written inline on the
/// component. Ranges are [min, max]; each particle draws its own value from the world's random.
/// </summary>
public sealed class ParticleEffectSettings
{
    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration = 1f;
    /// <summary>Starts a new cycle (with its burst) when one ends, until stopped.</summary>
    public bool Looping;
    /// <summary>Particles emitted at once when a cycle starts.</summary>
    public int Burst;
    /// <summary>Particles per second during a cycle.</summary>
    public float Rate;
    public Vector2 Lifetime = new(1f, 1f);
    public Vector2 Speed = new(1f, 1f);
    public Vector2 Size = new(0.1f, 0.1f);
    /// <summary>Size at the end of a particle's life as a multiple of its start size.</summary>
    public float SizeOverLife = 1f;
    public Color StartColor = Color.White;
    /// <summary>Colour at the end of a particle's life; a clear alpha fades it out.</summary>
    public Color EndColor = Color.White;
    /// <summary>Acceleration in world units per second², e.g. [0, -9.8, 0].</summary>
    public Vector3 Gravity;
    public EmissionShape Shape = EmissionShape.Point;
    public float Radius;
    /// <summary>Half-angle of the cone, degrees.</summary>
    public float Angle = 25f;
    /// <summary>Particles stay where they were emitted when the effect moves; otherwise they move with it.</summary>
    public bool WorldSpace = true;
    public bool PlayOnEnable = true;
    /// <summary>Live particles at most; 0 works it out from burst, rate and lifetime.</summary>
    public int MaxParticles;

    /// <summary>Throws a <see cref="ContentException"/> naming the field that makes no sense.</summary>
    public void Validate(string file, string? objectPath)
    {
        void Fail(string field, string problem) => throw new ContentException(file, objectPath, field, problem);
        if (!(Duration > 0)) Fail(nameof(Duration), "must be above 0 seconds");
        if (Burst < 0) Fail(nameof(Burst), "must not be negative");
        if (!(Rate >= 0)) Fail(nameof(Rate), "must not be negative");
        CheckRange(Lifetime, nameof(Lifetime), positive: true, Fail);
        CheckRange(Speed, nameof(Speed), positive: false, Fail);
        CheckRange(Size, nameof(Size), positive: false, Fail);
        if (!(SizeOverLife >= 0)) Fail(nameof(SizeOverLife), "must not be negative");
        if (!(Radius >= 0)) Fail(nameof(Radius), "must not be negative");
        if (!(Angle >= 0 && Angle <= 180)) Fail(nameof(Angle), "must be from 0 to 180 degrees");
        if (MaxParticles < 0) Fail(nameof(MaxParticles), "must not be negative");
    }

    private static void CheckRange(Vector2 range, string field, bool positive, Action<string, string> fail)
    {
        if (!(range.X >= 0) || !(range.Y >= range.X)) fail(field, "expected [min, max] with 0 ≤ min ≤ max");
        if (positive && !(range.X > 0)) fail(field, "must be above 0");
    }

    /// <summary>Live particles this effect can have at once.</summary>
    public int Capacity()
    {
        if (MaxParticles > 0) return MaxParticles;
        var life = Lifetime.Y;
        // Bursts of cycles still alive, plus what the rate keeps alive.
        var cycles = Looping ? (int)MathF.Ceiling(life / Duration) + 1 : 1;
        var fromRate = (int)MathF.Ceiling(Rate * (Looping ? life : MathF.Min(life, Duration))) + 1;
        return Math.Clamp(Burst * cycles + fromRate, 1, 100_000);
    }
}
