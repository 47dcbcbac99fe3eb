using System.Numerics;
using Engine.Content;
using Engine.Controls;
using Engine.Objects;
using Engine.Platform;
using Engine.Scenes;

namespace Engine.Loop;

/// <summary>
/// All state of one running game: objects, clock, input, scenes, routines and engine systems.
///
/// Order of one frame (<see cref="Step"/>):
///  1. the host fills Input for this frame, then scripted input feeders add theirs; frame hooks
///     (a replay's recorder or player) see the finished input and frame time;
///  2. a finished scene load replaces the open scenes; scene notifications fire;
///  3. first-run steps of components created since the last frame, in creation order;
///  4. physics steps for the scaled time accumulated: physics-step updates, routines waiting
///     for a physics step, the physics system's step (bodies, trigger contacts);
///  5. taps: the interface first; a tap not over the interface ray-casts into the 3D scene;
///  6. frame updates;
///  7. routines waiting for a frame, for time or for a condition;
///  8. engine systems advance per frame (animators raise clip events and pose parts, agents);
///  9. late updates;
/// 10. objects and components marked for destruction are removed;
/// 11. the desktop host draws; the headless host does not.
/// A host runs its frames through <see cref="RunHostFrame"/>: one, or what a watched recording's <see cref="Gate"/> says.
/// </summary>
public sealed class World
{
    private static World? _current;

    private readonly List<SceneObject> _objects = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _updates = new();
    private readonly List<Component> _physics = new();
    private readonly List<Component> _lates = new();
    private readonly List<Component> _contactListeners = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<(SceneObject obj, double at)> _delayedDestroys = new();
    private readonly List<EngineSystem> _systems = new();
    private readonly List<EngineSystem> _tapOrder = new();
    private readonly Dictionary<Type, EngineSystem> _systemsByType = new();
    private readonly List<IInputFeeder> _inputFeeders = new();
    private readonly List<IFrameHook> _frameHooks = new();
    private bool _listsDirty;
    // What was removed since the lists were last compacted; the lists drop exactly these.
    private readonly List<SceneObject> _removedObjects = new();
    private readonly List<Component> _removedSteppers = new();
    private readonly OrderedRemoval _removal = new();
    private long _made;

    /// <summary>Adds a source of scripted input (a bot, a replay) that fills Input before each frame, after the host.</summary>
    public void AddInputFeeder(IInputFeeder feeder)
    {
        if (!_inputFeeders.Contains(feeder)) _inputFeeders.Add(feeder);
    }

    public void RemoveInputFeeder(IInputFeeder feeder) => _inputFeeders.Remove(feeder);

    /// <summary>Adds a hook that sees (or replaces) each frame's input and frame time once they are complete.</summary>
    public void AddFrameHook(IFrameHook hook)
    {
        if (!_frameHooks.Contains(hook)) _frameHooks.Add(hook);
    }

    public void RemoveFrameHook(IFrameHook hook) => _frameHooks.Remove(hook);

    public World(WorldOptions options)
    {
        Options = options;
        Clock = new Clock();
        Input = new InputState();
        Log = new DebugLog(options.LogToConsole) { Verbose = options.LogVerbose };
        Random = new SeededRandom(options.Seed);
        Routines = new RoutineRunner(this);
        DataFolder = new DataFolder(options.DataDirectory);
        KeyValues = new KeyValueStore(DataFolder, Log.Write);
        Content = new ContentLibrary(this, options.ContentDirectory);
        Scenes = new SceneService(this);
        if (options.LogFile) Log.OpenFile(DataFolder.PathOf(DebugLog.FileName));
        GetSystem<Physics.SceneTapSystem>();
    }

    /// <summary>The world of the current host; the static facades read it.</summary>
    public static World Current => _current ?? throw new InvalidOperationException("No host is running");
    public static bool HasCurrent => _current != null;

    internal static void MakeCurrent(World? world)
    {
        _current = world;
        StaticReset.ResetAll();
    }

    /// <summary>Creates a world for a host and makes it current, clearing every static of the engine and the game.</summary>
    public static World Start(WorldOptions options)
    {
        var world = new World(options);
        MakeCurrent(world);
        return world;
    }

    /// <summary>
    /// Does the reflection a world's start needs beforehand (which statics each loaded assembly resets), so a
    /// launcher can do it on a worker thread while it reads its settings; safe beside a world starting.
    /// </summary>
    public static void PrepareStart() => StaticReset.Find();

    /// <summary>Ends a world started by a host: systems reset, log closed, no world current any more.</summary>
    public void Stop()
    {
        Shutdown();
        if (_current == this) MakeCurrent(null);
    }

    public WorldOptions Options { get; }
    public Clock Clock { get; }
    public InputState Input { get; }
    public DebugLog Log { get; }
    public SeededRandom Random { get; }
    public RoutineRunner Routines { get; }
    public DataFolder DataFolder { get; }
    public KeyValueStore KeyValues { get; }
    public ContentLibrary Content { get; }
    public SceneService Scenes { get; }
    public IHaptics Haptics { get; set; } = new NoHaptics();
    public INetworkStatus Network { get; set; } = new NetworkStatus();
    public IWindowControl Window { get; set; } = new NoWindow();
    public IHttpForms Http { get; set; } = new HttpForms();
    public bool QuitRequested { get; internal set; }

    /// <summary>Why the run cannot go on; the host reports it and exits with an error. The first one is kept.</summary>
    public string? FatalError { get; private set; }
    public IReadOnlyList<SceneObject> Objects => _objects;

    public T GetSystem<T>() where T : EngineSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var sys = new T { World = this };
        _systemsByType[typeof(T)] = sys;
        // After every system of the same or a lower step order: equal ones keep their creation order.
        var at = _systems.Count;
        while (at > 0 && _systems[at - 1].StepOrder > sys.StepOrder) at--;
        _systems.Insert(at, sys);
        _tapOrder.Add(sys);
        _tapOrder.Sort(static (a, b) => a.TapOrder.CompareTo(b.TapOrder));
        return sys;
    }

    public T? FindSystem<T>() where T : EngineSystem =>
        _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>While set, decides how many frames each host frame runs (<see cref="RunHostFrame"/>).</summary>
    public IFrameGate? Gate { get; set; }

    /// <summary>
    /// What a host runs once per frame it shows: one frame, or as many as the <see cref="Gate"/> says (none while a
    /// watched recording is paused). Either way this frame's input edges are spent at its end, as a frame spends them.
    /// </summary>
    public void RunHostFrame(float realDelta)
    {
        if (Gate is not { } gate)
        {
            Step(realDelta);
            return;
        }
        var frames = gate.FramesNow(Input, realDelta);
        if (frames > 0)
        {
            // The playback puts recorded input in place; afterwards the host's own comes back, so the next
            // frame's host input (and the gate) starts from what the player really holds.
            Input.Capture(_hostInput);
            for (var i = 0; i < frames; i++) Step(realDelta);
            Input.Apply(_hostInput);
        }
        Input.EndFrame();
    }

    private readonly InputSnapshot _hostInput = new();

    /// <summary>Runs one frame of <paramref name="realDelta"/> real seconds.</summary>
    public void Step(float realDelta)
    {
        for (var i = 0; i < _inputFeeders.Count; i++) _inputFeeders[i].Feed(Input);
        for (var i = 0; i < _frameHooks.Count; i++) realDelta = _frameHooks[i].BeforeFrame(realDelta, Input);
        Clock.BeginFrame(realDelta);
        Scenes.ProcessLoads();
        RunFirstRuns();
        RunPhysics();
        RunTaps();
        RunList(_updates, 0);
        Routines.ResumeFrame();
        for (var i = 0; i < _systems.Count; i++) _systems[i].CallFrameAdvance(Clock.DeltaTime);
        RunList(_lates, 2);
        ProcessDestroys();
        Input.EndFrame();
    }

    private void RunFirstRuns()
    {
        // Components created while first runs go get theirs in the same pass.
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.StartQueued = false;
            if (c.Started || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            try { c.CallFirstRun(); }
            catch (Exception e) { ReportException(c, e); }
        }
        _startQueue.Clear();
    }

    private void RunPhysics()
    {
        var step = Clock.FixedDeltaTime;
        if (step <= 0) return;
        var steps = 0;
        while (Clock.PhysicsAccumulator >= step && steps < Clock.MaxPhysicsStepsPerFrame)
        {
            Clock.PhysicsAccumulator -= step;
            Clock.PhysicsStepCount++;
            steps++;
            RunList(_physics, 1);
            Routines.ResumePhysics(Clock.PhysicsStepCount);
            for (var i = 0; i < _systems.Count; i++) _systems[i].CallPhysicsStep(step);
        }
        // After a stall, drop what could not be simulated instead of catching up forever.
        if (Clock.PhysicsAccumulator > step) Clock.PhysicsAccumulator = step;
    }

    private void RunTaps()
    {
        var taps = Input.Taps;
        for (var t = 0; t < taps.Count; t++)
        {
            for (var i = 0; i < _tapOrder.Count; i++)
            {
                bool handled;
                try { handled = _tapOrder[i].CallTap(taps[t]); }
                catch (Exception e) { Log.Write($"Tap failed: {e}"); handled = true; }
                if (handled) break;
            }
        }
    }

    private void RunList(List<Component> list, int which)
    {
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var c = list[i];
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            try
            {
                switch (which)
                {
                    case 0: c.CallUpdate(); break;
                    case 1: c.CallPhysicsStep(); break;
                    default: c.CallLateUpdate(); break;
                }
            }
            catch (Exception e) { ReportException(c, e); }
        }
    }

    internal void ReportException(Component c, Exception e) =>
        Log.Write($"Exception in {c.GetType().Name} on '{c.Object?.Path}': {e}");

    // ---- objects and components ----

    internal void Register(SceneObject obj)
    {
        obj.MadeAt = ++_made;
        _objects.Add(obj);
        Scenes.ActiveScene.AddRoot(obj);
    }

    /// <summary>A kept copy's object back in the world, as <see cref="Register"/> put it there when it was built.</summary>
    internal void RegisterRevived(SceneObject obj, bool isRoot)
    {
        obj.MadeAt = ++_made;
        _objects.Add(obj);
        if (isRoot) Scenes.ActiveScene.AddRoot(obj);
    }

    internal void ComponentAdded(Component c)
    {
        c.MadeAt = ++_made;
        if (c.StepFlags.Update) _updates.Add(c);
        if (c.StepFlags.Physics) _physics.Add(c);
        if (c.StepFlags.Late) _lates.Add(c);
        if (c.StepFlags.Contact) _contactListeners.Add(c);
        if (c.Object.ActiveInHierarchy) Activate(c);
    }

    private void Activate(Component c)
    {
        if (c.Destroyed) return;
        if (!c.Created)
        {
            c.Created = true;
            try { c.CallCreate(); }
            catch (Exception e) { ReportException(c, e); }
            // The creation step may have switched the object off or removed the component.
            if (c.Destroyed || !c.Object.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            try { c.CallEnable(); }
            catch (Exception e) { ReportException(c, e); }
        }
        QueueStart(c);
    }

    private void QueueStart(Component c)
    {
        if (c.Started || c.StartQueued || !c.Enabled) return;
        c.StartQueued = true;
        _startQueue.Add(c);
    }

    private void Deactivate(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        try { c.CallDisable(); }
        catch (Exception e) { ReportException(c, e); }
    }

    internal void RefreshEnabled(Component c)
    {
        if (c.Destroyed || !c.Object.ActiveInHierarchy) return;
        if (c.Enabled) Activate(c);
        else Deactivate(c);
    }

    internal void HierarchyActiveChanged(SceneObject obj, bool active)
    {
        // Children whose own flag is off stay as they were.
        if (active)
        {
            var comps = obj.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (!obj.ActiveInHierarchy) return;
                Activate(comps[i]);
            }
        }
        else
        {
            Routines.StopAllOf(obj);
            var comps = obj.Components;
            for (var i = 0; i < comps.Count; i++) Deactivate(comps[i]);
        }
        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf) HierarchyActiveChanged(children[i], active);
    }

    /// <summary>Marks an object for removal at the end of this frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.PendingDestroy) return;
        obj.PendingDestroy = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>Removes an object after <paramref name="seconds"/> of scaled game time.</summary>
    public void Destroy(SceneObject? obj, float seconds)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (seconds <= 0) { Destroy(obj); return; }
        _delayedDestroys.Add((obj, Clock.Time + seconds));
    }

    public void Destroy(Component? c)
    {
        if (c == null || c.Destroyed || c.PendingDestroy) return;
        // From now on it gets no more steps; it is removed at the end of the frame.
        c.PendingDestroy = true;
        _componentDestroyQueue.Add(c);
    }

    /// <summary>Removes an object and its children at once.</summary>
    public void DestroyNow(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (obj.ActiveInHierarchy) HierarchyActiveChanged(obj, false);
        DestroyTree(obj);
        if (obj.Parent != null) obj.Parent.ChildList.Remove(obj);
        else obj.RootScene?.RemoveRoot(obj);
        _listsDirty = true;
        if (obj.Shell is { } shell) shell.Owner.Keep(shell, Clock.FrameCount);
    }

    public void DestroyNow(Component? c)
    {
        if (c == null || c.Destroyed) return;
        if (c.Object.ActiveInHierarchy) Deactivate(c);
        Routines.StopAll(c);
        c.Destroyed = true;
        if (c.StepFlags.InAnyList) _removedSteppers.Add(c);
        if (c.Created)
        {
            try { c.CallDestroyed(); }
            catch (Exception e) { ReportException(c, e); }
        }
        c.Object.RemoveComponentEntry(c);
        _listsDirty = true;
    }

    private void DestroyTree(SceneObject obj)
    {
        var children = obj.ChildList;
        for (var i = children.Count - 1; i >= 0; i--) DestroyTree(children[i]);
        Routines.StopAllOf(obj);
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.Destroyed) continue;
            c.Destroyed = true;
            if (c.StepFlags.InAnyList) _removedSteppers.Add(c);
            if (!c.Created) continue;
            try { c.CallDestroyed(); }
            catch (Exception e) { ReportException(c, e); }
        }
        obj.IsDestroyed = true;
        _removedObjects.Add(obj);
        for (var i = 0; i < _systems.Count; i++) _systems[i].CallObjectRemoved(obj);
    }

    private void ProcessDestroys()
    {
        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, at) = _delayedDestroys[i];
            if (obj.IsDestroyed) { _delayedDestroys.RemoveAt(i); continue; }
            if (Clock.Time < at) continue;
            _delayedDestroys.RemoveAt(i);
            Destroy(obj);
        }
        // Destroy steps may mark more objects; take them in the same pass.
        for (var i = 0; i < _componentDestroyQueue.Count; i++) DestroyNow(_componentDestroyQueue[i]);
        _componentDestroyQueue.Clear();
        for (var i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
        if (_listsDirty) CompactLists();
    }

    private void CompactLists()
    {
        _removal.Remove(_objects, _removedObjects);
        _removal.Remove(_updates, _removedSteppers);
        _removal.Remove(_physics, _removedSteppers);
        _removal.Remove(_lates, _removedSteppers);
        _removal.Remove(_contactListeners, _removedSteppers);
        _removedObjects.Clear();
        _removedSteppers.Clear();
        _listsDirty = false;
    }

    internal void CompactNow() => CompactLists();

    /// <summary>Components that have a trigger contact step; only their objects' overlaps are looked for.</summary>
    internal IReadOnlyList<Component> ContactListeners => _contactListeners;

    // ---- look-ups ----

    public SceneObject? FindWithTag(string tag)
    {
        for (var i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.CompareTag(tag) && o.ActiveInHierarchy) return o;
        }
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag, List<SceneObject>? results = null)
    {
        results ??= new List<SceneObject>();
        for (var i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.CompareTag(tag) && o.ActiveInHierarchy) results.Add(o);
        }
        return results;
    }

    public SceneObject? FindByName(string name)
    {
        for (var i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.Name == name && o.ActiveInHierarchy) return o;
        }
        return null;
    }

    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        for (var i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = false, List<T>? results = null) where T : class
    {
        results ??= new List<T>();
        for (var i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            o.GetComponents(results);
        }
        return results;
    }

    // ---- application notifications ----

    public void NotifyPause(bool paused) => ForEachActive(c => c.CallAppPause(paused));

    /// <summary>Whether the window has the focus; the host reports changes.</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>The window gained or lost the focus: sound goes quiet without it, and the game hears a pause.</summary>
    public void NotifyFocus(bool focused)
    {
        if (focused == HasFocus) return;
        HasFocus = focused;
        GetSystem<Sound.AudioSystem>().Focused = focused;
        NotifyPause(!focused);
    }

    public void NotifyQuit() => ForEachActive(c => c.CallAppQuit());

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Ends the run with an error: logged, then reported by the host, which exits non-zero.</summary>
    public void Fail(string message)
    {
        FatalError ??= message;
        Log.Write(message);
        QuitRequested = true;
    }

    private void ForEachActive(Action<Component> call)
    {
        var snapshot = _objects.ToArray();
        foreach (var o in snapshot)
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.Components.ToArray())
            {
                if (!c.IsActiveAndEnabled) continue;
                try { call(c); }
                catch (Exception e) { ReportException(c, e); }
            }
        }
    }

    internal void Shutdown()
    {
        foreach (var s in _systems) s.CallReset();
        Log.Close();
    }
}
