/*
 * Small helpers for particle tests: one builds an object with an effect on it, one copies out
 * particle positions, and two visitors receive particles as a renderer would.
 */
using System.Numerics;
using Engine.Effects;
using Engine.Objects;

namespace Engine.Tests.Effects;

internal static class EffectFixtures
{
    public static ParticleEffect Effect(ParticleEffectSettings settings, string name = "Fx")
    {
        var obj = new SceneObject(name);
        var effect = obj.AddComponent<ParticleEffect>();
        effect.Settings = settings;
        return effect;
    }

    /// <summary>
    /// Copies the positions into a new list, so a test can keep them and compare after later
    /// frames.
    /// </summary>
    public static List<Vector3> Positions(ParticleEffect effect)
    {
        var list = new List<Vector3>();
        foreach (var p in effect.Particles) list.Add(p.Position);
        return list;
    }
}

/// <summary>Collects what the renderer would see.</summary>
internal struct CollectingVisitor : IParticleVisitor
{
    /// <summary>
    /// The caller has to set this list before visiting; in a default struct it is null and Visit
    /// would throw.
    /// </summary>
    public List<ParticleView> Seen;
    public void Visit(in ParticleView particle) => Seen.Add(particle);
}

/// <summary>Sums positions without allocating, as a renderer filling a vertex buffer would.</summary>
internal struct SummingVisitor : IParticleVisitor
{
    /// <summary>
    /// The totals live in the struct itself, so it must be passed by ref or they are lost with the
    /// copy.
    /// </summary>
    public int Count;
    public Vector3 Sum;
    public void Visit(in ParticleView particle)
    {
        Count++;
        Sum += particle.Position;
    }
}
