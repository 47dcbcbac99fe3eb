using Engine.Animation;
using Engine.Loop;
using Engine.Objects;
using Engine.Replay;
using Engine.UI;
using Game.Enemies;
using Game.Hud;
using Game.Units;

namespace Game.App.Replay;

/// <summary>
/// The battle's state after a frame, as a replay compares it: the time scale, physics steps and the random source,
/// score and coins, the hero's pose, health, swipe and animation state, and every enemy's position and health.
/// Components are found once per scene and kept, enemies read from their registry; nothing is allocated per frame once warm.
/// </summary>
public sealed class BattleDigest : IReplayDigest
{
    private static readonly string[] Names =
    [
        "~time scale", "physics steps", "random draws", "score", "coins", "money", "levels completed",
        "~hero health", "#hero pose", "hero swipe", "#hero animation", "enemies alive", "enemies killed",
        "#enemy positions", "#enemy health", "interface taps", "#pressed button",
    ];

    private readonly World _world;
    private int _scene = -1;
    private HeroController? _hero;
    private Animator? _heroAnimator;
    private PointUI? _score;
    private MoneyUI? _coins;
    private long _killed;
    // The interface's count when this scene was first seen: taps in the scenes before are no part of the battle.
    private long _tapsBefore;

    public BattleDigest(World world) => _world = world;

    public IReadOnlyList<string> Labels => Names;

    public void Compute(long[] v)
    {
        Refresh();
        var clock = _world.Clock;
        var user = Core.PlayerSave?.GetUser();
        // The clock itself follows from the recorded frame times and the time scale; the physics steps show its accumulator.
        v[0] = Bits(clock.TimeScale);
        v[1] = clock.PhysicsStepCount;
        v[2] = _world.Random.Draws;
        v[3] = _score?.score ?? 0;
        v[4] = _coins?.coins ?? 0;
        v[5] = user?.Money ?? 0;
        v[6] = user?.LevelsComplited ?? 0;
        var hero = _hero != null && _hero.IsAlive ? _hero : null;
        v[7] = hero == null ? 0 : Bits(hero.Hp);
        v[8] = hero == null ? 0 : Fold(Pose(Seed, hero.Transform));
        v[9] = hero == null ? -1 : (long)hero.WaitingSwipe;
        // The state, not its running time, which would change every frame and cost room in every file.
        v[10] = _heroAnimator != null && _heroAnimator.IsAlive ? Fold(Mix(Seed, _heroAnimator.GetCurrentStateFullPathHash())) : 0;

        // From the registry, in the order the enemies were made: the same order in every run, and no scan of every object.
        var enemies = EnemyRegistry.All;
        long alive = 0;
        var positions = Seed;
        var health = Seed;
        for (var i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (e.Object.IsDestroyed || !e.Object.ActiveInHierarchy) continue;
            if (e.IsDead)
            {
                // Once per life: a removed enemy's controller may serve the next enemy.
                if (!e.DeathCounted) _killed++;
                e.DeathCounted = true;
                continue;
            }
            alive++;
            positions = Pose(positions, e.Transform);
            health = Mix(health, Bits(e.Hp));
        }
        v[11] = alive;
        v[12] = _killed;
        v[13] = Fold(positions);
        v[14] = Fold(health);
        // What the interface made of the taps: the window lays text out with the real font, a playback may not.
        var ui = _world.FindSystem<UiSystem>();
        v[15] = (ui?.TapsTaken ?? 0) - _tapsBefore;
        v[16] = ui?.Pressed is { } pressed && pressed.IsAlive ? Fold(Text(Seed, pressed.Object.Name)) : 0;
    }

    private void Refresh()
    {
        var scene = _world.Scenes.ActiveScene.Handle;
        if (scene != _scene)
        {
            _scene = scene;
            _hero = null;
            _heroAnimator = null;
            _score = null;
            _coins = null;
            _killed = 0;
            _tapsBefore = _world.FindSystem<UiSystem>()?.TapsTaken ?? 0;
        }
        if (_hero == null || !_hero.IsAlive)
        {
            _hero = _world.FindComponent<HeroController>();
            _heroAnimator = _hero?.Object.GetComponentInChildren<Animator>();
        }
        if (_score == null || !_score.IsAlive) _score = _world.FindComponent<PointUI>();
        if (_coins == null || !_coins.IsAlive) _coins = _world.FindComponent<MoneyUI>();
    }

    private const long Seed = unchecked((long)0xcbf29ce484222325UL);

    private static long Bits(float f) => BitConverter.SingleToInt32Bits(f);

    // string.GetHashCode differs from run to run; this does not.
    private static long Text(long h, string text)
    {
        foreach (var c in text) h = Mix(h, c);
        return h;
    }

    private static long Pose(long h, Transform t)
    {
        var p = t.Position;
        var r = t.Rotation;
        h = Mix(h, Bits(p.X));
        h = Mix(h, Bits(p.Y));
        h = Mix(h, Bits(p.Z));
        h = Mix(h, Bits(r.X));
        h = Mix(h, Bits(r.Y));
        h = Mix(h, Bits(r.Z));
        return Mix(h, Bits(r.W));
    }

    // FNV-style mixing of whole words; kept to 32 bits, which is plenty to see a difference and packs small.
    private static long Mix(long h, long value) => unchecked((h ^ value) * 0x100000001b3L);

    private static long Fold(long h) => (uint)(h ^ (h >>> 32));
}
