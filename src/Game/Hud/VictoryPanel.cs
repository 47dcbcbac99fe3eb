using System.Collections;
using System.Globalization;
using Engine;
using Engine.Content;
using Engine.Loop;
using Engine.Objects;
using Engine.UI;

namespace Game.Hud;

/// <summary>
/// After a win: slows the game, shows the coin and score statistics a real second later, stores a
/// new best score and saves; then the next level (same scene, or through the loading screen) or the lobby.
/// </summary>
public sealed class VictoryPanel : Component
{
    [NotContent] public Action? OnClickNextLevel;

    public SceneObject? statsPanel;
    public UIButton? menuButton;
    public UIButton? nextLevelButton;
    public UIText? coinsStat;
    public UIText? scoreStat;
    public UIText? otherStat;
    public PointUI? score;
    public MoneyUI? coins;
    /// <summary>Shown with the statistics only when this battle beat the best score.</summary>
    public SceneObject? newBestScore;
    /// <summary>The coins earned in this battle, beside the purse; {0} is the number.</summary>
    public UIText? earnedStat;
    public string earnedFormat = "+{0}";
    /// <summary>The stars this win earned, lit from the left; the row shows only on a level that gives stars.</summary>
    public Game.Campaign.StarRecorder? stars;
    public SceneObject? starRow;
    public List<UIImage> starImages = new();
    public Engine.Color starOn = new(255, 213, 74);
    public Engine.Color starOff = new(58, 64, 88);
    /// <summary>Game-time scale from the win until the player leaves the panel.</summary>
    public float winTimeScale = 0.3f;
    /// <summary>Real seconds between the win and the statistics.</summary>
    public float statsDelay = 1f;

    [NotContent] public HeroController? hero;
    [NotContent] public Wave? currentWave;
    [NotContent] public Wave? nextWave;
    /// <summary>The battle's normal physics step, as it held when the battle began.</summary>
    [NotContent] public float cachedFixedDeltaTime;

    private WaitRealSeconds? _delay;

    protected override void OnFirstRun()
    {
        cachedFixedDeltaTime = BattleTime.StartStep;
        hero = Instances.FindWithTag("Player")?.GetComponent<HeroController>();
        var loop = CoreLoopGame.Instance;
        if (loop != null)
        {
            loop.OnWin += HandleWin;
            loop.OnEndWave += HandleEndWave;
            loop.OnPrepearingNextWave += HandlePreparingForTheNextWave;
        }
        if (nextLevelButton != null) nextLevelButton.OnClick += HandleNextLevel;
        if (menuButton != null) menuButton.OnClick += HandleMenu;
        statsPanel?.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        var loop = CoreLoopGame.Instance;
        if (loop != null)
        {
            loop.OnWin -= HandleWin;
            loop.OnEndWave -= HandleEndWave;
            loop.OnPrepearingNextWave -= HandlePreparingForTheNextWave;
        }
        if (nextLevelButton != null) nextLevelButton.OnClick -= HandleNextLevel;
        if (menuButton != null) menuButton.OnClick -= HandleMenu;
    }

    public void HandleWin()
    {
        BattleTime.Slow(winTimeScale);
        StartRoutine(ShowPanel());
    }

    public void HandleEndWave(Wave wave) => currentWave = wave;

    public void HandlePreparingForTheNextWave(Wave wave) => nextWave = wave;

    public IEnumerator ShowPanel()
    {
        if (_delay == null || _delay.Seconds != statsDelay) _delay = new WaitRealSeconds(statsDelay);
        yield return _delay;
        if (coinsStat != null && coins != null) coinsStat.Text = coins.coins.ToString(CultureInfo.InvariantCulture);
        if (earnedStat != null && coins != null) earnedStat.Text = BattleCoins.EarnedText(earnedFormat, coins);
        if (scoreStat != null && score != null) scoreStat.Text = score.score.ToString(CultureInfo.InvariantCulture);
        newBestScore?.SetActive(score != null && score.score > BestScore.Get());
        ShowStars();
        statsPanel?.SetActive(true);
        SetInteractable(true);
        SetScore();
        // The profile already holds this battle's coins and the level count the battle loop raised.
        Core.PlayerSave.SaveUser();
    }

    private void ShowStars()
    {
        var won = stars?.LastStars ?? 0;
        starRow?.SetActive(won > 0);
        for (var i = 0; i < starImages.Count; i++) starImages[i].Color = i < won ? starOn : starOff;
    }

    public void SetScore()
    {
        if (score != null) BestScore.StoreIfBeaten(score.score);
    }

    public void HandleNextLevel()
    {
        BattleTime.Restore();
        OnClickNextLevel?.Invoke();
        if (currentWave?.SceneName != nextWave?.SceneName)
        {
            // The panel stays until the loading screen replaces the scene; a second press must not load twice.
            SetInteractable(false);
            Core.SceneManager.LoadSceneAsync(SceneNames.LoadingScreen);
            return;
        }
        CoreLoopGame.Instance?.StartWave();
        statsPanel?.SetActive(false);
        score?.Reset();
        coins?.StartCountingEarned();
    }

    private void HandleMenu()
    {
        BattleTime.Restore();
        SetInteractable(false);
        Core.SceneManager.LoadSceneAsync(SceneNames.Lobby);
    }

    private void SetInteractable(bool on)
    {
        if (menuButton != null) menuButton.Interactable = on;
        if (nextLevelButton != null) nextLevelButton.Interactable = on;
    }
}
