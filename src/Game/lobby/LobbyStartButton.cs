using Engine.Objects;
using Engine.UI;

namespace Game.Lobby;

/// <summary>The lobby's start button: the battle of the next level, through the loading screen.</summary>
public sealed class LobbyStartButton : Component
{
    private UIButton? _button;
    private bool _pressed;

    protected override void OnFirstRun()
    {
        _button = GetComponent<UIButton>();
        if (_button != null) _button.OnClick += Press;
    }

    protected override void OnDestroyed()
    {
        if (_button != null) _button.OnClick -= Press;
    }

    private void Press()
    {
        // A second press while the load runs would queue a second load.
        if (_pressed) return;
        _pressed = true;
        Core.SceneManager.LoadSceneAsync(SceneNames.LoadingScreen);
    }
}
