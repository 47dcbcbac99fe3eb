using System.Numerics;
using Engine;
using Engine.Loop;
using Engine.Platform;
using Engine.Rendering;
using Engine.Physics;
using Engine.UI;
using Game.Bonuses;
using Game.Tutorial;

namespace Game.App.Autoplay;

/// <summary>
/// The newcomer bot's battle play, as a person new to the game: it acts on an enemy or a stone only a
/// reaction time (with jitter) after it came in reach, sends one swipe in each few the wrong way, reaches
/// only for coins its finger can get to before they fall, thinks of a ready perk only now and then, and does
/// what the hints ask. Its own seeded numbers (from the run's seed) keep its fumbles the same from run to
/// run without touching the game's random source.
/// </summary>
internal sealed class NewcomerPlay
{
    private static readonly SwipeType[] Directions = { SwipeType.Right, SwipeType.Up, SwipeType.Left, SwipeType.Dawn };

    private readonly AutoplayNewcomerSettings _settings;
    private readonly TargetsFinder _finder = new();
    private readonly SeededRandom _random;
    // Per road: when the bot will have taken in what came in reach there; below zero while nothing is.
    private readonly double[] _actAt = { -1, -1, -1, -1 };
    private readonly Dictionary<TapObject, double> _seenDrops = new();
    private readonly List<TapObject> _drops = new();
    private readonly List<TapObject> _gone = new();
    private (TutorialStep Step, Lesson Lesson, SwipeType Asked, object? About) _hint;
    private int _swipesInRun;
    private int _missAt;
    private double _hintActAt;
    private double _perkLookAt;
    private double _bossActAt = double.MaxValue;
    private bool _bossGuarded;

    public NewcomerPlay(int seed, AutoplayNewcomerSettings settings)
    {
        _random = new SeededRandom(seed ^ 0x5EED);
        _settings = settings;
    }

    public int Misses { get; private set; }

    /// <summary>One reaction time, drawn afresh.</summary>
    private double Reaction() => _settings.ReactionSeconds + (_random.Range(0f, 2f) - 1f) * _settings.ReactionJitter;

    /// <summary>Keeps the times things came into view; called every frame.</summary>
    public void Watch(World world, HeroController? hero, AutoplaySettings settings)
    {
        var now = world.Clock.RealTime;
        if (hero?.Params != null && hero.GetLiveHero())
        {
            foreach (var d in Directions)
            {
                var attack = hero.Params.Profile.GetAttackSettings(d);
                var reached = attack != null && Threats(hero, attack, settings) > 0;
                var i = (int)d;
                if (!reached) _actAt[i] = -1;
                else if (_actAt[i] < 0) _actAt[i] = now + Reaction();
            }
        }
        // A boss's guard closing again is taken in a reaction time later.
        var guarded = BossController.Current is { IsGuarded: true, IsAttacking: true };
        if (guarded && !_bossGuarded) _bossActAt = now + Reaction();
        _bossGuarded = guarded;
        var hint = HintNow();
        if (hint != _hint)
        {
            _hint = hint;
            _hintActAt = now + Reaction();
        }
        _drops.Clear();
        world.FindComponents(false, _drops);
        foreach (var drop in _drops)
            if (drop.IsTapable && !_seenDrops.ContainsKey(drop)) _seenDrops[drop] = now + Reaction();
        _gone.Clear();
        foreach (var (drop, _) in _seenDrops)
            if (!drop.IsAlive || !drop.IsTapable) _gone.Add(drop);
        foreach (var drop in _gone) _seenDrops.Remove(drop);
    }

    private static (TutorialStep, Lesson, SwipeType, object?) HintNow()
    {
        if (TutorialHints.Instance is { Step: not TutorialStep.None } t)
            return (t.Step, Lesson.None, t.Asked, t.Step == TutorialStep.Coin ? t.AskedCoin : t.AskedPerk);
        if (LessonHints.Instance is { Showing: not Lesson.None } l)
            return (TutorialStep.None, l.Showing, l.Asked, l.AskedPerk);
        return (TutorialStep.None, Lesson.None, SwipeType.None, null);
    }

    /// <summary>What a hint asks, once the bot has had time to take it in; false when nothing is asked or not yet.</summary>
    public bool FollowHint(World world, out SwipeType swipe, out Vector2? tap)
    {
        swipe = SwipeType.None;
        tap = null;
        var (step, lesson, asked, about) = _hint;
        if (step == TutorialStep.None && lesson == Lesson.None) return false;
        // A note that asks for nothing: the fight goes on under it.
        if (step == TutorialStep.None && asked == SwipeType.None && about == null) return false;
        if (world.Clock.RealTime < _hintActAt) return true;
        if (asked != SwipeType.None)
        {
            swipe = asked;
            return true;
        }
        switch (about)
        {
            case MoneyTap coin:
                tap = ScreenOf(world, coin);
                return true;
            case ButtonPerk { btn: { } button }:
                var ui = world.FindSystem<UiSystem>();
                if (ui != null && ui.TryGetWindowRect(button.Object, out var rect)) tap = rect.Center;
                return true;
        }
        return false;
    }

    /// <summary>The road with the most enemies and stones among those the bot has taken in.</summary>
    public SwipeType PickSwipe(World world, HeroController hero, AutoplaySettings settings)
    {
        var now = world.Clock.RealTime;
        var best = SwipeType.None;
        var bestCount = 0;
        foreach (var d in Directions)
        {
            var at = _actAt[(int)d];
            if (at < 0 || now < at) continue;
            var attack = hero.Params!.Profile.GetAttackSettings(d);
            if (attack == null) continue;
            var count = Threats(hero, attack, settings);
            if (count > bestCount)
            {
                bestCount = count;
                best = d;
            }
        }
        return best;
    }

    /// <summary>Enemies in the attack's reach, and stones coming down its roads close enough to swipe back, weighted as the stock bot weighs them.</summary>
    private int Threats(HeroController hero, SwipeAttackSettings attack, AutoplaySettings settings)
    {
        var at = hero.Transform.Position;
        var reach = hero.Params!.GetDistance();
        var count = _finder.CountTargetsForPath(at, attack, reach);
        // Once taught the boss's guard, it waits for the opening instead of striking the guard.
        var user = Core.PlayerSave.GetUser();
        if (BossController.Current is { IsGuarded: true } boss && KindThreats.Reaches(boss, attack, at, reach)
            && user.HasLearnt(nameof(Lesson.BossGuard))) count--;
        // What the lessons taught about the kinds with a rule of their own.
        count += KindThreats.Adjust(attack, at, reach, settings, user.HasLearnt(nameof(Lesson.Ram)), user.HasLearnt(nameof(Lesson.Shaman)));
        var flying = EnemyProjectile.InFlight;
        for (var i = 0; i < flying.Count; i++)
            if (flying[i].InReachOf(at, attack, reach * settings.ProjectileLead) >= 0) count += settings.ProjectileWeight;
        return count;
    }

    /// <summary>
    /// The swipe that comes out: one of each run of <see cref="AutoplayNewcomerSettings.MissOneIn"/> swipes,
    /// at a random place in the run, goes another way than meant.
    /// </summary>
    public SwipeType Fumble(SwipeType meant)
    {
        var oneIn = _settings.MissOneIn;
        if (meant == SwipeType.None || oneIn <= 0) return meant;
        if (_swipesInRun == 0) _missAt = _random.Range(0, oneIn);
        var miss = _swipesInRun == _missAt;
        _swipesInRun = (_swipesInRun + 1) % oneIn;
        if (!miss) return meant;
        Misses++;
        return Directions[((int)meant + 1 + _random.Range(0, 3)) % 4];
    }

    /// <summary>A boss strikes the hero behind its guard, the bot has taken it in and has learnt that a perk breaks the guard.</summary>
    public bool PerkForBoss(World world) =>
        BossController.Current is { IsAlive: true, IsDead: false, IsGuarded: true, IsAttacking: true } && world.Clock.RealTime >= _bossActAt
        && Core.PlayerSave.GetUser().HasLearnt(nameof(Lesson.BossPerk));

    /// <summary>Whether the bot thinks of its perks now: only sometimes, and after a miss not again for a while.</summary>
    public bool ThinksOfPerk(World world)
    {
        var now = world.Clock.RealTime;
        if (now < _perkLookAt) return false;
        if (_random.Range(0f, 1f) < _settings.PerkChance) return true;
        _perkLookAt = now + _settings.PerkRethinkSeconds;
        return false;
    }

    /// <summary>A coin or bonus taken in that will still be high enough when the finger gets there; where it will be then.</summary>
    public bool PickDrop(World world, out Vector2 at)
    {
        at = default;
        var now = world.Clock.RealTime;
        var bestSeen = double.MaxValue;
        var found = false;
        var ui = world.FindSystem<UiSystem>();
        var camera = CameraMath.MainCamera(world);
        if (camera == null) return false;
        foreach (var (drop, seen) in _seenDrops)
        {
            if (!drop.IsTapable || now < seen || seen >= bestSeen) continue;
            var then = CentreAfter(drop, _settings.TapSeconds * Time.TimeScale);
            if (then.Y < _settings.CoinMinHeight) continue;
            if (CameraMath.WorldToPointer(camera, then, world.Input.ScreenSize) is not { } p) continue;
            var screen = world.Input.ScreenSize;
            if (p.X < 0 || p.Y < 0 || p.X > screen.X || p.Y > screen.Y || (ui != null && ui.IsPointerOverUi(p))) continue;
            (found, bestSeen, at) = (true, seen, p);
        }
        return found;
    }

    /// <summary>Where the drop's centre will be after that many seconds of its arc in game time.</summary>
    private static Vector3 CentreAfter(TapObject drop, float seconds)
    {
        var now = Centre(drop);
        if (drop.GetComponent<DropBehaviour>() is not { } arc) return now;
        var travel = arc.moveDirection * seconds - new Vector3(0, arc.gravity * seconds * seconds / 2, 0);
        return now + drop.Transform.TransformDirection(travel);
    }

    private static Vector3 Centre(TapObject drop)
    {
        var at = drop.Transform.Position;
        var area = drop.GetComponent<SphereCollider>();
        return area != null ? at + area.Center : at;
    }

    private static Vector2? ScreenOf(World world, TapObject drop)
    {
        var camera = CameraMath.MainCamera(world);
        return camera == null ? null : CameraMath.WorldToPointer(camera, Centre(drop), world.Input.ScreenSize);
    }
}
