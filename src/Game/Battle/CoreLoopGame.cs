using Engine.Content;
using Engine.Objects;
using Engine.Platform;

namespace Game.Battle;

/// <summary>
/// The event hub of a battle scene. One wave is one level: the end of a wave raises the count
/// of completed levels and wins; winning and losing both save the profile.
/// </summary>
public sealed class CoreLoopGame : Component
{
    [NotContent] public Action? OnStart;
    [NotContent] public Action? OnStartWave;
    [NotContent] public Action<Wave>? OnEndWave;
    [NotContent] public Action<Wave>? OnPrepearingNextWave;
    [NotContent] public Action? OnEndGame;
    [NotContent] public Action? OnWin;
    [NotContent] public Action? OnLose;
    [NotContent] public Action? OnRestart;
    [NotContent] public Action? OnAddPerk;
    [NotContent] public Action<bool>? OnPause;

    public static CoreLoopGame? Instance { get; private set; }

    // A lost level stays lost: enemies that walk off after the hero's death must not end the wave as a win.
    private bool _lost;
    private bool _won;

    /// <summary>The level is lost; a lost battle scene is only left or reloaded, never played on.</summary>
    [NotContent] public bool IsLost => _lost;

    [ResetStatics]
    private static void ResetStatics() => Instance = null;

    protected override void OnCreate()
    {
        Instance = this;
        // Before any panel first runs: the time every way out of this battle puts back.
        BattleTime.Begin();
    }

    protected override void OnFirstRun()
    {
        OnEndWave += _ => GameCompletedWin();
        OnStartWave?.Invoke();
    }

    protected override void OnDestroyed()
    {
        OnStart = null;
        OnStartWave = null;
        OnEndWave = null;
        OnPrepearingNextWave = null;
        OnEndGame = null;
        OnWin = null;
        OnLose = null;
        OnRestart = null;
        OnAddPerk = null;
        OnPause = null;
    }

    public void StartWave()
    {
        // The next level in the same scene can be lost again.
        _won = false;
        OnStartWave?.Invoke();
    }

    public void EndWave(Wave wave)
    {
        if (_lost) return;
        // A level replayed from the map counts no new level.
        if (!Game.Campaign.LevelChoice.IsReplay) Core.PlayerSave.GetUser().CountWonLevel();
        OnEndWave?.Invoke(wave);
    }

    public void GameCompletedWin()
    {
        if (_lost) return;
        _won = true;
        OnWin?.Invoke();
        Core.PlayerSave.SaveUser();
    }

    public void GameCompletedLose()
    {
        // A won level stays won: a blow landing after the last enemy fell loses nothing.
        if (_lost || _won) return;
        _lost = true;
        OnLose?.Invoke();
        Core.PlayerSave.SaveUser();
    }

    public void AddNewPerk() => OnAddPerk?.Invoke();

    public void PreparingNextWave(Wave wave) => OnPrepearingNextWave?.Invoke(wave);

    public void Pause(bool isPause) => OnPause?.Invoke(isPause);
}
