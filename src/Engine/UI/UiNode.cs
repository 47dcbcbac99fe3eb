using System.Numerics;
using Engine.Objects;

namespace Engine.UI;

/// <summary>One laid-out object of a canvas, in draw order.</summary>
internal struct UiNode
{
    public SceneObject Object;
    public Canvas Canvas;
    /// <summary>Index of the parent node, or -1 for a canvas root.</summary>
    public int Parent;
    /// <summary>The rectangle in this node's own layout units (its children are placed inside it).</summary>
    public PixelRect Local;
    /// <summary>Layout units to window pixels: window = Offset + Scale * local.</summary>
    public Vector2 Offset;
    public Vector2 Scale;
    /// <summary>Window pixels, y up.</summary>
    public PixelRect Area;
    public bool HasElements;

    /// <summary>Window pixels per layout unit, for font sizes and line widths.</summary>
    public readonly float FontScale => MathF.Abs(Scale.Y);
}
