using System.Numerics;
using Engine.Content;

namespace Engine.UI;

/// <summary>
/// An element the player works with by pointer: it is hit over its own rectangle (or through any
/// raycast target below it in the hierarchy) and tints its target image by its state.
/// </summary>
public abstract class UiSelectable : UiElement
{
    public bool Interactable = true;
    public Color NormalColor = Color.White;
    public Color HighlightedColor = new(245, 245, 245);
    public Color PressedColor = new(200, 200, 200);
    public Color DisabledColor = new(200, 200, 200, 128);
    /// <summary>The image tinted by state; buttons and input fields default to the image on their own object.</summary>
    public UIImage? Target;

    internal bool Hovered;
    internal bool Held;

    protected UiSelectable() : base(raycastTarget: true) { }

    /// <summary>Interactable and switched on.</summary>
    [NotContent] public bool IsInteractable => Interactable && IsActiveAndEnabled;

    [NotContent] public UiSelectState State =>
        !Interactable ? UiSelectState.Disabled : Held ? UiSelectState.Pressed : Hovered ? UiSelectState.Highlighted : UiSelectState.Normal;

    [NotContent] public Color CurrentTint => State switch
    {
        UiSelectState.Disabled => DisabledColor,
        UiSelectState.Pressed => PressedColor,
        UiSelectState.Highlighted => HighlightedColor,
        _ => NormalColor,
    };

    private protected virtual bool TintsOwnImage => true;

    protected override void OnCreate() => FindTarget();

    // Code often adds the image after the button; by the first run both are there.
    protected override void OnFirstRun() => FindTarget();

    private void FindTarget()
    {
        if (Target == null && TintsOwnImage) Target = GetComponent<UIImage>();
    }

    /// <summary>The pointer went down on this element (it is interactable).</summary>
    internal virtual void PointerDown(Vector2 pointer, in PixelRect area) { }

    /// <summary>Every frame while the press that started here is held.</summary>
    internal virtual void PointerHeld(Vector2 pointer, in PixelRect area) { }

    internal virtual void PointerReleased() { }
}
