using System.Globalization;
using Engine;
using Engine.Content;
using Engine.Objects;
using Engine.UI;

namespace Game.Hud;

/// <summary>
/// After the hero's death: the game almost stops, the statistics show (with "NEW BEST SCORE!" when
/// the record fell) and the best score is stored; then retry or the lobby.
/// </summary>
public sealed class DeathPanel : Component
{
    public const string NewBestScoreText = "NEW BEST SCORE!";
    public const string OtherStatText = "какая то остальная\n хрень пока \n не доступна\nожидайте следующих \n обновлений";

    public UIButton? adButton;
    public UIButton? finishLVLButton;
    public SceneObject? deathPanel;
    public SceneObject? statsPanel;
    public UIButton? menu;
    public UIButton? restart;
    public UIText? coinsStat;
    public UIText? scoreStat;
    public UIText? otherStat;
    public PointUI? score;
    public MoneyUI? coins;
    /// <summary>The battle's score as a number, beside "NEW BEST SCORE!" when the record fell.</summary>
    public UIText? scoreValue;
    /// <summary>Shown with the statistics only when this battle beat the best score; holds <see cref="scoreStat"/>.</summary>
    public SceneObject? newBestScore;
    /// <summary>The coins earned in this battle, beside the purse; {0} is the number.</summary>
    public UIText? earnedStat;
    public string earnedFormat = "+{0}";
    /// <summary>Game-time scale from the hero's death until the player leaves the panel.</summary>
    public float deathTimeScale = 0.05f;

    [NotContent] public HeroController? hero;
    /// <summary>The battle's normal physics step, as it held when the battle began.</summary>
    [NotContent] public float cachedFixedDeltaTime;

    private bool _shown;

    protected override void OnFirstRun()
    {
        cachedFixedDeltaTime = BattleTime.StartStep;
        hero = Instances.FindWithTag("Player")?.GetComponent<HeroController>();
        if (hero != null)
        {
            hero.OnDeath += HandleHeroDeath;
            deathPanel?.SetActive(false);
        }
        if (restart != null) restart.OnClick += HandleRestart;
        if (finishLVLButton != null) finishLVLButton.OnClick += SetupStats;
        if (menu != null) menu.OnClick += HandleMenu;
        statsPanel?.SetActive(false);
        deathPanel?.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (hero != null) hero.OnDeath -= HandleHeroDeath;
        if (restart != null) restart.OnClick -= HandleRestart;
        if (finishLVLButton != null) finishLVLButton.OnClick -= SetupStats;
        if (menu != null) menu.OnClick -= HandleMenu;
    }

    private void HandleHeroDeath()
    {
        // A dead hero can be struck again; the statistics of the first death stay.
        if (_shown) return;
        _shown = true;
        BattleTime.Slow(deathTimeScale);
        // An endless run ends on its own panel: one panel at a time.
        if (Game.Endless.EndlessRun.Active) return;
        SetupStats();
    }

    public void SetupStats()
    {
        if (coins != null && coinsStat != null) coinsStat.Text = coins.coins.ToString(CultureInfo.InvariantCulture);
        if (coins != null && earnedStat != null) earnedStat.Text = BattleCoins.EarnedText(earnedFormat, coins);
        if (score != null)
        {
            // The run is over: the kills still waiting are counted in, later ones count nothing, so the label
            // above and this panel show one number.
            var total = score.Close();
            // An endless run keeps its own best; the campaign's best score is not its to beat.
            var beaten = !Game.Endless.EndlessRun.Active && BestScore.Get() < total;
            if (scoreStat != null) scoreStat.Text = beaten ? NewBestScoreText : total.ToString(CultureInfo.InvariantCulture);
            if (scoreValue != null) scoreValue.Text = total.ToString(CultureInfo.InvariantCulture);
            newBestScore?.SetActive(beaten);
        }
        if (otherStat != null) otherStat.Text = OtherStatText;
        SetScore();
        statsPanel?.SetActive(true);
        deathPanel?.SetActive(false);
    }

    public void SetScore()
    {
        if (score != null && !Game.Endless.EndlessRun.Active) BestScore.StoreIfBeaten(score.score);
    }

    private void HandleRestart()
    {
        BattleTime.Restore();
        SetInteractable(false);
        Core.SceneManager.LoadSceneAsync(SceneNames.Game);
    }

    private void HandleMenu()
    {
        BattleTime.Restore();
        SetInteractable(false);
        Core.SceneManager.LoadSceneAsync(SceneNames.Lobby);
    }

    private void SetInteractable(bool on)
    {
        if (menu != null) menu.Interactable = on;
        if (restart != null) restart.Interactable = on;
    }
}
