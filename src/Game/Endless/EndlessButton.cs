using System.Globalization;
using Engine.Objects;
using Engine.UI;

namespace Game.Endless;

/// <summary>
/// The lobby's ENDLESS (or DAILY) button: asks the server for a ranked run of its mode and starts it, or says the run
/// is practice and starts that; shows the best run kept.
/// </summary>
public sealed class EndlessButton : Component
{
    public UIText? bestText;
    /// <summary>"endless" or "daily".</summary>
    public string mode = Game.Net.RunTicket.Endless;
    /// <summary>Whether the line under the label names the endless best kept on this machine (else the mode's own line).</summary>
    public bool showBest = true;
    public string dailyText = "one seed for everyone today";
    /// <summary>Shown when the server refuses the run because the nickname ("{0}") belongs to another player.</summary>
    public string? nameTakenText;

    private UIButton? _button;
    private bool _pressed;

    protected override void OnFirstRun()
    {
        _button = GetComponent<UIButton>();
        if (_button != null) _button.OnClick += Press;
        var progress = Game.Campaign.CampaignProgress.Current;
        if (bestText != null)
            bestText.Text = !showBest ? dailyText
                : progress.EndlessBest > 0
                ? string.Format(CultureInfo.InvariantCulture, "best {0} · wave {1}", progress.EndlessBest, progress.EndlessBestWaves)
                : "no run yet";
        if (Game.Net.RankedStart.TakePending(mode)) Press();
    }

    protected override void OnDestroyed()
    {
        if (_button != null) _button.OnClick -= Press;
    }

    private void Press()
    {
        if (_pressed) return;
        _pressed = true;
        Game.Net.RankedStart.Start(this, mode, line => { if (bestText != null) bestText.Text = line; }, nameTakenText: nameTakenText);
    }
}
