using System.Numerics;
using Engine.Platform;

namespace Engine.UI;

/// <summary>Raises <see cref="OnClick"/> when the player taps it while it is interactable.</summary>
public sealed class UIButton : UiSelectable
{
    public event Action? OnClick;

    // Every button made and not yet removed, in the order they were made, so a bot looking for one by name
    // reads these rather than every object of the world.
    private static readonly List<UIButton> Made = new();

    /// <summary>Every button made (its object switched on at least once) and not yet removed, oldest first.</summary>
    public static IReadOnlyList<UIButton> All => Made;

    protected override void OnCreate()
    {
        base.OnCreate();
        Made.Add(this);
    }

    protected override void OnDestroyed() => Made.Remove(this);

    [ResetStatics]
    private static void ResetStatics() => Made.Clear();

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
