/*
 * Shows the stored endless best once, on first run, and turns a press into an endless battle by
 * setting the shared EndlessRun flag before the loading screen is requested.
 */
using System.Globalization;
using Engine.Objects;
using Engine.UI;

namespace Game.Endless;

/// <summary>The lobby's ENDLESS button: starts an endless run through the loading screen; shows the best run kept.</summary>
public sealed class EndlessButton : Component
{
    public UIText? bestText;

    private UIButton? _button;
    private bool _pressed;

    protected override void OnFirstRun()
    {
        _button = GetComponent<UIButton>();
        if (_button != null) _button.OnClick += Press;
        var progress = Game.Campaign.CampaignProgress.Current;
        if (bestText != null)
            bestText.Text = progress.EndlessBest > 0
                ? string.Format(CultureInfo.InvariantCulture, "best {0} · wave {1}", progress.EndlessBest, progress.EndlessBestWaves)
                : "no run yet";
    }

    protected override void OnDestroyed()
    {
        if (_button != null) _button.OnClick -= Press;
    }

    private void Press()
    {
        // Not reset here, so repeated clicks can't request a second load.
        if (_pressed) return;
        _pressed = true;
        // A replay chosen earlier on the map is dropped, so it can't carry over into this run.
        Game.Campaign.LevelChoice.Clear();
        EndlessRun.Start();
        Core.SceneManager.LoadSceneAsync(SceneNames.LoadingScreen);
    }
}
