using System.Numerics;
using Engine;
using Engine.Controls;
using Engine.Loop;
using Engine.Objects;
using Engine.UI;
using Game.App.Replay;

namespace Game.App.Autoplay;

/// <summary>
/// Plays like a player: looks at the enemies near the hero and which paths its swipes reach, then
/// drags the pointer; taps the coins and bonuses it sees; presses the panels' buttons to go on. It
/// only ever feeds pointer input.
/// </summary>
public sealed class AutoplayBot : Component, IInputFeeder
{
    private static readonly SwipeType[] Directions = { SwipeType.Right, SwipeType.Up, SwipeType.Left, SwipeType.Dawn };
    private readonly Queue<(Vector2 at, bool held)> _steps = new();
    private readonly TargetsFinder _finder = new();
    // The hero and the lobby's shop come with their scenes: looked for once per scene, not at every decision.
    private HeroController? _hero;
    private bool _heroStale = true;
    private HeroesListUI? _shop;
    private bool _shopStale = true;
    // Buttons come from the registry of those made (UIButton.All), so none made later, by the shop say, is missed.
    private readonly AutoplayDropPicker _dropPicker = new();
    private readonly AutoplayPerks _perks = new();
    private AutoplaySettings _settings = new();
    private readonly AutoplayLobby _lobby;
    private float _think;
    private float _buttonWait;
    private bool _swipedLast;
    private AutoplayStyle _style;
    private NewcomerPlay? _newcomer;
    private HeroList? _heroList;

    public int Swipes { get; private set; }
    public int Presses { get; private set; }
    public int DropTaps { get; private set; }
    public int PerkTaps { get; private set; }
    /// <summary>Swipes the newcomer sent the wrong way.</summary>
    public int Misses => _newcomer?.Misses ?? 0;
    public AutoplayStyle Style => _style;

    public AutoplayBot() => _lobby = new AutoplayLobby(this);

    public void Configure(AutoplaySettings settings, AutoplayStyle style = AutoplayStyle.Player)
    {
        _settings = settings;
        _style = style;
        _newcomer = style == AutoplayStyle.Newcomer ? new NewcomerPlay(Object.World.Options.Seed, settings.Newcomer) : null;
    }

    protected override void OnCreate()
    {
        Object.KeepAcrossScenes();
        Object.World.AddInputFeeder(this);
        Object.World.Scenes.SceneLoaded += MarkButtonsStale;
    }

    protected override void OnDestroyed()
    {
        Object.World.RemoveInputFeeder(this);
        Object.World.Scenes.SceneLoaded -= MarkButtonsStale;
    }

    // The hero and the shop come with the scene, so one search per scene finds them.
    private void MarkButtonsStale(Engine.Scenes.Scene scene, Engine.Scenes.SceneLoadMode mode) =>
        _heroStale = _shopStale = true;

    /// <summary>The hero of this scene; searched again only after a scene load or once it is gone.</summary>
    private HeroController? Hero()
    {
        if (_hero != null && !_hero.IsAlive) _heroStale = true;
        if (_heroStale || _hero == null)
        {
            _hero = Instances.FindWithTag("Player")?.GetComponent<HeroController>();
            _heroStale = false;
        }
        return _hero != null && _hero.Object.ActiveInHierarchy ? _hero : null;
    }

    /// <summary>The lobby's hero shop, hidden or shown; null in a battle.</summary>
    internal HeroesListUI? Shop()
    {
        if (_shopStale || _shop is { IsAlive: false })
        {
            _shop = Instances.FindComponent<HeroesListUI>(includeInactive: true);
            _shopStale = false;
        }
        return _shop;
    }

    public void Feed(InputState input)
    {
        if (_steps.Count == 0) return;
        var (at, held) = _steps.Dequeue();
        input.SetPointer(at);
        input.SetButton(0, held);
    }

    protected override void OnUpdate()
    {
        _newcomer?.Watch(Object.World, Hero(), _settings);
        if (_steps.Count > 0) return;
        _think -= Time.UnscaledDeltaTime;
        if (_think > 0) return;
        _think = _settings.ThinkInterval;
        if (_lobby.Act() || TryPressButton()) return;
        _buttonWait = 0;
        if (_newcomer != null)
        {
            PlayAsNewcomer(_newcomer);
            return;
        }
        if (TryUsePerk()) return;
        // Drops and swipes take turns, so falling coins neither starve the fight nor go untouched.
        if (_swipedLast && TryTapDrop()) return;
        _swipedLast = TrySwipe();
        if (!_swipedLast) TryTapDrop();
    }

    private void PlayAsNewcomer(NewcomerPlay play)
    {
        var hero = Hero();
        if (play.FollowHint(Object.World, out var asked, out var tap))
        {
            if (tap is { } at) QueueTap(at);
            else if (asked != SwipeType.None && hero?.Params != null && hero.GetLiveHero() && hero.WaitingSwipe != asked)
                QueueDrag(play.Fumble(asked));
            return;
        }
        // Taught that a perk breaks a boss's guard, it fires one at a guarded boss at hand; other perks only when it thinks of them.
        if (play.PerkForBoss(Object.World) && TryUsePerk(crowdOrNot: true)) return;
        if (PerkCalledFor() && play.ThinksOfPerk(Object.World) && TryUsePerk()) return;
        if (_swipedLast && TryTapNewcomerDrop(play)) return;
        _swipedLast = false;
        if (hero?.Params != null && hero.GetLiveHero() && hero.WaitingSwipe == SwipeType.None)
        {
            var meant = play.PickSwipe(Object.World, hero, _settings);
            if (meant != SwipeType.None)
            {
                QueueDrag(play.Fumble(meant));
                _swipedLast = true;
                return;
            }
        }
        TryTapNewcomerDrop(play);
    }

    private bool TryTapNewcomerDrop(NewcomerPlay play)
    {
        _swipedLast = false;
        if (!_settings.TapDrops || !play.PickDrop(Object.World, out var at)) return false;
        // The finger travels to the coin first, and does nothing else meanwhile.
        var travel = (int)MathF.Round(_settings.Newcomer.TapSeconds / Math.Max(Time.UnscaledDeltaTime, 1e-3f));
        for (var i = 0; i < travel; i++) _steps.Enqueue((at, false));
        QueueTap(at);
        DropTaps++;
        return true;
    }

    private void QueueTap(Vector2 at)
    {
        _steps.Enqueue((at, true));
        _steps.Enqueue((at, false));
    }

    /// <summary>Presses and releases the pointer on a drop, as a player taps it.</summary>
    private bool TryTapDrop()
    {
        _swipedLast = false;
        if (!_settings.TapDrops || !_dropPicker.TryPick(Object.World, out var at)) return false;
        _steps.Enqueue((at, true));
        _steps.Enqueue((at, false));
        DropTaps++;
        return true;
    }

    /// <summary>A perk would be tapped now: a ready one and a crowd that calls for it.</summary>
    private bool PerkCalledFor()
    {
        var hero = Hero();
        var ui = Object.World.FindSystem<UiSystem>();
        return hero?.Params != null && ui != null && _perks.TryPick(ui, hero, _settings, out _);
    }

    /// <summary>Taps a perk button, as a finger would, when enemies crowd the hero.</summary>
    private bool TryUsePerk(bool crowdOrNot = false)
    {
        var hero = Hero();
        var ui = Object.World.FindSystem<UiSystem>();
        if (hero?.Params == null || ui == null || !_perks.TryPick(ui, hero, _settings, out var at, crowdOrNot)) return false;
        _steps.Enqueue((at, true));
        _steps.Enqueue((at, false));
        PerkTaps++;
        return true;
    }

    private bool TryPressButton()
    {
        var ui = Object.World.FindSystem<UiSystem>();
        if (ui == null) return false;
        var buttons = UIButton.All;
        foreach (var name in _settings.Buttons)
        {
            for (var i = 0; i < buttons.Count; i++)
            {
                var b = buttons[i];
                if (!b.IsAlive || !b.Object.ActiveInHierarchy || b.Object.Name != name || !b.IsInteractable) continue;
                if (!ui.TryGetWindowRect(b.Object, out _)) continue;
                // Waiting for the player to have seen the panel counts as acting too.
                PressWhenReady(b);
                return true;
            }
        }
        return false;
    }

    private bool TrySwipe()
    {
        var hero = Hero();
        if (hero?.Params == null || !hero.GetLiveHero() || hero.WaitingSwipe != SwipeType.None) return false;
        var best = SwipeType.None;
        var bestCount = 0;
        foreach (var direction in Directions)
        {
            var settings = hero.Params.Profile.GetAttackSettings(direction);
            if (settings == null) continue;
            var at = hero.Transform.Position;
            var reach = hero.Params.GetDistance();
            var count = _finder.CountTargetsForPath(at, settings, reach)
                        + ProjectilesInReach(at, settings, reach) * _settings.ProjectileWeight
                        + KindThreats.Adjust(settings, at, reach, _settings, knowsRam: true, knowsShaman: true);
            if (count > bestCount)
            {
                bestCount = count;
                best = direction;
            }
        }
        if (best == SwipeType.None) return false;
        QueueDrag(best);
        return true;
    }

    /// <summary>Projectiles coming down the attack's roads that its strike, a moment from now, can send back.</summary>
    private int ProjectilesInReach(Vector3 hero, SwipeAttackSettings settings, float distance)
    {
        var count = 0;
        var flying = EnemyProjectile.InFlight;
        for (var i = 0; i < flying.Count; i++)
            if (flying[i].InReachOf(hero, settings, distance * _settings.ProjectileLead) >= 0) count++;
        return count;
    }

    private void QueueDrag(SwipeType direction)
    {
        var size = Object.World.Input.ScreenSize;
        var start = size / 2 + new Vector2(0, -size.Y * _settings.StartBelowCentre);
        var dir = direction switch
        {
            SwipeType.Right => Vector2.UnitX,
            SwipeType.Left => -Vector2.UnitX,
            SwipeType.Up => Vector2.UnitY,
            _ => -Vector2.UnitY,
        };
        var frames = Math.Max(1, _settings.SwipeFrames);
        _steps.Enqueue((start, true));
        for (var i = 1; i <= frames; i++) _steps.Enqueue((start + dir * (_settings.SwipeLength * i / frames), true));
        _steps.Enqueue((start + dir * _settings.SwipeLength, false));
        Swipes++;
    }

    // ---- what the lobby play (AutoplayLobby) asks of the bot ----

    /// <summary>The hero catalogue, loaded once.</summary>
    internal HeroList Heroes() => _heroList ??= Object.World.Content.LoadAsset<HeroList>(BattlePlayback.HeroCatalogueAsset);

    internal AutoplaySettings Settings => _settings;

    /// <summary>The first button of that object name that a tap would reach now, or null.</summary>
    internal UIButton? FindPressable(string name)
    {
        var buttons = UIButton.All;
        for (var i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (b.Object.ActiveInHierarchy && b.Object.Name == name && IsPressable(b)) return b;
        }
        return null;
    }

    internal bool IsPressable(UIButton button)
    {
        var ui = Object.World.FindSystem<UiSystem>();
        return ui != null && button.IsInteractable && ui.TryGetWindowRect(button.Object, out _);
    }

    /// <summary>Presses the button's centre once the player has had time to see it; true when the press went out now.</summary>
    internal bool PressWhenReady(UIButton button)
    {
        var ui = Object.World.FindSystem<UiSystem>();
        if (ui == null || !ui.TryGetWindowRect(button.Object, out var rect)) return false;
        _buttonWait += _settings.ThinkInterval;
        if (_buttonWait < _settings.ButtonDelay) return false;
        _buttonWait = 0;
        var centre = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        _steps.Enqueue((centre, true));
        _steps.Enqueue((centre, false));
        Presses++;
        return true;
    }
}
