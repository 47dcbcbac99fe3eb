using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Loop;
using Engine.Objects;
using Engine.UI;
using Game.Campaign;

namespace Game.Battle;

/// <summary>Runs the waves of a battle scene: picks the level's wave, spawns it on schedule and ends it.</summary>
public sealed class EnemyFactory : Component
{
    private const float TitleSeconds = 4f;
    private const string NoWaves = "нет волн";
    private static readonly WaitSeconds TitleWait = new(TitleSeconds);

    public AliveEnemy AliveEnemy { get; private set; } = null!;
    public GlobalWaveConfig? wavesConfig;
    public UIText? WavesValue;
    /// <summary>The level's own title, under the level number.</summary>
    public UIText? WaveName;
    private Wave? tutorWave;
    private List<Wave> waveCursorList = new();
    private int wave = -1;
    private List<Wave> waveList = new();
    private IEnumerator<EnemySlot>? slot;
    private bool isLastWave = true;
    private bool isEndWave = true;
    // Set by a defeat: the wave's end check stays off, so enemies leaving afterwards win nothing.
    private bool isLost;
    private int currentLevelIndex = 1;
    private Wave? currentWave;
    private PointUI? points;
    private CoreLoopGame? loop;
    private bool _titleShowing;

    public Wave? CurrentWave => currentWave;
    /// <summary>The campaign level (from 1) of the running wave; 0 for the tutorial or before the wave starts.</summary>
    public int PlayedLevel { get; private set; }
    public int CurrentLevelIndex => currentLevelIndex;
    /// <summary>The running level's number as its title and its analytics events give it.</summary>
    public int LevelNumber { get; private set; }
    public bool IsEndWave => isEndWave;

    protected override void OnCreate()
    {
        var n = BuildLevelList().Count;
        tutorWave = FindTutorWave();
        waveCursorList = BuildLevelList();
        wave = waveCursorList.Count > 0 ? 0 : -1;
        waveList = BuildLevelList();
        loop = FindLoop();
        if (loop != null)
        {
            loop.OnEndWave += CompleteWave;
            loop.OnStartWave += StartWaves;
            loop.OnRestart += RestartWaves;
            loop.OnWin += Victory;
            loop.OnLose += Lose;
            loop.OnPause += HideTitleWhilePaused;
        }
        else Log.Write($"EnemyFactory '{Object.Name}': no CoreLoopGame in scene '{Object.Scene?.Name}'");
        AliveEnemy = new AliveEnemy();
        var user = Core.PlayerSave.GetUser();
        var index = CampaignIndex(user.LevelsComplited, n);
        if (user.LevelsComplited > 0 && index > 0) wave = Math.Min(wave + index, waveCursorList.Count);
        currentLevelIndex = user.IsTutorComplited ? index : 0;
        // A won level chosen on the map is played in place of the next one.
        if (user.IsTutorComplited && LevelChoice.IsReplay && n > 0) currentLevelIndex = Math.Min(LevelChoice.Replay, n) - 1;
        points = Instances.FindComponent<PointUI>();
    }

    protected override void OnUpdate()
    {
        if (isEndWave) return;
        if (!AliveEnemy.IsAliveEnemy()) return;
        // Off before the raise: a listener that throws must not make the wave end again next frame.
        isEndWave = true;
        loop!.EndWave(currentWave!);
    }

    /// <summary>
    /// The battle loop of this runner's own scene. A scene file is built whole before its objects are
    /// created, so the loop is there even when it is listed after the runner and has not yet claimed
    /// the static instance (which may still name the previous scene's destroyed loop).
    /// </summary>
    private CoreLoopGame? FindLoop()
    {
        var scene = Object.Scene;
        if (scene == null) return null;
        foreach (var root in scene.Roots)
        {
            if (root.IsDestroyed) continue;
            var found = root.GetComponentInChildren<CoreLoopGame>(includeInactive: true);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// The level list's index of the level PLAY starts after <paramref name="levelsDone"/> won levels. A finished
    /// tutorial with no level counted is never saved; it stays on the list's first level.
    /// </summary>
    private static int CampaignIndex(int levelsDone, int count) => count == 0 || levelsDone <= 0 ? 0 : (levelsDone - 1) % count;

    public void RestartWaves() => wave = -1;

    public string GetWaveName() =>
        wave >= 0 && wave < waveCursorList.Count ? waveCursorList[wave].NameWave : NoWaves;

    private List<Wave> BuildLevelList() => wavesConfig?.BuildLevelList() ?? new List<Wave>();

    private Wave? FindTutorWave() => wavesConfig?.FindTutorialWave();

    private void StartWaves()
    {
        var user = Core.PlayerSave.GetUser();
        if (Game.Endless.EndlessRun.Active)
        {
            // The endless runner sends the waves; this runner only keeps the count and the score.
            currentWave = new Wave { NameWave = "Endless", SceneName = waveList.Count > 0 ? waveList[currentLevelIndex].SceneName : Object.Scene?.Name ?? "" };
            LevelNumber = user.LevelsComplited;
            Core.Analytics.SendLevelStart(LevelNumber, currentWave.NameWave);
            return;
        }
        currentWave = !user.IsTutorComplited && tutorWave != null ? tutorWave : waveList[currentLevelIndex];
        PlayedLevel = currentWave == tutorWave ? 0 : currentLevelIndex + 1;
        // The number the title shows; the level's start and finish both report it.
        LevelNumber = LevelChoice.IsReplay ? PlayedLevel : user.LevelsComplited;
        slot = currentWave.GetSlot().GetEnumerator();
        Core.Analytics.SendLevelStart(LevelNumber, currentWave.NameWave);
        WavesValue?.Object.SetActive(true);
        StartRoutine(SetNameWavesValueText());
        StartRoutine(InstatieteEnemy());
        isLastWave = false;
        isEndWave = true;
    }

    // The pause panel stands alone: the level's title waits behind it, and shows again for the rest of its time.
    private void HideTitleWhilePaused(bool paused) => WavesValue?.Object.SetActive(_titleShowing && !paused);

    private IEnumerator SetNameWavesValueText()
    {
        _titleShowing = true;
        var user = Core.PlayerSave.GetUser();
        if (WavesValue != null)
            WavesValue.Text = !user.IsTutorComplited && tutorWave != null
                ? tutorWave.NameWave
                : string.Format(CultureInfo.InvariantCulture, "Level {0}", LevelNumber);
        if (WaveName != null)
            WaveName.Text = !user.IsTutorComplited && tutorWave != null ? "" : currentWave?.NameWave ?? "";
        yield return TitleWait;
        _titleShowing = false;
        WavesValue?.Object.SetActive(false);
    }

    private IEnumerator InstatieteEnemy()
    {
        var previous = 0f;
        var slots = slot!;
        while (true)
        {
            if (!slots.MoveNext())
            {
                isEndWave = isLost;
                if (isLastWave) loop?.GameCompletedWin();
                yield break;
            }
            var s = slots.Current;
            var wait = s.TimeSpawn - previous;
            yield return wait > 0 ? new WaitSeconds(wait) : Wait.Frame;
            previous = s.TimeSpawn;
            var path = s.Spawn;
            if (path == null || s.prefab == null)
            {
                Log.Write($"Wave '{currentWave?.NameWave}': slot on '{s.NameSpawn}' has no path or enemy");
                continue;
            }
            Spawn(s.prefab, path);
        }
    }

    /// <summary>
    /// An enemy of this wave at the start of that path: it scores when it dies and the wave waits for it.
    /// Null when the template has no enemy controller.
    /// </summary>
    public EnemyController? Spawn(Template prefab, PathEnemyes path)
    {
        var obj = Instances.Create(prefab, path.GetSpawnLine(), Quaternion.Identity);
        var enemy = obj.GetComponent<EnemyController>();
        if (enemy == null)
        {
            Log.Write($"Wave '{currentWave?.NameWave}': '{prefab.Name}' has no EnemyController");
            return null;
        }
        enemy.Path = path;
        enemy.DamageScale = currentWave?.DamageScale ?? 1f;
        if (points != null)
        {
            var p = points;
            enemy.OnDeath += () => p.AddPoints(enemy.GetScore());
        }
        AliveEnemy.AddEnemy(enemy);
        return enemy;
    }

    private void CompleteWave(Wave w)
    {
        // The next level is the campaign's own: the one after a counted win, or, after a level replayed from
        // the map (which counts nothing), the one PLAY was on.
        if (!w.isTutorial) currentLevelIndex = CampaignIndex(Core.PlayerSave.GetUser().LevelsComplited, waveList.Count);
        loop!.PreparingNextWave(waveList[currentLevelIndex]);
        if (currentWave == tutorWave && currentWave != null) Core.PlayerSave.GetUser().IsTutorComplited = true;
        StartRoutine(HoldTimeWave());
    }

    private IEnumerator HoldTimeWave()
    {
        var holdWave = wave >= 0 && wave < waveCursorList.Count ? waveCursorList[wave] : null;
        var counter = 0f;
        while (holdWave != null && counter < holdWave.TimeStart)
        {
            counter += Time.DeltaTime;
            yield return Wait.Frame;
        }
    }

    private void Victory() => Core.Analytics.SendLevelEnd(LevelNumber, currentWave!.NameWave, LevelEndResult.win);

    private void Lose()
    {
        isLost = true;
        isEndWave = true;
        Core.Analytics.SendLevelEnd(LevelNumber, currentWave!.NameWave, LevelEndResult.lose);
    }
}
