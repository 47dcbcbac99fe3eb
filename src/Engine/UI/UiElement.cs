using Engine.Objects;

namespace Engine.UI;

/// <summary>A part of an interface on an object under a canvas: something drawn, or something that takes the pointer.</summary>
public abstract class UiElement : Component
{
    /// <summary>Whether the pointer hits this element (and so does not reach what lies behind it).</summary>
    public bool RaycastTarget;

    protected UiElement(bool raycastTarget) => RaycastTarget = raycastTarget;

    internal virtual void Draw(UiPainter painter, in UiNode node) { }
}
