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

    /// <summary>Back to zero; waiting batches are dropped.</summary>
    public void Reset()
    {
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
