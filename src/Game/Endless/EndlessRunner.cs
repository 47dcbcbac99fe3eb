/*
 * Drives an endless battle from its first wave to the end panel, and stays idle apart from hiding
 * that panel when the battle is not an endless run. Setup gathers the scene's roads and starts one
 * routine that spawns a wave, waits until it is down, rests and repeats with a higher wave number.
 * The battle's loss event ends it by setting a shared flag, which the routine checks between its
 * waits. The end panel's buttons then either start another run or return to the lobby.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.Content;
using Engine.Loop;
using Engine.Objects;
using Engine.UI;

namespace Game.Endless;

/// <summary>
/// Runs an endless battle in place of the level's wave: waves from the designer curve, each stronger than the
/// last, down the scene's roads until the hero falls; then the end panel with the score and waves reached, and
/// the best run kept beside the record.
/// </summary>
public sealed class EndlessRunner : Component
{
    private static readonly WaitSeconds TitleWait = new(2.5f);

    public EndlessCurve? curve;
    /// <summary>The end panel and its lines.</summary>
    public SceneObject? endPanel;
    public UIText? wavesText;
    public UIText? scoreText;
    public UIText? bestText;
    public UIButton? againButton;
    public UIButton? lobbyButton;
    /// <summary>"Wave N" while a wave begins.</summary>
    public UIText? waveTitle;

    private readonly List<PathEnemyes> _roads = new();
    /// <summary>
    /// Enemies spawned for the current wave only; the list is cleared and refilled each wave.
    /// </summary>
    private readonly List<EnemyController> _wave = new();
    private EnemyFactory? _factory;
    private CoreLoopGame? _loop;
    private PointUI? _points;
    /// <summary>
    /// Set once by the loss and never reset here, so another run needs a freshly loaded scene.
    /// </summary>
    private bool _over;

    /// <summary>
    /// Counts from 1 once the first wave starts; it stays 0 if the routine never runs.
    /// </summary>
    [NotContent] public int Wave { get; private set; }
    /// <summary>Waves fully beaten.</summary>
    [NotContent] public int WavesBeaten { get; private set; }
    [NotContent] public bool IsOver => _over;

    protected override void OnFirstRun()
    {
        endPanel?.SetActive(false);
        if (!EndlessRun.Active) return;
        _factory = Instances.FindComponent<EnemyFactory>();
        _loop = CoreLoopGame.Instance;
        _points = Instances.FindComponent<PointUI>();
        Instances.FindComponents(false, _roads);
        // Roads are picked by index, so ordinal name order keeps the same random draws leading to
        // the same roads, whatever order the search returned.
        _roads.Sort((a, b) => string.CompareOrdinal(a.Object.Name, b.Object.Name));
        if (_loop != null) _loop.OnLose += End;
        if (againButton != null) againButton.OnClick += Again;
        if (lobbyButton != null) lobbyButton.OnClick += ToLobby;
        // The handlers are already attached here, so a loss still shows the panel and its buttons
        // work even when no waves can run.
        if (_factory == null || curve == null || _roads.Count == 0)
        {
            Log.Write("Endless: no wave runner, curve or road in this scene");
            return;
        }
        StartRoutine(Waves());
    }

    protected override void OnDestroyed()
    {
        if (_loop != null) _loop.OnLose -= End;
        if (againButton != null) againButton.OnClick -= Again;
        if (lobbyButton != null) lobbyButton.OnClick -= ToLobby;
    }

    private IEnumerator Waves()
    {
        var c = curve!;
        while (!_over)
        {
            Wave++;
            if (waveTitle != null)
            {
                waveTitle.Text = string.Format(CultureInfo.InvariantCulture, "Wave {0}", Wave);
                waveTitle.Object.SetActive(true);
                StartRoutine(HideTitle());
            }
            _wave.Clear();
            var count = c.CountOf(Wave);
            var kinds = Kinds(c, Wave, count);
            for (var i = 0; i < kinds.Count && !_over; i++)
            {
                // The first enemies take one road each, from a start that shifts with the wave:
                // with three roads, wave 1 uses 1, 2, 0. Later enemies draw a road at random.
                var road = _roads[i < _roads.Count ? (i + Wave) % _roads.Count : Rand.Range(0, _roads.Count)];
                var enemy = _factory!.Spawn(kinds[i], road);
                if (enemy != null) _wave.Add(enemy);
                // With the default curve wave 1 waits about 1.05 to 1.75 seconds (1.4 times 0.75
                // to 1.25).
                yield return new WaitSeconds(c.GapOf(Wave) * Rand.Range(0.75f, 1.25f));
            }
            while (!_over && !AllDown()) yield return Wait.Frame;
            // A wave during which the hero fell is not counted as beaten.
            if (_over) yield break;
            WavesBeaten = Wave;
            yield return new WaitSeconds(c.RestSeconds);
        }
    }

    private IEnumerator HideTitle()
    {
        yield return TitleWait;
        waveTitle?.Object.SetActive(false);
    }

    /// <summary>The wave's enemies, shuffled from the world's random numbers: a boss first when one is due.</summary>
    private static List<Template> Kinds(EndlessCurve c, int wave, int count)
    {
        var kinds = new List<Template>(count + 1);
        // Walkers fill whatever the shares leave, including that of a missing template. By default
        // wave 5 has 12 enemies: 2 shields, 1 thrower, 4 runners and 5 walkers.
        var shields = wave >= c.ShieldFrom && c.Shield != null ? (int)MathF.Round(count * c.ShieldShare) : 0;
        var throwers = wave >= c.ThrowerFrom && c.Thrower != null ? (int)MathF.Round(count * c.ThrowerShare) : 0;
        var runners = c.Runner != null ? (int)MathF.Round(count * c.RunnerShare) : 0;
        for (var i = 0; i < shields; i++) kinds.Add(c.Shield!);
        for (var i = 0; i < throwers; i++) kinds.Add(c.Thrower!);
        for (var i = 0; i < runners; i++) kinds.Add(c.Runner!);
        while (kinds.Count < count) kinds.Add(c.Walker!);
        for (var i = kinds.Count - 1; i > 0; i--)
        {
            var j = Rand.Range(0, i + 1);
            (kinds[i], kinds[j]) = (kinds[j], kinds[i]);
        }
        // Inserted after the shuffle so the boss stays first, and on top of the wave's count. With
        // a boss every 8 waves, wave 8 takes entry 0 and wave 16 entry 1, wrapping round.
        if (c.BossEvery > 0 && wave % c.BossEvery == 0 && c.Bosses.Count > 0)
            kinds.Insert(0, c.Bosses[(wave / c.BossEvery - 1) % c.Bosses.Count]);
        return kinds;
    }

    private bool AllDown()
    {
        // An enemy that walked its whole path is destroyed without dying, so it must count as down
        // too or the wave would never end.
        foreach (var e in _wave)
            if (e.IsAlive && !e.IsDead) return false;
        return true;
    }

    private void End()
    {
        // A repeated loss event must not close the points or record the run twice.
        if (_over) return;
        _over = true;
        var score = _points == null ? 0 : _points.Close();
        var progress = Game.Campaign.CampaignProgress.Current;
        // Records the wave reached, not the waves beaten; the best shown below is read after this
        // call.
        var best = progress.RecordEndless(score, Wave);
        Log.Write($"Endless: the hero fell in wave {Wave} with {score} points{(best ? ", a new best" : "")}");
        if (wavesText != null) wavesText.Text = string.Format(CultureInfo.InvariantCulture, "Waves reached: {0}", Wave);
        if (scoreText != null) scoreText.Text = string.Format(CultureInfo.InvariantCulture, "Score: {0}", score);
        if (bestText != null)
            bestText.Text = best ? "New best!"
                : progress.EndlessBest <= 0 ? "No best run yet: score to set one"
                : string.Format(CultureInfo.InvariantCulture, "Best: {0} (wave {1})", progress.EndlessBest, progress.EndlessBestWaves);
        endPanel?.SetActive(true);
    }

    private void Again()
    {
        BattleTime.Restore();
        // A ranked run's ticket is spent: another ranked run asks for its own, from the lobby, so this battle ends
        // the same way whatever the server answers (its playback has no server to ask).
        if (Game.Net.RankedRun.Current is { } ticket)
        {
            Game.Net.RankedStart.Again(ticket.Mode);
            return;
        }
        // The endless flag is left set, so the reloaded scene starts again from wave 1.
        Core.SceneManager.LoadLevelScene(Object.Scene?.Name ?? Object.World.Scenes.ActiveScene.Name);
    }

    private void ToLobby()
    {
        // Without clearing the flag, the next battle opened would also run as endless.
        EndlessRun.Stop();
        Game.Net.RankedRun.End();
        BattleTime.Restore();
        Core.SceneManager.LoadSceneAsync(SceneNames.Lobby);
    }
}
