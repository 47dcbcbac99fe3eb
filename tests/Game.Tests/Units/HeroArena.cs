using System.Numerics;
using Engine.Animation;
using Engine.Content;
using Engine.Hosting;
using Engine.Loop;
using Game.Enemies;
using Game.Tests.Bonuses;

namespace Game.Tests.Hero;

/// <summary>
/// A battle built in code: enemy paths by name, a pool holding the hero's and the enemies' hit
/// effects, stand-in enemies that only take blows, and heroes made from a profile.
/// </summary>
internal sealed class HeroArena : IDisposable
{
    public const string HeroHitFx = "HeroHitFx";
    public const string EnemyHitFx = "EnemyHitFx";
    public const string ImmortalFx = "ImmortalFx";

    private readonly Dictionary<string, PathEnemyes> _paths = new();

    /// <param name="battle">Boots the game (profile, save service) and adds a battle loop.</param>
    public HeroArena(bool battle = false)
    {
        W = new GameWorld();
        if (battle)
        {
            AnalyticsClient.Current = null;
            W.BootEmpty();
            Loop = new SceneObject("Loop").AddComponent<CoreLoopGame>();
        }
        Pool = PoolFixture.Make(W,
            (PoolTag.HeroHit, PoolFixture.Counted(HeroHitFx), 2),
            (PoolTag.EnemyHit, PoolFixture.Counted(EnemyHitFx), 4),
            (PoolTag.HeroImmortalFx, PoolFixture.Counted(ImmortalFx), 2));
    }

    public GameWorld W { get; }
    public HeadlessHost Host => W.Host;
    public World World => W.World;
    public GameObjectPool Pool { get; }
    public CoreLoopGame? Loop { get; }

    public PathEnemyes Path(string name)
    {
        if (_paths.TryGetValue(name, out var path)) return path;
        path = new SceneObject("Path" + name).AddComponent<PathEnemyes>();
        path.pathName = name;
        return _paths[name] = path;
    }

    /// <summary>An enemy standing on a path that never runs its own start-up: it walks nowhere and records the blows it takes.</summary>
    public StandIn Enemy(string path, Vector3 at) => new(Path(path), at);

    public static SwipeAttackSettings Attack(SwipeType type, float coolDown, float speed, params (string path, float damage, float reach)[] paths)
    {
        var attack = new SwipeAttackSettings { SwipeType = type, CoolDown = coolDown, SpeedAttack = speed };
        foreach (var (path, damage, reach) in paths)
            attack.Settings.Add(new SwipeAttackSettings.PathSetting { PathName = path, Damage = damage, AttackDistance = reach });
        return attack;
    }

    public static HeroProfile Profile(float damage, float coolDown, params SwipeAttackSettings[] attacks)
    {
        var profile = new HeroProfile { MaxHP = 100, Damage = damage, CoolDown = coolDown, SpeedAttack = 1, TimeRegeneration = 1000 };
        profile.swapeSetting.AddRange(attacks);
        return profile;
    }

    /// <summary>A hero object as the templates build it, given its profile and run to its first frame.</summary>
    public HeroController Hero(HeroProfile profile)
    {
        var hero = MakeHero(profile);
        Host.Frame();
        return hero;
    }

    /// <summary>A hero object as the templates build it, not yet run.</summary>
    public static HeroController MakeHero(HeroProfile profile)
    {
        var obj = new SceneObject("Hero");
        var hero = obj.AddComponent<HeroController>();
        obj.AddComponent<Swipe>();
        obj.AddComponent<Animator>().Controller = "HeroAnimator";
        obj.AddComponent<HeroAnimator>();
        hero.strikeBuffer = World.Current.Content.LoadAsset<StrikeBuffer>("StrikeBuffer");
        hero.Init(profile, profile.MaxHP);
        return hero;
    }

    /// <summary>What the swipe detector reports, without the drag.</summary>
    public static void Swipe(HeroController hero, SwipeType type) => hero.GetComponent<Swipe>()!.OnSwipe?.Invoke(type);

    /// <summary>Hand-outs of a pooled effect so far, over all its copies.</summary>
    public int Spawns(string effect)
    {
        var n = 0;
        foreach (var o in World.Objects)
            if (o.Name == effect && !o.IsDestroyed) n += o.GetComponent<SpawnCounter>()!.Spawns;
        return n;
    }

    public int Active(string effect)
    {
        var n = 0;
        foreach (var o in World.Objects)
            if (o.Name == effect && o.ActiveInHierarchy) n++;
        return n;
    }

    public void Dispose() => W.Dispose();
}

/// <summary>An enemy controller switched off before its first run, so it only receives blows.</summary>
internal sealed class StandIn
{
    public StandIn(PathEnemyes path, Vector3 at)
    {
        var obj = new SceneObject("Enemy") { Tag = "Enemy" };
        obj.Transform.Position = at;
        Controller = obj.AddComponent<EnemyController>();
        Controller.Enabled = false;
        Controller.Path = path;
        Controller.OnGetHit += d =>
        {
            Hits.Add(d);
            HitTimes.Add(Time.GameTime);
        };
    }

    public EnemyController Controller { get; }
    public List<float> Hits { get; } = new();
    public List<float> HitTimes { get; } = new();
}
