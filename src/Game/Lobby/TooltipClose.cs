using Engine;
using Engine.Objects;
using Engine.UI;

namespace Game.Lobby;

/// <summary>Closes the perk tooltip by its close button, by a touch on the interface or by a click beside the interface.</summary>
public sealed class TooltipClose : Component
{
    public UIButton? buttonClose;
    private UiSystem? _ui;

    protected override void OnFirstRun()
    {
        _ui = Object.World.GetSystem<UiSystem>();
        if (buttonClose != null) buttonClose.OnClick += Hide;
    }

    protected override void OnDestroyed()
    {
        if (buttonClose != null) buttonClose.OnClick -= Hide;
    }

    protected override void OnUpdate()
    {
        if (_ui == null) return;
        if (Input.TouchCount > 0 && _ui.IsPointerOverUi(Input.GetTouch(0).Position)) Hide();
        if (Input.GetMouseButtonDown(0) && !_ui.IsPointerOverUi(Input.PointerPosition)) Hide();
    }

    private void Hide() => Object.SetActive(false);
}
