using Engine;
using Engine.Animation;
using Engine.Content;
using Engine.Controls;
using Engine.Objects;
using Engine.UI;

namespace Game.Hud;

/// <summary>
/// The battle interface's root: wires the pause button and the pause panel to the battle loop and
/// flashes the screen whenever the hero is hit.
/// </summary>
public sealed class InGameInterfaceController : Component
{
    public const string HitTrigger = "PlayerHit";

    public PausePanel? _pausePanel;
    public VictoryPanel? _victoryPanel;
    public DeathPanel? _deathPanel;
    public SceneObject? _skillsPanel;
    public MoneyUI? _moneyUI;
    public PointUI? _pointsUI;
    public UIButton? _pauseButton;

    private Animator? _animator;
    private bool _leaving;
    // The pause keeps what held before it (a win's or a death's slow motion) for Continue to put back.
    private float _scaleBeforePause = 1f;
    [NotContent] public HeroController? hero;

    protected override void OnCreate()
    {
        _animator = GetComponent<Animator>();
        if (_pauseButton != null)
        {
            _pauseButton.OnClick += HandlePauseBtnClick;
            _pauseButton.Interactable = true;
        }
        if (_pausePanel != null)
        {
            _pausePanel.OnClickContinue += HandleClickContinue;
            _pausePanel.OnClickMenu += HandleClickMenu;
            _pausePanel.Hide();
        }
        if (_victoryPanel != null) _victoryPanel.OnClickNextLevel += HandleClickNextLevel;
    }

    protected override void OnFirstRun()
    {
        hero = Instances.FindComponent<HeroController>();
        if (hero != null) hero.OnGetHit += HandleHit;
        if (CoreLoopGame.Instance != null) CoreLoopGame.Instance.OnEndWave += HandleEndWave;
    }

    protected override void OnUpdate()
    {
        // The keyboard's way to the pause button and back: only when a tap on the button would press it,
        // so never through the defeat or victory panel that covers it.
        if (!Input.GetKeyDown(Key.Escape) && !Input.GetPadButtonDown(PadButton.Start)) return;
        if (ContinueReachable()) _pausePanel!._continueBtn!.Click();
        else if (PauseReachable()) _pauseButton!.Click();
    }

    private bool ContinueReachable() =>
        _pausePanel != null && _pausePanel.Object.ActiveInHierarchy && _pausePanel._continueBtn is { } b &&
        b.Interactable && b.IsActiveAndEnabled && TapWouldReach(b);

    /// <summary>Switching away from the window mid-battle pauses it as the pause button would, where that button could be pressed.</summary>
    protected override void OnAppPause(bool paused)
    {
        if (paused && PauseReachable()) _pauseButton!.Click();
    }

    private bool PauseReachable() =>
        _pauseButton != null && _pauseButton.Interactable && _pauseButton.IsActiveAndEnabled && TapWouldReach(_pauseButton);

    private static bool TapWouldReach(UIButton button)
    {
        var ui = Ui.Current;
        if (!ui.TryGetWindowRect(button.Object, out var rect)) return false;
        ui.ElementAt(rect.Center, out var handler);
        return ReferenceEquals(handler, button);
    }

    protected override void OnDestroyed()
    {
        if (_pauseButton != null) _pauseButton.OnClick -= HandlePauseBtnClick;
        if (_pausePanel != null)
        {
            _pausePanel.OnClickContinue -= HandleClickContinue;
            _pausePanel.OnClickMenu -= HandleClickMenu;
        }
        if (_victoryPanel != null) _victoryPanel.OnClickNextLevel -= HandleClickNextLevel;
        if (hero != null) hero.OnGetHit -= HandleHit;
        if (CoreLoopGame.Instance != null) CoreLoopGame.Instance.OnEndWave -= HandleEndWave;
    }

    public void HandlePauseBtnClick()
    {
        _scaleBeforePause = Time.TimeScale;
        Time.TimeScale = 0f;
        if (_pauseButton != null) _pauseButton.Interactable = false;
        CoreLoopGame.Instance?.Pause(true);
        _pausePanel?.Show();
    }

    public void HandleClickContinue()
    {
        Time.TimeScale = _scaleBeforePause;
        if (_pauseButton != null) _pauseButton.Interactable = true;
        CoreLoopGame.Instance?.Pause(false);
        _pausePanel?.Hide();
    }

    /// <summary>Leaves for the lobby with the time the battle began with, whatever panel slowed it before the pause.</summary>
    public void HandleClickMenu()
    {
        // The panel stays until the lobby replaces the scene; a second press must not load it twice.
        if (_leaving) return;
        _leaving = true;
        BattleTime.Restore();
        Core.SceneManager.LoadSceneAsync(SceneNames.Lobby);
    }

    public void HandleClickNextLevel()
    {
        if (_pauseButton != null) _pauseButton.Interactable = true;
    }

    public void HandleEndWave(Wave wave)
    {
        if (_pauseButton != null) _pauseButton.Interactable = false;
        _pausePanel?.Hide();
    }

    /// <summary>Every blow flashes the screen, whatever its damage.</summary>
    public void HandleHit(float obj) => _animator?.SetTrigger(HitTrigger);
}
