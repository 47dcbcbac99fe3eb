using System.Numerics;

namespace Engine.Effects;

/// <summary>What the renderer needs of a live particle: world position, size and colour now.</summary>
public readonly record struct ParticleView(Vector3 Position, float Size, Color Color);

/// <summary>Receives live particles; a struct visitor is called without boxing or allocation.</summary>
public interface IParticleVisitor
{
    void Visit(in ParticleView particle);
}
