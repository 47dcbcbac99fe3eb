using Engine;
using Engine.Objects;
using Engine.UI;

namespace Game.Net;

/// <summary>The battle's "PRACTICE — not ranked" line: shown in an endless run without a server ticket or whose score is never sent, and in any battle a debug option changes.</summary>
public sealed class PracticeBadge : Component
{
    public UIText? label;
    /// <summary>The line of a ranked run; {0} its board, {1} the hero, {2} its level.</summary>
    public string rankedFormat = "RANKED {0} · {1} level {2}";
    public Color rankedColor = new(159, 227, 255, 255);

    protected override void OnFirstRun()
    {
        var reason = RankedPlay.PracticeReason(Object.Scene?.Name ?? "");
        if (reason == null && RankedRun.Current == null) reason = "the run has no ticket from the leaderboard server";
        var shown = (EndlessRun.Active && reason != null) || LaunchOptions.AnyDebug;
        if (label == null) return;
        if (!shown && EndlessRun.Active && RankedRun.Current is { } ticket)
        {
            // A ranked run says which board it is for and what it fights with.
            label.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, rankedFormat, ticket.Mode.ToUpperInvariant(), ticket.Hero, ticket.Level);
            label.Color = rankedColor;
            label.Object.SetActive(true);
            return;
        }
        label.Text = RankedPlay.PracticeText;
        label.Object.SetActive(shown);
        if (shown) Log.Write($"Leaderboard: this run is practice, not ranked: {reason}");
    }
}
