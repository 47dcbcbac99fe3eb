using Engine;
using Engine.Objects;
using Engine.UI;

namespace Game.Net;

/// <summary>The battle's "PRACTICE — not ranked" line: shown in an endless run without a server ticket or whose score is never sent, and in any battle a debug option changes.</summary>
public sealed class PracticeBadge : Component
{
    public UIText? label;

    protected override void OnFirstRun()
    {
        var reason = RankedPlay.PracticeReason(Object.Scene?.Name ?? "");
        if (reason == null && RankedRun.Current == null) reason = "the run has no ticket from the leaderboard server";
        var shown = (EndlessRun.Active && reason != null) || LaunchOptions.AnyDebug;
        if (label == null) return;
        label.Text = RankedPlay.PracticeText;
        label.Object.SetActive(shown);
        if (shown) Log.Write($"Leaderboard: this run is practice, not ranked: {reason}");
    }
}
