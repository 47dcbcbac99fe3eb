using System.Numerics;

namespace Engine.UI;

/// <summary>Raises <see cref="OnClick"/> when the player taps it while it is interactable.</summary>
public sealed class UIButton : UiSelectable
{
    public event Action? OnClick;

    /// <summary>Clicks as a tap would: only when interactable and switched on.</summary>
    public void Click()
    {
        if (!IsInteractable) return;
        Object.World.GetSystem<UiSystem>().NotifyClicked(this);
        try { OnClick?.Invoke(); }
        catch (Exception e) { Object.World.ReportException(this, e); }
    }

    internal override void PointerDown(Vector2 pointer, in PixelRect area) => Click();
}
