using System.Numerics;
using Engine.Objects;
using Engine.Platform;

namespace Engine.Effects;

/// <summary>Start offset and direction of a new particle in the effect's own frame (+Z forward).</summary>
internal static class EmissionSampler
{
    public static void Sample(ParticleEffectSettings s, SeededRandom random, out Vector3 position, out Vector3 direction)
    {
        switch (s.Shape)
        {
            case EmissionShape.Sphere:
                direction = UnitVector(random);
                // The cube root spreads starts evenly through the volume, not bunched at the centre.
                position = direction * (s.Radius * MathF.Cbrt(random.Range(0f, 1f)));
                break;
            case EmissionShape.Cone:
                direction = ConeDirection(random, s.Angle);
                var r = s.Radius * MathF.Sqrt(random.Range(0f, 1f));
                var a = random.Range(0f, MathF.Tau);
                position = new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), 0);
                break;
            default:
                direction = UnitVector(random);
                position = Vector3.Zero;
                break;
        }
    }

    private static Vector3 UnitVector(SeededRandom random)
    {
        var z = random.Range(-1f, 1f);
        var phi = random.Range(0f, MathF.Tau);
        var r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    /// <summary>Even over the cap of the unit sphere within <paramref name="halfAngle"/> degrees of +Z.</summary>
    private static Vector3 ConeDirection(SeededRandom random, float halfAngle)
    {
        var z = random.Range(MathF.Cos(halfAngle * MathUtil.Deg2Rad), 1f);
        var phi = random.Range(0f, MathF.Tau);
        var r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }
}
