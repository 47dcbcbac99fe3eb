using System.Numerics;
using Engine.Content;
using Engine.Loop;
using Engine.Physics;
using Game.Tests.Bonuses;
using Game.Tests.Enemies;
using Game.Tests.Hero;

namespace Game.Tests.Perks;

/// <summary>
/// Pieces of a battle scene for perk tests, on top of <see cref="EnemyArena"/>: the shipped enemy
/// templates standing still (no speed, no reach), a real hero, ground, tagged points and counted effects.
/// </summary>
internal static class PerkScene
{
    public static readonly Vector3[] FarPath = [new(0, 0, 25), new(0, 0, 29)];

    /// <summary>Enemies that stand where they are put and never strike, with a pool of these entries.</summary>
    public static EnemyArena Arena(Func<World, (PoolTag tag, Template template, int size)[]> pool, float speed = 0f) =>
        new(FarPath, EnemyArena.MakeProfile(maxHp: 100, distance: 0.01f, speed: speed), withHero: false, pool: pool);

    public static Template Counted(string name) => PoolFixture.Counted(name);

    /// <summary>An effect that switches itself off after <paramref name="seconds"/> of game time.</summary>
    public static Template Timed(string name, float seconds) => Template.FromCode(name, root =>
    {
        root.AddComponent<PoolParticlesActive>().timeParticle = seconds;
        root.AddComponent<SpawnCounter>();
    });

    /// <summary>A wide static floor whose top is at height 0.</summary>
    public static void Ground()
    {
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(80, 1, 80);
    }

    public static SceneObject Point(string tag, Vector3 at)
    {
        var point = new SceneObject(tag) { Tag = tag };
        point.Transform.Position = at;
        return point;
    }

    /// <summary>A hero with the shipped animator, tagged "Player", at <paramref name="at"/>; it has not run yet.</summary>
    public static HeroController HeroAt(Vector3 at, int maxHp = 100)
    {
        var profile = HeroArena.Profile(10f, 0.5f);
        profile.MaxHP = maxHp;
        var hero = HeroArena.MakeHero(profile);
        hero.Object.Tag = "Player";
        hero.Transform.Position = at;
        return hero;
    }

    /// <summary>A shipped walker standing at <paramref name="at"/>; it runs from the next frame.</summary>
    public static EnemyController Walker(EnemyArena arena, Vector3 at)
    {
        var enemy = arena.Spawn();
        enemy.Transform.Position = at;
        return enemy;
    }

    public static List<float> Hits(UnitController unit)
    {
        var hits = new List<float>();
        unit.OnGetHit += hits.Add;
        return hits;
    }

    public static SceneObject Copy(World world, string name) =>
        world.Objects.Single(o => o.Name == name && !o.IsDestroyed);

    public static int Spawns(World world, string name) =>
        world.Objects.Where(o => o.Name == name && !o.IsDestroyed).Sum(o => o.GetComponent<SpawnCounter>()!.Spawns);
}
