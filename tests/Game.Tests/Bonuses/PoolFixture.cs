/*
 * Builds pools for the tests and counts what happens to their copies. Make is Unstarted plus one
 * frame, which fills the pool; SpawnCounter goes onto copies through the Counted template.
 */
using Engine.Content;

namespace Game.Tests.Bonuses;

/// <summary>Counts what the pool does to a copy: enable steps and hand-outs.</summary>
internal sealed class SpawnCounter : Component, IPoolObject
{
    public int Enables;
    public int Spawns;

    /// <summary>
    /// Also runs while the pool is being filled, so a copy starts with a count of one.
    /// </summary>
    protected override void OnEnable() => Enables++;

    public void OnObjectSpawn() => Spawns++;

    public void SwithedActiveObject() => Object.SetActive(false);
}

internal static class PoolFixture
{
    public static Template Counted(string name) =>
        Template.FromCode(name, root => root.AddComponent<SpawnCounter>());

    /// <summary>A pool with these entries that has had its first run.</summary>
    public static GameObjectPool Make(GameWorld w, params (PoolTag tag, Template template, int size)[] entries)
    {
        var pool = Unstarted(entries);
        w.Host.Frame();
        return pool;
    }

    public static GameObjectPool Unstarted(params (PoolTag tag, Template template, int size)[] entries)
    {
        var pool = new SceneObject("Pool").AddComponent<GameObjectPool>();
        foreach (var (tag, template, size) in entries)
            pool.Pools.Add(new GameObjectPool.Pool { tag = tag, template = template, size = size });
        return pool;
    }

    /// <summary>
    /// Counts copies whether on or off and skips destroyed ones, which may still be listed in the
    /// world.
    /// </summary>
    public static int CountNamed(GameWorld w, string name)
    {
        var n = 0;
        foreach (var o in w.World.Objects)
            if (o.Name == name && !o.IsDestroyed) n++;
        return n;
    }
}
