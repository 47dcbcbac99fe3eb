using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Objects;
using Engine.Platform;
using Engine.UI;
using Game.Feedback;

namespace Game.Tutorial;

/// <summary>
/// The battle's teacher after the tutorial: the first time a mechanic shows up — a stone in flight, a
/// shield that opens, a boss's guard and its opening, a perk against a guarded boss, a ram rearing up, a
/// shaman (which mends the others), an imp that has leapt onto another road — time is held and
/// the tutorial's card says what to do, no blow hurting the hero while it asks for a swipe; the right swipe
/// (or the perk) lets time run again and the
/// profile keeps the lesson as learnt, so it is never shown again. A lesson not yet learnt comes back
/// the next time its mechanic does. It draws through the tutorial's card.
/// </summary>
public sealed class LessonHints : Component
{
    private static readonly SwipeType[] Directions = { SwipeType.Right, SwipeType.Up, SwipeType.Left, SwipeType.Dawn };

    public TutorialScript? script;
    public LessonScript? lessons;
    public SceneObject? panel;
    public UIText? text;
    public UIText? keyText;
    public UiRect? pointer;
    public UIText? pointerText;

    private readonly TimeHold _hold = new();
    private readonly List<ButtonPerk> _perks = new();
    private EnemyFactory? _factory;
    private HeroController? _hero;
    private Swipe? _swipe;
    private bool _decided;
    private bool _active;
    private bool _perkShown;
    private EnemyProjectile? _stone;
    private EnemyController? _enemy;
    private ButtonPerk? _perk;
    private float _shownFor;

    public static LessonHints? Instance { get; private set; }

    [ResetStatics]
    private static void ResetStatics() => Instance = null;

    /// <summary>The lesson on the card now; <see cref="Lesson.None"/> when none is.</summary>
    [NotContent] public Lesson Showing { get; private set; }
    /// <summary>The swipe the card asks for; <see cref="SwipeType.None"/> when it asks for none.</summary>
    [NotContent] public SwipeType Asked { get; private set; } = SwipeType.None;
    /// <summary>The perk button the card points at, while it teaches <see cref="Lesson.BossPerk"/>.</summary>
    [NotContent] public ButtonPerk? AskedPerk => Showing == Lesson.BossPerk ? _perk : null;
    /// <summary>Lesson cards shown in this battle.</summary>
    [NotContent] public int HintsShown { get; private set; }

    protected override void OnCreate() => Instance = this;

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
        if (_hero == null || !_hero.IsAlive || !_hero.GetLiveHero() || CoreLoopGame.Instance is { IsLost: true })
        {
            Hide();
            _active = false;
            return;
        }
        if (Showing == Lesson.None) LookForLesson();
        else Keep();
        if (Showing != Lesson.None) Animate();
    }

    // The wave and the hero are known a few frames into the battle; the tutorial wave has its own teacher.
    private bool Decide()
    {
        _factory ??= Instances.FindComponent<EnemyFactory>();
        var wave = _factory?.CurrentWave;
        if (wave == null || script == null || lessons == null) return false;
        _hero = Instances.FindWithTag("Player")?.GetComponent<HeroController>();
        if (_hero?.Params == null) return false;
        _decided = true;
        _active = !wave.isTutorial;
        if (!_active) return true;
        _swipe = _hero.GetComponent<Swipe>();
        if (_swipe != null) _swipe.OnSwipe += HandleSwipe;
        Instances.FindComponents(true, _perks);
        foreach (var p in _perks) p.OnFired += HandlePerkFired;
        return true;
    }

    private static UserAdvanced User => Core.PlayerSave.GetUser();

    // The name without boxing the value (ToString on an enum does, every frame the card looks for a lesson).
    private static string NameOf(Lesson lesson) => Enum.GetName(lesson) ?? "";

    private static bool Learnt(Lesson lesson) => User.HasLearnt(NameOf(lesson));

    private void LookForLesson()
    {
        if (!Learnt(Lesson.Stone) && FindStone(out var stone, out var d))
        {
            _stone = stone;
            AskSwipe(Lesson.Stone, d);
            return;
        }
        if (!Learnt(Lesson.Shield) && FindOpenShield(out var shield, out d))
        {
            _enemy = shield;
            AskSwipe(Lesson.Shield, d);
            return;
        }
        if (!Learnt(Lesson.Ram) && FindInReach<RamController>(static r => r.IsWindingUp, out var ram, out d))
        {
            _enemy = ram;
            AskSwipe(Lesson.Ram, d);
            return;
        }
        if (!Learnt(Lesson.Shaman) && FindInReach<ShamanController>(static _ => true, out var shaman, out d))
        {
            _enemy = shaman;
            AskSwipe(Lesson.Shaman, d);
            return;
        }
        if (!Learnt(Lesson.Imp) && FindInReach<ImpController>(static r => r.HasLeapt, out var imp, out d))
        {
            _enemy = imp;
            AskSwipe(Lesson.Imp, d);
            return;
        }
        if (BossController.Current is not { IsAlive: true, IsDead: false } boss || !boss.IsAttacking) return;
        if (!Learnt(Lesson.BossGuard) && boss.IsGuarded)
        {
            _enemy = boss;
            Show(Lesson.BossGuard, script!.PointDown);
            _hold.Hold(script!.CoinSlowScale);
            return;
        }
        if (!Learnt(Lesson.BossOpening) && boss.Phase == BossPhase.Open && SwipeFor(boss) is var road and not SwipeType.None)
        {
            _enemy = boss;
            AskSwipe(Lesson.BossOpening, road);
            return;
        }
        // Once per battle at most: a player who lets it go is asked again in a later one.
        if (!_perkShown && !Learnt(Lesson.BossPerk) && boss.IsGuarded && FindReadyPerk() is { } perk)
        {
            _perk = perk;
            _perkShown = true;
            _enemy = boss;
            Show(Lesson.BossPerk, script!.PointDown);
        }
    }

    private void Keep()
    {
        TutorialHints.Read(ref _shownFor);
        switch (Showing)
        {
            case Lesson.Stone:
                if (_stone == null || !_stone.IsAlive || _stone.IsStruckBack) { Hide(); return; }
                break;
            case Lesson.Shield:
                if (_enemy is not ShieldMobController { IsAlive: true, IsDead: false, GuardOpen: true }) { Hide(); return; }
                break;
            case Lesson.BossGuard:
                if (_shownFor >= lessons!.NoteSeconds || _enemy is not { IsAlive: true, IsDead: false })
                {
                    Learn(Lesson.BossGuard);
                    Hide();
                    return;
                }
                _hold.Hold(script!.CoinSlowScale);
                return;
            case Lesson.BossOpening:
                if (_enemy is not BossController { IsAlive: true, IsDead: false, Phase: BossPhase.Open }) { Hide(); return; }
                break;
            case Lesson.Ram:
                if (_enemy is not RamController { IsAlive: true, IsDead: false, IsWindingUp: true }) { Hide(); return; }
                break;
            case Lesson.Shaman:
            case Lesson.Imp:
                if (_enemy is not { IsAlive: true, IsDead: false }) { Hide(); return; }
                break;
            case Lesson.BossPerk:
                if (_perk == null || !_perk.IsReady || _shownFor >= script!.PerkSeconds || _enemy is not { IsAlive: true, IsDead: false }) Hide();
                return;
        }
        // A swipe lesson holds time until its swipe, the hero spared meanwhile (TutorialHints.SparesHero);
        // a pause that changed the time gives way, and once it is over the card holds again.
        _hold.Hold(script!.SwipeSlowScale);
    }

    private void HandleSwipe(SwipeType type)
    {
        if (Asked == SwipeType.None || type != Asked) return;
        Learn(Showing);
        Hide();
    }

    private void HandlePerkFired(AbstractPerk perk)
    {
        if (Showing != Lesson.BossPerk) return;
        Learn(Lesson.BossPerk);
        Hide();
    }

    private static void Learn(Lesson lesson)
    {
        if (User.Learn(NameOf(lesson))) Log.Write($"Lesson: {lesson} learnt");
    }

    /// <summary>A stone in flight that a swipe reaches now, and that swipe.</summary>
    private bool FindStone(out EnemyProjectile stone, out SwipeType swipe)
    {
        var at = _hero!.Transform.Position;
        var reach = _hero.Params!.GetDistance();
        var flying = EnemyProjectile.InFlight;
        for (var i = 0; i < flying.Count; i++)
        {
            var p = flying[i];
            if (!p.IsAlive || p.IsStruckBack) continue;
            foreach (var d in Directions)
                if (_hero.Params.Profile.GetAttackSettings(d) is { } attack && p.InReachOf(at, attack, reach) >= 0)
                {
                    (stone, swipe) = (p, d);
                    return true;
                }
        }
        (stone, swipe) = (null!, SwipeType.None);
        return false;
    }

    /// <summary>A shield bearer in reach whose guard is open now, and the swipe that reaches it.</summary>
    private bool FindOpenShield(out ShieldMobController shield, out SwipeType swipe)
    {
        var enemies = EnemyRegistry.All;
        for (var i = 0; i < enemies.Count; i++)
        {
            if (enemies[i] is not ShieldMobController { IsAlive: true, IsDead: false, GuardOpen: true } s) continue;
            var d = SwipeFor(s);
            if (d == SwipeType.None) continue;
            (shield, swipe) = (s, d);
            return true;
        }
        (shield, swipe) = (null!, SwipeType.None);
        return false;
    }

    /// <summary>A living enemy of that kind showing its move, that a swipe reaches now, and that swipe.</summary>
    private bool FindInReach<T>(Func<T, bool> showing, out T found, out SwipeType swipe) where T : EnemyController
    {
        var enemies = EnemyRegistry.All;
        for (var i = 0; i < enemies.Count; i++)
        {
            if (enemies[i] is not T { IsAlive: true, IsDead: false } e || !showing(e)) continue;
            var d = SwipeFor(e);
            if (d == SwipeType.None) continue;
            (found, swipe) = (e, d);
            return true;
        }
        (found, swipe) = (null!, SwipeType.None);
        return false;
    }

    /// <summary>The swipe that reaches the enemy where it stands; none when no swipe does.</summary>
    private SwipeType SwipeFor(EnemyController enemy)
    {
        var road = enemy.Path?.GetPathName();
        if (road == null) return SwipeType.None;
        var at = _hero!.Transform.Position;
        var reach = _hero.Params!.GetDistance();
        var distance = Vector3.Distance(enemy.Transform.Position, at);
        foreach (var d in Directions)
        {
            if (_hero.Params.Profile.GetAttackSettings(d) is not { } attack) continue;
            foreach (var s in attack.Settings)
                if (string.Equals(s.PathName, road, StringComparison.Ordinal) && distance <= s.AttackDistance * reach) return d;
        }
        return SwipeType.None;
    }

    private ButtonPerk? FindReadyPerk()
    {
        foreach (var p in _perks)
            if (p.IsAlive && p.Object.ActiveInHierarchy && p.IsReady && p.btn is { IsInteractable: true }) return p;
        return null;
    }

    private void AskSwipe(Lesson lesson, SwipeType d)
    {
        Asked = d;
        Show(lesson, script!.HintFor(d)?.Arrow ?? "");
        _hold.Hold(script.SwipeSlowScale);
    }

    private void Show(Lesson lesson, string glyph)
    {
        Showing = lesson;
        _shownFor = 0;
        HintsShown++;
        var line = lessons!.LineFor(lesson);
        if (text != null) text.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, line?.Text ?? "", glyph);
        if (keyText != null) keyText.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, line?.KeyText ?? "", KeyOf(Asked));
        if (pointerText != null) pointerText.Text = glyph;
        panel?.SetActive(true);
        Log.Write($"Lesson: {lesson} shown");
    }

    private string KeyOf(SwipeType d) => script!.HintFor(d)?.Arrow ?? "";

    private void Hide()
    {
        _hold.Release();
        Showing = Lesson.None;
        Asked = SwipeType.None;
        _stone = null;
        _enemy = null;
        _perk = null;
        panel?.SetActive(false);
    }

    private void Animate()
    {
        if (pointer == null || panel == null) return;
        var s = script!;
        if (Asked != SwipeType.None) HintPointer.Swipe(Object.World, panel, pointer, s, _hero!.Transform.Position, Asked);
        else if (Showing == Lesson.BossPerk && _perk?.btn != null) HintPointer.OverButton(Object.World, panel, pointer, s, _perk.btn.Object);
        else if (_enemy != null) HintPointer.Over(Object.World, panel, pointer, s, _enemy.Transform.Position + new Vector3(0, lessons!.PointerAboveEnemy, 0));
    }
}
