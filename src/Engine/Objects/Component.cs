using System.Collections;
using Engine.Loop;

namespace Engine.Objects;

/// <summary>
/// Behaviour attached to a scene object. The loop calls the virtual steps in the order
/// documented at the top of <see cref="World"/>.
/// </summary>
public abstract class Component : IMadeInOrder
{
    private bool _enabled = true;

    internal bool Created;
    internal bool Started;
    internal bool StartQueued;
    internal bool EnabledCalled;
    internal bool Destroyed;
    internal bool PendingDestroy;
    internal readonly StepMask StepFlags;
    // Its place in the order components were added (the world's step lists are in that order).
    internal long MadeAt;
    long IMadeInOrder.MadeAt => MadeAt;
    bool IMadeInOrder.Removed => Destroyed;

    protected Component()
    {
        StepFlags = StepMask.For(GetType());
    }

    public SceneObject Object { get; internal set; } = null!;
    public Transform Transform => Object.Transform;
    public string Name => Object.Name;
    public string Tag => Object.Tag;

    /// <summary>True until the component or its object has been removed.</summary>
    public bool IsAlive => !Destroyed && !Object.IsDestroyed;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Object != null) Object.World.RefreshEnabled(this);
        }
    }

    /// <summary>A removed copy's component made as it was built: not yet created, started or switched on.</summary>
    internal void Revive(bool enabled)
    {
        _enabled = enabled;
        Created = false;
        Started = false;
        StartQueued = false;
        EnabledCalled = false;
        Destroyed = false;
        PendingDestroy = false;
    }

    public bool IsActiveAndEnabled => _enabled && !Destroyed && !PendingDestroy && Object.ActiveInHierarchy;

    /// <summary>
    /// Once, as a copy of a template whose copies are reused is built, before any step runs: make ahead what every
    /// life of the copy needs and keeps (a cache marked <see cref="KeptWhenReusedAttribute"/>, a list's room), so
    /// no life makes it. Nothing else: what this leaves is what each life starts from.
    /// </summary>
    protected virtual void OnCopyBuilt() { }

    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void OnFirstRun() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnPhysicsStep() { }
    protected virtual void OnLateUpdate() { }
    protected virtual void OnDestroyed() { }
    protected virtual void OnTriggerContact(SceneObject other) { }
    protected virtual void OnTapped() { }
    /// <summary>Whether a tap on the object would be taken now; one refused passes on to what lies behind.</summary>
    protected virtual bool TakesTaps => true;
    protected virtual void OnAppPause(bool paused) { }
    protected virtual void OnAppQuit() { }


    // The loop calls the steps through these, so overrides elsewhere stay plain protected.
    internal void CallCopyBuilt() => OnCopyBuilt();
    internal void CallCreate() => OnCreate();
    internal void CallEnable() => OnEnable();
    internal void CallDisable() => OnDisable();
    internal void CallFirstRun() => OnFirstRun();
    internal void CallUpdate() => OnUpdate();
    internal void CallPhysicsStep() => OnPhysicsStep();
    internal void CallLateUpdate() => OnLateUpdate();
    internal void CallDestroyed() => OnDestroyed();
    internal void CallTapped() => OnTapped();
    internal bool CallTakesTaps() => TakesTaps;
    internal void CallAppQuit() => OnAppQuit();
    internal void CallTriggerContact(SceneObject other) => OnTriggerContact(other);
    internal void CallAppPause(bool paused) => OnAppPause(paused);

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        Object.GetComponentInChildren<T>(includeInactive);

    /// <summary>Starts a timed routine; its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator routine) => Object.World.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null) Object.World.Routines.Stop(routine);
    }

    public void StopAllRoutines() => Object.World.Routines.StopAll(this);

    public override string ToString() => $"{GetType().Name} on {Object?.Name}";
}
