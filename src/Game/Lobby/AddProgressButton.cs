/*
 * Forwards each click of the button found on its own object to the linked progress bar; with no
 * bar linked, a click does nothing.
 */
using Engine.Objects;
using Engine.UI;

namespace Game.Lobby;

/// <summary>Binds a button to a progress bar's <see cref="AddProgress.Click"/>.</summary>
public sealed class AddProgressButton : Component
{
    public AddProgress? progress;
    private UIButton? _btn;

    protected override void OnFirstRun()
    {
        _btn = GetComponent<UIButton>();
        if (_btn != null) _btn.OnClick += Add;
    }

    protected override void OnDestroyed()
    {
        if (_btn != null) _btn.OnClick -= Add;
    }

    private void Add() => progress?.Click();
}
