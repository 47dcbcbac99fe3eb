using System.Numerics;
using Engine.Content;
using Engine.Objects;

namespace Engine.UI;

/// <summary>
/// Where an element sits inside its parent's rectangle, in reference pixels with y growing upwards.
/// The anchors mark fractions of the parent; SizeDelta is what the element adds to the span between
/// them; AnchoredPosition moves the pivot from the anchors' point. An object without one fills its parent.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100, 100);

    internal PixelRect LastWindowRect;

    /// <summary>The rectangle of the last layout, in window pixels with y growing upwards.</summary>
    [NotContent] public PixelRect WindowRect => LastWindowRect;

    /// <summary>Places this rectangle inside <paramref name="parent"/> (both in the parent's layout units).</summary>
    public PixelRect LayoutIn(in PixelRect parent)
    {
        var anchorLow = parent.Min + AnchorMin * parent.Size;
        var anchorHigh = parent.Min + AnchorMax * parent.Size;
        var size = anchorHigh - anchorLow + SizeDelta;
        var pivotAt = anchorLow + (anchorHigh - anchorLow) * Pivot + AnchoredPosition;
        var min = pivotAt - size * Pivot;
        return new PixelRect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> on every side.</summary>
    public void Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2 * inset, -2 * inset);
    }

    /// <summary>Pins a fixed-size rectangle at one point of the parent (anchor and pivot alike).</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
    }
}
