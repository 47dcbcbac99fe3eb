using Engine.Objects;
using Engine.UI;

namespace Game.Lobby;

/// <summary>The lobby's start button: the battle of the next level, through the loading screen.</summary>
public sealed class StartBattleButton : Component
{
    private UIButton? btn;
    private bool _pressed;

    protected override void OnFirstRun()
    {
        btn = GetComponent<UIButton>();
        if (btn != null) btn.OnClick += Press;
    }

    protected override void OnDestroyed()
    {
        if (btn != null) btn.OnClick -= Press;
    }

    private void Press()
    {
        // A second press while the load runs would queue a second load.
        if (_pressed) return;
        _pressed = true;
        Core.SceneManager.LoadSceneAsync(SceneNames.LoadingScreen);
    }
}
