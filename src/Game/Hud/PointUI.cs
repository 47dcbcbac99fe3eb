using System.Collections;
using System.Globalization;
using Engine.Content;
using Engine.Loop;
using Engine.Objects;
using Engine.UI;

namespace Game.Hud;

/// <summary>
/// The battle score on its label. Kills that land within one cool-down form a batch: their points
/// are summed and multiplied by the number of kills in it.
/// </summary>
public sealed class PointUI : Component
{
    public UIText? textPoint;
    [NotContent] public int score;
    /// <summary>Seconds of game time a reported kill waits before its batch is counted.</summary>
    public float coolDawn = 0.025f;
    [NotContent] public int pointsHit;
    [NotContent] public int killHitEnemy;

    private WaitSeconds? _wait;
    private bool _closed;

    protected override void OnFirstRun()
    {
        pointsHit = 0;
        killHitEnemy = 0;
        textPoint = GetComponent<UIText>();
        if (textPoint != null) textPoint.Text = "0";
    }

    /// <summary>One kill worth <paramref name="point"/> points.</summary>
    public void AddPoints(int point)
    {
        if (_closed) return;
        pointsHit += point;
        killHitEnemy += 1;
        StartRoutine(ResetCoolDawn());
    }

    public int GetScore() => score;

    /// <summary>The score with the waiting batch counted in; the batch itself stays.</summary>
    public int ResultScore()
    {
        score += pointsHit * killHitEnemy;
        return score;
    }

    /// <summary>
    /// The run is over: the waiting batch is counted in now and later kills count nothing, so the score on the
    /// label, the one kept and the one a replay's digest reaches are the same number.
    /// </summary>
    public int Close()
    {
        if (_closed) return score;
        _closed = true;
        StopAllRoutines();
        score += pointsHit * killHitEnemy;
        pointsHit = 0;
        killHitEnemy = 0;
        if (textPoint != null) textPoint.Text = score.ToString(CultureInfo.InvariantCulture);
        return score;
    }

    /// <summary>Back to zero; waiting batches are dropped.</summary>
    public void Reset()
    {
        _closed = false;
        score = 0;
        pointsHit = 0;
        killHitEnemy = 0;
        if (textPoint != null) textPoint.Text = "0";
        StopAllRoutines();
    }

    public IEnumerator ResetCoolDawn()
    {
        if (_wait == null || _wait.Seconds != coolDawn) _wait = new WaitSeconds(coolDawn);
        yield return _wait;
        // Later kills of a batch find nothing waiting here and only redraw.
        score += pointsHit * killHitEnemy;
        if (textPoint != null) textPoint.Text = score.ToString(CultureInfo.InvariantCulture);
        pointsHit = 0;
        killHitEnemy = 0;
    }
}
