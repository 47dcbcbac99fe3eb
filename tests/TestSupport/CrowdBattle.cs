using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Objects;
using Engine.Physics;
using Game.App.Startup;
using Game.App.Scenes;
using Game.App.Analytics;
using Game.App.Autoplay;
using Game.App.Replay;
using Game.App.DebugTools;
using Game.Battle;
using Game.Enemies;
using Game.Units;

namespace TestSupport;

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
    private static readonly string[] BenchKinds = { "EnemyWalker", "EnemyRunner", "EnemyWalker", "EnemyShield" };
    private readonly List<EnemyController> _live = new();
    private readonly List<PathEnemyes> _paths = new();
    private readonly Template[] _templates;
    private int _next;
    private float _strikeDebt;
    private readonly Action _countDeath;

    private readonly Action _step;
    private readonly IDisposable? _owned;

    /// <summary>The frame time the crowd is stepped at.</summary>
    public const float FrameTime = 1f / 60f;

    /// <summary>
    /// A crowd on <paramref name="world"/>, which <paramref name="step"/> advances by one frame of <see cref="FrameTime"/>;
    /// <paramref name="owned"/> (the host, say) is disposed with the crowd. The player is a newcomer, so the first
    /// wave's tutorial hints run, unless <paramref name="tutorialDone"/>. Copies of the enemies are made ahead for the
    /// crowd and its corpses, <paramref name="prepared"/> in all (two and a half times the crowd unless given), as a battle's load does.
    /// </summary>
    public CrowdBattle(int size, Engine.Loop.World world, Action step, float warmUpSeconds = 20f, IDisposable? owned = null, bool tutorialDone = false,
        int? prepared = null, IReadOnlyList<string>? kinds = null)
    {
        _owned = owned;
        Size = size;
        World = world;
        _countDeath = () => Deaths++;
        _step = step;
        LaunchOptions.Autoplay = true;
        // As the game runs: every battle is recorded, its digest taken after each frame.
        LaunchOptions.RecordBattles = true;
        LaunchOptions.StartScene = "LevelVillage";
        world.Scenes.LoadNow("Start");
        for (var i = 0; i < 1200 && world.Scenes.ActiveScene.Name != "LevelVillage"; i++)
        {
            // The profile is read as the start scene opens; the hints decide once the battle's wave is known.
            if (tutorialDone && Core.PlayerSave != null) Core.PlayerSave.GetUser().IsTutorComplited = true;
            step();
        }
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
        // The benchmark's mix unless given: each in turn on each path.
        var mix = kinds ?? BenchKinds;
        _templates = mix.Select(world.Content.LoadTemplate).ToArray();
        var ahead = prepared ?? 5 * size / 2;
        foreach (var kind in mix.Distinct())
            world.Content.LoadTemplate(kind).Prepare(world, ahead * mix.Count(k => k == kind) / mix.Count);
        _money = Instances.FindComponent<Game.Hud.MoneyUI>();
        Hero = Instances.FindComponent<HeroController>() ?? throw new InvalidOperationException("no hero in the village");
        // Long enough for any run; the bench measures the enemies, not the hero's death. A picked-up immortality
        // bonus replaces this one and ends with its own time, so the keeper also heals the hero when it runs low.
        Hero.ActivatedImmortality(1e7f);
        _fullHealth = Hero.Hp;
        if (BattleRecorder.Instance is not { IsRecording: true })
            throw new InvalidOperationException("the battle is not being recorded");
        // As the window does once a scene has loaded (LoadTimeTidy): the battle starts with the load's garbage gone.
        GC.Collect();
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

    /// <summary>
    /// Whether the latest frame was quiet: no object made or removed, no coin picked up or doubling of coins begun or
    /// ended, and no healing in it, and no enemy made,
    /// killed or handed to physics as it falls in it or in the frame before. Those allocate by nature (objects, the
    /// bodies a fall builds at the next physics step, the counters' new text); everything else a frame does must not.
    /// </summary>
    public bool Quiet { get; private set; }

    /// <summary>What the physics library's own steps have allocated on this thread so far (see <see cref="PhysicsSystem.LibraryAllocatedBytes"/>).</summary>
    public long LibraryBytes => World.GetSystem<PhysicsSystem>().LibraryAllocatedBytes;

    /// <summary>One frame of game logic with the crowd topped up first.</summary>
    public void Frame()
    {
        var spawned = Spawned;
        var deaths = Deaths;
        var objects = World.Objects.Count;
        var controllers = EnemyRegistry.All.Count;
        var coins = _money?.GetMoney();
        var counting = _money?.state;
        Keep();
        var made = Spawned - spawned;
        _step();
        // An enemy's controller goes as its body is handed to physics (or as it leaves the path, a removal).
        var eventful = _healed || made > 0 || Deaths != deaths || EnemyRegistry.All.Count < controllers + made;
        Quiet = !eventful && !_eventfulBefore && objects == World.Objects.Count && coins == _money?.GetMoney() && counting == _money?.state;
        _eventfulBefore = eventful;
        _healed = false;
    }

    private bool _eventfulBefore;
    private bool _healed;
    private readonly float _fullHealth;
    private readonly Game.Hud.MoneyUI? _money;

    public void RunGameSeconds(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / FrameTime);
        for (var i = 0; i < frames; i++) Frame();
    }

    private void Keep()
    {
        if (Hero.Hp < _fullHealth / 2)
        {
            Hero.GetHealth(_fullHealth);
            _healed = true;
        }
        _strikeDebt += FrameTime * Size / 40f;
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
