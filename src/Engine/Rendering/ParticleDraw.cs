using System.Numerics;

namespace Engine.Rendering;

/// <summary>One particle as the window draws it: a camera-facing spot in world space.</summary>
public struct ParticleDraw
{
    public Vector3 Position;
    /// <summary>Edge length in world units.</summary>
    public float Size;
    public Color Color;
}

/// <summary>Live particles for the window to draw; an engine system implements it.</summary>
public interface IParticleDrawSource
{
    /// <summary>How many particles are alive now, so the window can size its buffer.</summary>
    int ParticleCount { get; }

    /// <summary>Copies up to <c>into.Length</c> live particles and returns how many were copied.</summary>
    int CopyParticles(Span<ParticleDraw> into);
}
