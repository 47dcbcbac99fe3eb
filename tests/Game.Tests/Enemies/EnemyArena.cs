using System.Numerics;
using Engine.Content;
using Engine.Hosting;
using Engine.Loop;
using Engine.Navigation;

namespace Game.Tests.Enemies;

/// <summary>
/// A flat walkable square, one enemy path laid in code, a stand-in hero tagged "Player" at the
/// origin and an empty object pool, on the game's real content. The enemy templates are the
/// shipped ones; their profiles are replaced by <see cref="Profile"/> (and the shielded enemy's by
/// <c>shield</c>, which also gives the pool the shipped block effect) so the numbers are the test's.
/// </summary>
internal sealed class EnemyArena : IDisposable
{
    /// <param name="pool">More entries of the pool, which otherwise holds only the shield's effect, if any.</param>
    public EnemyArena(Vector3[] pathPoints, EnemyProfile? profile = null, int heroHp = 1000, bool withHero = true,
        bool boot = false, float frameTime = 1f / 60f, ShieldMobElite? shield = null,
        Func<World, (PoolTag tag, Template template, int size)[]>? pool = null)
    {
        W = new GameWorld();
        if (boot) W.Boot();
        Host.FrameTime = frameTime;
        World.GetSystem<NavigationSystem>().SetArea(new NavArea(new NavRegion(
            [new Vector2(-20, -20), new Vector2(20, -20), new Vector2(20, 30), new Vector2(-20, 30)])));
        Profile = profile ?? MakeProfile();
        World.Content.AddAsset("EnemyWalkerProfile", Profile);
        World.Content.AddAsset("EnemyRunnerProfile", Profile);
        Pool = new SceneObject("Pool").AddComponent<GameObjectPool>();
        if (shield != null)
        {
            World.Content.AddAsset("EnemyShieldProfile", shield);
            Pool.Pools.Add(new GameObjectPool.Pool { tag = PoolTag.ShieldFX, template = World.Content.LoadTemplate("FxShieldBlock"), size = 4 });
        }
        foreach (var (tag, template, size) in pool?.Invoke(World) ?? [])
            Pool.Pools.Add(new GameObjectPool.Pool { tag = tag, template = template, size = size });
        if (withHero)
        {
            Hero = new SceneObject("Hero") { Tag = "Player" }.AddComponent<StandInHero>();
            Hero.Stats = new UnitParam { MaxHP = heroHp, TimeRegeneration = 1000 };
        }
        Path = MakePath(pathPoints);
        Host.Frame();
    }

    public GameWorld W { get; }
    public HeadlessHost Host => W.Host;
    public World World => W.World;
    public EnemyProfile Profile { get; }
    public GameObjectPool Pool { get; }
    public StandInHero? Hero { get; }
    public PathEnemyes Path { get; }

    public static EnemyProfile MakeProfile(int maxHp = 100, float distance = 3, float damage = 7, float coolDown = 2,
        float speedAttack = 1, float speed = 2, int points = 10) => new()
    {
        MaxHP = maxHp, AttackDistance = distance, Damage = damage, CoolDown = coolDown, SpeedAttack = speedAttack,
        TimeRegeneration = 0, Regeneration = 50, Speed = speed, Points = points,
    };

    public static ShieldMobElite MakeShieldProfile(float minWait, float maxWait, float coolDown = 2, float speedAttack = 1,
        int maxHp = 60) => new()
    {
        MaxHP = maxHp, AttackDistance = 3, Damage = 9, CoolDown = coolDown, SpeedAttack = speedAttack,
        TimeRegeneration = 0, Regeneration = 50, Speed = 2, Points = 40, minTimeCoolDawn = minWait, maxTimeCoolDawn = maxWait,
    };

    /// <summary>An enemy at the path's first point, its path set before its first frame (as the wave runner does).</summary>
    public EnemyController Spawn(string template = "EnemyWalker", PathEnemyes? path = null)
    {
        path ??= Path;
        var obj = Instances.Create(World.Content.LoadTemplate(template), path.GetSpawnLine(), Quaternion.Identity);
        var enemy = obj.GetComponent<EnemyController>()!;
        enemy.Path = path;
        return enemy;
    }

    /// <summary>One more road, named <paramref name="name"/> (the first is "Test").</summary>
    public PathEnemyes MakePath(Vector3[] points, string name = "Test")
    {
        PathEnemyes? made = null;
        var template = Template.FromCode("Path" + name, root =>
        {
            made = root.AddComponent<PathEnemyes>();
            made.pathName = name;
            for (var i = 0; i < points.Length; i++)
            {
                var p = new SceneObject(World, "P" + i);
                p.SetParent(root, keepWorldPose: false);
                p.Transform.LocalPosition = points[i];
                made.pathPoints.Add(p.Transform);
            }
        });
        Instances.Create(template);
        return made!;
    }

    public void Dispose() => W.Dispose();
}
