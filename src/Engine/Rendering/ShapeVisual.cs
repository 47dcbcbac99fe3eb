using System.Numerics;
using Engine.Objects;

namespace Engine.Rendering;

public enum ShapeKind { Box, Sphere, Cylinder, Capsule, Plane, Cone }

/// <summary>A coloured primitive drawn at its object's transform; characters and props are made of these.</summary>
public sealed class ShapeVisual : Component
{
    public ShapeKind Shape = ShapeKind.Box;
    /// <summary>Box: edge lengths; sphere: diameter in X; cylinder/capsule/cone: diameter X, height Y.</summary>
    public Vector3 Size = Vector3.One;
    public Vector3 Offset;
    public Color Color = Color.White;
    /// <summary>Self-lit shapes ignore the scene light (effects, glows).</summary>
    public bool Unlit;
    /// <summary>The pattern drawn over it, set by the object's <see cref="SurfacePattern"/>.</summary>
    [Content.NotContent] public SurfacePattern? Pattern { get; internal set; }
}
