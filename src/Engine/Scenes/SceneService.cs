using Engine.Content;
using Engine.Loop;
using Engine.Objects;

namespace Engine.Scenes;

/// <summary>
/// The registry of scenes by name and the asynchronous replacing load. Scenes come from
/// content/scenes or are registered in code. Objects kept across scenes live in their own scene.
/// </summary>
public sealed class SceneService
{
    /// <summary>
    /// How many root objects a load prepares per frame, so that progress shows. Preparing only counts them (the
    /// scene is built in one go when it replaces the open ones), so small batches would just make a load wait.
    /// </summary>
    public int RootsPreparedPerFrame { get; set; } = 64;

    private readonly World _world;
    private readonly Dictionary<string, Action<World>> _codeScenes = new();
    private readonly Queue<SceneLoadOperation> _loads = new();
    private int _nextHandle = 1;

    internal SceneService(World world)
    {
        _world = world;
        ActiveScene = new Scene("Untitled", _nextHandle++);
        KeptScene = new Scene("KeptAcrossScenes", 0);
    }

    public Scene ActiveScene { get; private set; }
    public Scene KeptScene { get; }

    public event Action<Scene, SceneLoadMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;
    public event Action<Scene, Scene>? ActiveSceneChanged;

    public bool IsLoading => _loads.Count > 0;

    /// <summary>Registers a scene made by code; it wins over a content file of the same name.</summary>
    public void Register(string name, Action<World> build) => _codeScenes[name] = build;

    public bool Exists(string name) => _codeScenes.ContainsKey(name) || _world.Content.HasFile(ContentKind.Scenes, name);

    internal void Keep(SceneObject root)
    {
        if (root.Parent != null || root.RootScene == KeptScene) return;
        root.RootScene?.RemoveRoot(root);
        KeptScene.AddRoot(root);
    }

    /// <summary>Starts a load that replaces the open scenes; it completes on a later frame.</summary>
    public SceneLoadOperation LoadAsync(string name)
    {
        var op = new SceneLoadOperation(name);
        _loads.Enqueue(op);
        return op;
    }

    /// <summary>Drops the loads asked for and not yet done (a watched run's own, when it is left): each ends as done, without a scene.</summary>
    public void CancelPending()
    {
        while (_loads.Count > 0)
        {
            var op = _loads.Dequeue();
            op.Error = $"Scene '{op.SceneName}' was not loaded: the load was cancelled";
            op.IsDone = true;
        }
    }

    /// <summary>Replaces the open scenes at once (start-up and tests).</summary>
    public void LoadNow(string name)
    {
        var op = new SceneLoadOperation(name);
        Replace(op);
    }

    /// <summary>Frame step 2: advance the pending load; a prepared one replaces the open scenes.</summary>
    internal void ProcessLoads()
    {
        if (_loads.Count == 0) return;
        var op = _loads.Peek();
        if (op.Total < 0)
        {
            op.Total = PrepareCount(op);
            if (op.Error != null) { Fail(op); return; }
        }
        if (op.Prepared < op.Total)
        {
            op.Prepared = Math.Min(op.Total, op.Prepared + RootsPreparedPerFrame);
            op.Progress = 0.9f * op.Prepared / Math.Max(1, op.Total);
            return;
        }
        _loads.Dequeue();
        Replace(op);
    }

    private int PrepareCount(SceneLoadOperation op)
    {
        if (_codeScenes.ContainsKey(op.SceneName)) return 1;
        if (!_world.Content.HasFile(ContentKind.Scenes, op.SceneName))
        {
            op.Error = $"Scene '{op.SceneName}' couldn't be loaded: no such scene";
            return 0;
        }
        try { return Math.Max(1, _world.Content.LoadScenePlan(op.SceneName).Count); }
        catch (ContentException e)
        {
            op.Error = e.Message;
            return 0;
        }
    }

    private void Fail(SceneLoadOperation op)
    {
        _loads.Dequeue();
        _world.Log.Write(op.Error!);
        op.IsDone = true;
    }

    private void Replace(SceneLoadOperation op)
    {
        var old = ActiveScene;
        // Everything not kept goes; destroy steps see the old scene still active.
        foreach (var root in old.Roots.ToArray()) _world.DestroyNow(root);
        old.IsLoaded = false;
        _world.CompactNow();
        var scene = new Scene(op.SceneName, _nextHandle++);
        ActiveScene = scene;
        SceneUnloaded?.Invoke(old);
        ActiveSceneChanged?.Invoke(old, scene);
        try { Build(op.SceneName); }
        catch (ContentException e) { _world.Log.Write(e.Message); op.Error = e.Message; }
        op.Progress = 1f;
        op.IsDone = true;
        _world.Log.Write($"Scene '{scene.Name}' loaded");
        SceneLoaded?.Invoke(scene, SceneLoadMode.Single);
    }

    private void Build(string name)
    {
        if (_codeScenes.TryGetValue(name, out var build))
        {
            build(_world);
            return;
        }
        var plans = _world.Content.LoadScenePlan(name);
        var builder = new InstanceBuilder(_world);
        var roots = new Dictionary<string, SceneObject>();
        var ctx = new BuildContext(_world, path =>
        {
            var slash = path.IndexOf('/');
            var first = slash < 0 ? path : path[..slash];
            if (!roots.TryGetValue(first, out var r)) return null;
            return slash < 0 ? r : r.FindChild(path[(slash + 1)..]);
        });
        var built = new List<SceneObject>();
        foreach (var plan in plans)
        {
            var o = builder.Build(plan, null, ctx);
            roots.TryAdd(o.Name, o);
            built.Add(o);
        }
        builder.FillFields();
        builder.ActivateAll(built);
    }
}
