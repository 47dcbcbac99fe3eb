using System.Numerics;

namespace Engine.Effects;

/// <summary>One live particle, in the effect's simulation space (world, or the effect's own frame).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;

    /// <summary>0 when emitted, 1 when it dies.</summary>
    public readonly float LifeFraction => Lifetime > 0 ? Age / Lifetime : 1f;
}
