using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Objects;
using Engine.Platform;

namespace Game.Bonuses;

/// <summary>
/// The battle scene's pool of short-lived objects. Every copy is made up front; a request takes
/// the copy handed out longest ago, in use or not, and a copy comes back by switching itself off.
/// Its object also hosts the timers of unit boosts, so it stays active all battle.
/// </summary>
public sealed class GameObjectPool : Component
{
    /// <summary>One entry: how many copies of which template to keep under a tag.</summary>
    public sealed class Pool
    {
        public PoolTag tag;
        public Template? template;
        public int size;
    }

    [NotContent] public Dictionary<PoolTag, Queue<SceneObject>> poolDictionary = new();
    public List<Pool> Pools = new();

    /// <summary>A copy was handed out, at this position (the camera shakes at some).</summary>
    [NotContent] public Action<PoolTag, Vector3>? OnSpawn;

    private readonly Dictionary<SceneObject, IPoolObject?> _spawnHandlers = new();
    private readonly Dictionary<PoolTag, Template> _templates = new();
    private bool _filled;

    /// <summary>The pool of the current battle scene.</summary>
    public static GameObjectPool? Instanse { get; private set; }

    [ResetStatics]
    private static void ResetStatics() => Instanse = null;

    // Registered on creation as well, so a request made by an object that runs first still reaches this pool.
    protected override void OnCreate() => Instanse = this;

    protected override void OnFirstRun()
    {
        Instanse = this;
        Fill();
    }

    public SceneObject? SpawnObjectPool(PoolTag tag, Vector3 position, Quaternion rotation)
    {
        Fill();
        if (!poolDictionary.TryGetValue(tag, out var queue))
        {
            Log.Write("отсутствует такой префаб");
            return null;
        }
        if (queue.Count == 0) return null;

        var obj = queue.Dequeue();
        // A copy left attached to an object that was then removed went with it; make its place good.
        if (obj.IsDestroyed) obj = Replace(tag, obj);
        obj.SetParent(null, keepWorldPose: true);
        obj.SetActive(true);
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        _spawnHandlers.GetValueOrDefault(obj)?.OnObjectSpawn();
        queue.Enqueue(obj);
        OnSpawn?.Invoke(tag, position);
        return obj;
    }

    /// <summary>Hands out a copy attached to <paramref name="parent"/>, exactly at the given world pose.</summary>
    public SceneObject? SpawnObjectPool(SceneObject parent, PoolTag tag, Vector3 position, Quaternion rotation)
    {
        var obj = SpawnObjectPool(tag, position, rotation);
        if (obj == null) return null;
        if (parent is { IsDestroyed: false }) obj.SetParent(parent, keepWorldPose: true);
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        return obj;
    }

    private void Fill()
    {
        if (_filled) return;
        _filled = true;
        poolDictionary = new Dictionary<PoolTag, Queue<SceneObject>>();
        HashSet<PoolTag>? repeated = null;
        foreach (var entry in Pools)
        {
            if (poolDictionary.ContainsKey(entry.tag))
            {
                // A configuration error: said once per tag, and the first entry wins.
                if ((repeated ??= new HashSet<PoolTag>()).Add(entry.tag))
                    Log.Write($"GameObjectPool on '{Object.Path}': tag {entry.tag} is listed more than once in Pools; only its first entry is used");
                continue;
            }
            var queue = new Queue<SceneObject>(Math.Max(entry.size, 0));
            if (entry.template != null)
            {
                _templates[entry.tag] = entry.template;
                for (var i = 0; i < entry.size; i++) queue.Enqueue(MakeCopy(entry.template));
            }
            poolDictionary.Add(entry.tag, queue);
        }
    }

    private SceneObject MakeCopy(Template template)
    {
        var copy = Instances.Create(template);
        copy.SetActive(false);
        _spawnHandlers[copy] = copy.GetComponent<IPoolObject>();
        return copy;
    }

    private SceneObject Replace(PoolTag tag, SceneObject lost)
    {
        _spawnHandlers.Remove(lost);
        return MakeCopy(_templates[tag]);
    }
}
