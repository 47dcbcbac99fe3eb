using System.Numerics;
using Engine;
using Engine.Loop;
using Engine.Platform;
using Engine.Rendering;
using Engine.Physics;
using Engine.UI;
using Game.Tutorial;

namespace Game.App.Autoplay;

/// <summary>
/// The newcomer bot's battle play: it swipes at a road only a reaction time after an enemy came in
/// reach there, sends one swipe in each ten the wrong way, reaches only for coins it has seen long enough
/// and that are still well above the ground, and does what the tutorial's hints ask. Its own seeded
/// numbers (from the run's seed) keep its fumbles the same from run to run without touching the
/// game's random source.
/// </summary>
internal sealed class NewcomerPlay
{
    private static readonly SwipeType[] Directions = { SwipeType.Right, SwipeType.Up, SwipeType.Left, SwipeType.Dawn };

    private readonly TargetsFinder _finder = new();
    private readonly SeededRandom _random;
    private readonly double[] _inReachSince = { -1, -1, -1, -1 };
    private readonly Dictionary<TapObject, double> _seenDrops = new();
    private readonly List<TapObject> _drops = new();
    private readonly List<TapObject> _gone = new();
    private TutorialStep _hintStep;
    private SwipeType _hintAsked = SwipeType.None;
    private object? _hintAbout;
    private int _swipesInRun;
    private int _missAt;
    private double _hintSince;

    public NewcomerPlay(int seed) => _random = new SeededRandom(seed ^ 0x5EED);

    public int Misses { get; private set; }

    /// <summary>Keeps the times things came into view; called every frame.</summary>
    public void Watch(World world, HeroController? hero)
    {
        var now = world.Clock.RealTime;
        if (hero?.Params != null && hero.GetLiveHero())
        {
            foreach (var d in Directions)
            {
                var settings = hero.Params.Profile.GetAttackSettings(d);
                var reached = settings != null && _finder.CountTargetsForPath(hero.Transform.Position, settings, hero.Params.GetDistance()) > 0;
                var i = (int)d;
                if (!reached) _inReachSince[i] = -1;
                else if (_inReachSince[i] < 0) _inReachSince[i] = now;
            }
        }
        var hints = TutorialHints.Instance;
        var step = hints?.Step ?? TutorialStep.None;
        var asked = hints?.Asked ?? SwipeType.None;
        object? about = step == TutorialStep.Coin ? hints!.AskedCoin : step == TutorialStep.Perk ? hints!.AskedPerk : null;
        if (step != _hintStep || asked != _hintAsked || !ReferenceEquals(about, _hintAbout))
        {
            (_hintStep, _hintAsked, _hintAbout) = (step, asked, about);
            _hintSince = now;
        }
        _drops.Clear();
        world.FindComponents(false, _drops);
        foreach (var drop in _drops)
            if (drop.IsTapable && !_seenDrops.ContainsKey(drop)) _seenDrops[drop] = now;
        _gone.Clear();
        foreach (var (drop, _) in _seenDrops)
            if (!drop.IsAlive || !drop.IsTapable) _gone.Add(drop);
        foreach (var drop in _gone) _seenDrops.Remove(drop);
    }

    /// <summary>What the tutorial asks, once the bot has had time to take it in; false when nothing is asked or not yet.</summary>
    public bool FollowHint(World world, AutoplaySettings settings, out SwipeType swipe, out Vector2? tap)
    {
        swipe = SwipeType.None;
        tap = null;
        var hints = TutorialHints.Instance;
        if (hints == null || hints.Step == TutorialStep.None) return false;
        if (world.Clock.RealTime - _hintSince < settings.Newcomer.ReactionSeconds) return true;
        switch (hints.Step)
        {
            case TutorialStep.Swipe:
                swipe = hints.Asked;
                return true;
            case TutorialStep.Coin when hints.AskedCoin is { } coin:
                tap = ScreenOf(world, coin);
                return true;
            case TutorialStep.Perk when hints.AskedPerk?.btn is { } button:
                var ui = world.FindSystem<UiSystem>();
                if (ui != null && ui.TryGetWindowRect(button.Object, out var rect)) tap = rect.Center;
                return true;
        }
        return false;
    }

    /// <summary>The road with the most enemies among those in reach for a reaction time.</summary>
    public SwipeType PickSwipe(World world, HeroController hero, AutoplaySettings settings)
    {
        var now = world.Clock.RealTime;
        var best = SwipeType.None;
        var bestCount = 0;
        foreach (var d in Directions)
        {
            var since = _inReachSince[(int)d];
            if (since < 0 || now - since < settings.Newcomer.ReactionSeconds) continue;
            var attack = hero.Params!.Profile.GetAttackSettings(d);
            if (attack == null) continue;
            var count = _finder.CountTargetsForPath(hero.Transform.Position, attack, hero.Params.GetDistance());
            if (count > bestCount)
            {
                bestCount = count;
                best = d;
            }
        }
        return best;
    }

    /// <summary>
    /// The swipe that comes out: one of each run of <see cref="AutoplayNewcomerSettings.MissOneIn"/> swipes,
    /// at a random place in the run, goes another way than meant.
    /// </summary>
    public SwipeType Fumble(SwipeType meant, AutoplaySettings settings)
    {
        var oneIn = settings.Newcomer.MissOneIn;
        if (meant == SwipeType.None || oneIn <= 0) return meant;
        if (_swipesInRun == 0) _missAt = _random.Range(0, oneIn);
        var miss = _swipesInRun == _missAt;
        _swipesInRun = (_swipesInRun + 1) % oneIn;
        if (!miss) return meant;
        Misses++;
        return Directions[((int)meant + 1 + _random.Range(0, 3)) % 4];
    }

    /// <summary>A coin or bonus seen for a reaction time and still high enough to reach; where to tap it.</summary>
    public bool PickDrop(World world, AutoplaySettings settings, out Vector2 at)
    {
        at = default;
        var now = world.Clock.RealTime;
        var bestSeen = double.MaxValue;
        var found = false;
        var ui = world.FindSystem<UiSystem>();
        foreach (var (drop, seen) in _seenDrops)
        {
            if (!drop.IsTapable || now - seen < settings.Newcomer.ReactionSeconds || seen >= bestSeen) continue;
            var centre = Centre(drop);
            if (centre.Y < settings.Newcomer.CoinMinHeight) continue;
            if (ScreenOf(world, drop) is not { } p) continue;
            var screen = world.Input.ScreenSize;
            if (p.X < 0 || p.Y < 0 || p.X > screen.X || p.Y > screen.Y || (ui != null && ui.IsPointerOverUi(p))) continue;
            (found, bestSeen, at) = (true, seen, p);
        }
        return found;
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
