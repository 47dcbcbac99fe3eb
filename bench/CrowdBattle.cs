using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Objects;
using Game.App.Startup;
using Game.App.Scenes;
using Game.App.Analytics;
using Game.App.Autoplay;
using Game.App.Replay;
using Game.App.DebugTools;
using Game.Battle;
using Game.Enemies;
using Game.Units;

namespace Bench;

/// <summary>
/// The village battle held at a steady crowd: the wave runner is stopped, the hero cannot die and the
/// autoplay bot swipes (it fires no perks and taps no drops), and a keeper tops the live enemies back up to <see cref="Size"/> at the four
/// paths' spawn points, a few a frame. After the warm-up the crowd walks, stacks at the hero, attacks,
/// is struck, dies and lies as ragdolls, all at once. Besides the bot's swipes the keeper fells one
/// enemy at the hero per 40 of the crowd each second, so that newcomers keep walking the paths.
/// The battle is recorded for a replay, as every battle of the game is.
/// </summary>
public sealed class CrowdBattle : IDisposable
{
    private static readonly string[] Kinds = { "EnemyWalker", "EnemyRunner", "EnemyWalker", "EnemyShield" };
    private readonly List<EnemyController> _live = new();
    private readonly List<PathEnemyes> _paths = new();
    private readonly Template[] _templates;
    private int _next;
    private float _strikeDebt;
    private readonly Action _countDeath;

    private readonly Action _step;
    private readonly BenchWorld? _owned;

    /// <summary>A crowd on a headless host of its own.</summary>
    public CrowdBattle(int size, int seed = 1, float warmUpSeconds = 20f) : this(size, new BenchWorld(seed), warmUpSeconds) { }

    private CrowdBattle(int size, BenchWorld bench, float warmUpSeconds)
        : this(size, bench.World, () => bench.Host.Frame(), warmUpSeconds) => _owned = bench;

    /// <summary>A crowd on <paramref name="world"/>, which <paramref name="step"/> advances by one frame of <see cref="BenchWorld.FrameTime"/>.</summary>
    public CrowdBattle(int size, Engine.Loop.World world, Action step, float warmUpSeconds = 20f)
    {
        Size = size;
        World = world;
        _countDeath = () => Deaths++;
        _step = step;
        LaunchOptions.Autoplay = true;
        // As the game runs: every battle is recorded, its digest taken after each frame.
        LaunchOptions.RecordBattles = true;
        LaunchOptions.StartScene = "LevelVillage";
        world.Scenes.LoadNow("Start");
        for (var i = 0; i < 1200 && world.Scenes.ActiveScene.Name != "LevelVillage"; i++) step();
        if (world.Scenes.ActiveScene.Name != "LevelVillage")
            throw new InvalidOperationException($"the village did not open; log:\n{string.Join('\n', world.Log.Lines.TakeLast(20))}");
        // The bot only swipes: perks and tapped bonuses (the explosion) kill whole crowds at once, which would turn
        // the steady crowd into a stream of corpses, and a crowd's cost is what is measured here.
        var bot = Instances.FindComponent<AutoplayBot>() ?? throw new InvalidOperationException("no autoplay bot");
        var settings = world.Content.LoadAsset<AutoplaySettings>("AutoplaySettings");
        settings.PerkCrowd = int.MaxValue;
        settings.TapDrops = false;
        bot.Configure(settings);
        var factory = Instances.FindComponent<EnemyFactory>() ?? throw new InvalidOperationException("no wave runner in the village");
        world.DestroyNow(factory);
        Instances.FindComponents(false, _paths);
        _paths.Sort(static (a, b) => string.CompareOrdinal(a.GetPathName(), b.GetPathName()));
        if (_paths.Count == 0) throw new InvalidOperationException("the village has no enemy paths");
        _templates = Kinds.Select(world.Content.LoadTemplate).ToArray();
        Hero = Instances.FindComponent<HeroController>() ?? throw new InvalidOperationException("no hero in the village");
        // Long enough for any run; the bench measures the enemies, not the hero's death.
        Hero.ActivatedImmortality(1e7f);
        if (BattleRecorder.Instance is not { IsRecording: true })
            throw new InvalidOperationException("the battle is not being recorded");
        RunGameSeconds(warmUpSeconds);
    }

    public Engine.Loop.World World { get; }
    public HeroController Hero { get; }
    public int Size { get; }
    public int Live => _live.Count;
    public int Spawned { get; private set; }
    public int Killed { get; private set; }
    /// <summary>Deaths as they happen (<see cref="Killed"/> counts them at the next top-up).</summary>
    public int Deaths { get; private set; }

    /// <summary>One frame of game logic with the crowd topped up first.</summary>
    public void Frame()
    {
        Keep();
        _step();
    }

    public void RunGameSeconds(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / BenchWorld.FrameTime);
        for (var i = 0; i < frames; i++) Frame();
    }

    private void Keep()
    {
        _strikeDebt += BenchWorld.FrameTime * Size / 40f;
        for (var i = 0; i < _live.Count && _strikeDebt >= 1f; i++)
        {
            var e = _live[i];
            var away = e.Transform.Position - Hero.Transform.Position;
            if (!e.IsAlive || away.LengthSquared() > 9f || e.Object.CompareTag("Zombie")) continue;
            _strikeDebt -= 1f;
            away.Y = 0;
            var throwDirection = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) + Vector3.UnitY * 0.5f : Vector3.UnitY;
            e.ApplyAttack(1e6f, false, throwDirection);
        }
        if (_strikeDebt > 1f) _strikeDebt = 1f;
        for (var i = _live.Count - 1; i >= 0; i--)
        {
            var e = _live[i];
            var killed = e.Object.CompareTag("Zombie");
            if (!killed && e.IsAlive) continue;
            if (killed) Killed++;
            _live.RemoveAt(i);
        }
        // A few a frame on each path, so they come in a line rather than as one heap.
        for (var made = 0; made < _paths.Count && _live.Count < Size; made++)
        {
            var p = _next % _paths.Count;
            var path = _paths[p];
            // Every path gets every kind in turn.
            var template = _templates[(_next++ / _paths.Count + p) % _templates.Length];
            var obj = Instances.Create(template, path.GetSpawnLine(), Quaternion.Identity);
            var enemy = obj.GetComponent<EnemyController>()!;
            enemy.Path = path;
            enemy.OnDeath += _countDeath;
            _live.Add(enemy);
            Spawned++;
        }
    }

    public void Dispose()
    {
        LaunchOptions.Autoplay = false;
        LaunchOptions.RecordBattles = false;
        _owned?.Dispose();
    }
}
