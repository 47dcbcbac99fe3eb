using Engine.Objects;

namespace Engine.UI;

/// <summary>
/// Marks a panel as a dialog: while it is shown it owns the screen. Only its own elements take the
/// pointer, it draws above every canvas, and <see cref="UiSystem.DialogOpen"/> tells key handlers to wait.
/// The dialog opened last is the one on top.
/// </summary>
public sealed class UiDialog : Component
{
    protected override void OnEnable() => Object.World.GetSystem<UiSystem>().OpenDialog(this);

    protected override void OnDisable() => Object.World.GetSystem<UiSystem>().CloseDialog(this);
}
