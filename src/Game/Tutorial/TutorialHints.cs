using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;
using Game.Feedback;

namespace Game.Tutorial;

/// <summary>
/// The tutorial wave's teacher, until the tutorial is won: when the first enemy of a road comes in
/// reach, time nearly stops and a hint shows the swipe for that road until the player makes it; no enemy
/// strike hurts the hero meanwhile, so a reader never dies at a hint. Then it points once at the first coin
/// that flies and once at the first perk button that is ready. What it says is the tutorial script's; it
/// draws through the interface.
/// </summary>
public sealed class TutorialHints : Component
{
    private static readonly SwipeType[] Directions = { SwipeType.Right, SwipeType.Up, SwipeType.Left, SwipeType.Dawn };

    public TutorialScript? script;
    /// <summary>The hint's root: shown while a hint is up, stretched over the battle interface.</summary>
    public SceneObject? panel;
    public UIText? text;
    public UIText? keyText;
    public UiRect? pointer;
    public UIText? pointerText;

    private readonly TimeHold _hold = new();
    private readonly bool[] _taught = new bool[4];
    private readonly List<MoneyTap> _coins = new();
    private readonly List<ButtonPerk> _perks = new();
    private EnemyFactory? _factory;
    private HeroController? _hero;
    private Swipe? _swipe;
    private bool _decided;
    private bool _active;
    private bool _coinDone;
    private bool _perkDone;
    private MoneyTap? _coin;
    private ButtonPerk? _perk;
    private float _shownFor;

    public static TutorialHints? Instance { get; private set; }

    [ResetStatics]
    private static void ResetStatics() => Instance = null;

    /// <summary>True on the tutorial wave of a profile that has not won it yet.</summary>
    [NotContent] public bool Teaching => _active;
    [NotContent] public TutorialStep Step { get; private set; }
    /// <summary>
    /// A swipe hint is up, the tutorial's or a later lesson's: time is held for the reader, and enemy blows and stones land harmlessly until the
    /// swipe comes. Once the hints are done the tutorial can be lost like any level.
    /// </summary>
    public static bool SparesHero => Instance is { Step: TutorialStep.Swipe } || LessonHints.Instance is { Asked: not SwipeType.None };
    /// <summary>The swipe the hint asks for, while <see cref="Step"/> is <see cref="TutorialStep.Swipe"/>.</summary>
    [NotContent] public SwipeType Asked { get; private set; } = SwipeType.None;
    /// <summary>The coin the prompt points at, while <see cref="Step"/> is <see cref="TutorialStep.Coin"/>.</summary>
    [NotContent] public MoneyTap? AskedCoin => Step == TutorialStep.Coin ? _coin : null;
    /// <summary>The perk button the prompt points at, while <see cref="Step"/> is <see cref="TutorialStep.Perk"/>.</summary>
    [NotContent] public ButtonPerk? AskedPerk => Step == TutorialStep.Perk ? _perk : null;
    /// <summary>Hints shown in this battle, of every kind.</summary>
    [NotContent] public int HintsShown { get; private set; }

    protected override void OnCreate()
    {
        Instance = this;
        panel?.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (_swipe != null) _swipe.OnSwipe -= HandleSwipe;
        foreach (var p in _perks) p.OnFired -= HandlePerkFired;
        _hold.Release();
        if (Instance == this) Instance = null;
    }

    protected override void OnUpdate()
    {
        if (!_decided && !Decide()) return;
        if (!_active) return;
        if (_hero == null || !_hero.IsAlive || !_hero.GetLiveHero() || CoreLoopGame.Instance is { IsLost: true } || Core.PlayerSave.GetUser().IsTutorComplited)
        {
            Finish();
            return;
        }
        switch (Step)
        {
            case TutorialStep.Swipe: KeepSwipeHint(); break;
            case TutorialStep.Coin: KeepCoinPrompt(); break;
            case TutorialStep.Perk: KeepPerkPrompt(); break;
            default: LookForLesson(); break;
        }
        if (Step != TutorialStep.None) Animate();
    }

    // The wave and the hero are known a few frames into the battle.
    private bool Decide()
    {
        _factory ??= Instances.FindComponent<EnemyFactory>();
        var wave = _factory?.CurrentWave;
        if (wave == null || script == null) return false;
        _hero = Instances.FindWithTag("Player")?.GetComponent<HeroController>();
        if (_hero?.Params == null) return false;
        _decided = true;
        _active = wave.isTutorial && !Core.PlayerSave.GetUser().IsTutorComplited;
        if (!_active) return true;
        _swipe = _hero.GetComponent<Swipe>();
        if (_swipe != null) _swipe.OnSwipe += HandleSwipe;
        Instances.FindComponents(true, _perks);
        foreach (var p in _perks) p.OnFired += HandlePerkFired;
        Log.Write("Tutorial: hints on");
        return true;
    }

    private void LookForLesson()
    {
        foreach (var d in Directions)
        {
            if (_taught[(int)d] || script!.HintFor(d) == null || !RoadInReach(d)) continue;
            Asked = d;
            var hint = script.HintFor(d)!;
            Show(TutorialStep.Swipe, hint.Text, hint.KeyText, hint.Arrow);
            _hold.Hold(script.SwipeSlowScale);
            return;
        }
        if (!_coinDone && FindCoin() is { } coin)
        {
            _coin = coin;
            Show(TutorialStep.Coin, script!.CoinText, script.CoinKeyText, script.PointDown);
            _hold.Hold(script.CoinSlowScale);
            return;
        }
        // The perk comes last: after the first swipes and the coin have been shown.
        if (!_perkDone && _coinDone && FindReadyPerk() is { } perk)
        {
            _perk = perk;
            Show(TutorialStep.Perk, script!.PerkText, script.PerkKeyText, script.PointDown);
        }
    }

    private void KeepSwipeHint()
    {
        // Struck down some other way before the swipe came: the next enemy of that road is asked for again.
        if (!RoadInReach(Asked))
        {
            Hide();
            return;
        }
        // A pause or a panel that changed the time meanwhile gave way; once it is over, the hint holds again.
        _hold.Hold(script!.SwipeSlowScale);
    }

    /// <summary>
    /// A prompt's reading time, which stands still while the game is paused: one that ran out behind the
    /// pause panel would be missed, and its slowed time would come back with the game.
    /// </summary>
    internal static void Read(ref float shownFor)
    {
        if (Time.TimeScale > 0f) shownFor += Time.UnscaledDeltaTime;
    }

    private void KeepCoinPrompt()
    {
        Read(ref _shownFor);
        if (_coin == null || !_coin.IsTapable || _coin.Transform.Position.Y < 0 || _shownFor >= script!.CoinSeconds)
        {
            _coinDone = true;
            Hide();
            return;
        }
        _hold.Hold(script.CoinSlowScale);
    }

    private void KeepPerkPrompt()
    {
        Read(ref _shownFor);
        if (_perk == null || !_perk.IsReady || _shownFor >= script!.PerkSeconds)
        {
            _perkDone = true;
            Hide();
        }
    }

    private void HandleSwipe(SwipeType type)
    {
        if (Step != TutorialStep.Swipe || type != Asked) return;
        _taught[(int)type] = true;
        Log.Write($"Tutorial: {type} learnt");
        Hide();
    }

    private void HandlePerkFired(AbstractPerk perk)
    {
        _perkDone = true;
        if (Step == TutorialStep.Perk) Hide();
    }

    /// <summary>An enemy on the road this swipe strikes first is within its reach.</summary>
    private bool RoadInReach(SwipeType d)
    {
        var attack = _hero!.Params!.Profile.GetAttackSettings(d);
        if (attack == null || attack.Settings.Count == 0) return false;
        var road = attack.Settings[0];
        var limit = road.AttackDistance * _hero.Params.GetDistance();
        var at = _hero.Transform.Position;
        var enemies = EnemyRegistry.All;
        for (var i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (!e.IsAlive || !e.Object.ActiveInHierarchy || !e.Object.CompareTag("Enemy") || e.Path == null) continue;
            if (!string.Equals(e.Path.GetPathName(), road.PathName, StringComparison.Ordinal)) continue;
            if (Vector3.DistanceSquared(e.Transform.Position, at) <= limit * limit) return true;
        }
        return false;
    }

    private MoneyTap? FindCoin()
    {
        _coins.Clear();
        Instances.FindComponents(false, _coins);
        foreach (var c in _coins)
            if (c.IsTapable && c.Transform.Position.Y > 0.5f) return c;
        return null;
    }

    private ButtonPerk? FindReadyPerk()
    {
        foreach (var p in _perks)
            if (p.IsAlive && p.Object.ActiveInHierarchy && p.IsReady && p.btn is { IsInteractable: true }) return p;
        return null;
    }

    private void Show(TutorialStep step, string line, string keyLine, string glyph)
    {
        Step = step;
        _shownFor = 0;
        HintsShown++;
        if (text != null) text.Text = line;
        if (keyText != null) keyText.Text = keyLine;
        if (pointerText != null) pointerText.Text = glyph;
        panel?.SetActive(true);
        if (step != TutorialStep.Swipe) Log.Write($"Tutorial: {step.ToString().ToLowerInvariant()} prompt");
    }

    private void Hide()
    {
        _hold.Release();
        Step = TutorialStep.None;
        Asked = SwipeType.None;
        _coin = null;
        _perk = null;
        panel?.SetActive(false);
    }

    private void Finish()
    {
        Hide();
        _active = false;
    }

    // The glyph travels from the hero the way to swipe, or bobs over the coin or the button.
    private void Animate()
    {
        if (pointer == null || panel == null) return;
        switch (Step)
        {
            case TutorialStep.Swipe:
                HintPointer.Swipe(Object.World, panel, pointer, script!, _hero!.Transform.Position, Asked);
                break;
            case TutorialStep.Coin when _coin != null:
                HintPointer.Over(Object.World, panel, pointer, script!, _coin.Transform.Position);
                break;
            case TutorialStep.Perk when _perk?.btn != null:
                HintPointer.OverButton(Object.World, panel, pointer, script!, _perk.btn.Object);
                break;
        }
    }
}
