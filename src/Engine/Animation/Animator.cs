using Engine.Content;
using Engine.Objects;

namespace Engine.Animation;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on its object: clip time, clip events
/// that call methods of the object's components, transitions, and poses of named child parts.
/// Advanced by <see cref="AnimationSystem"/>; switched off it neither advances nor poses.
/// </summary>
public sealed class Animator : Component
{
    // Guards against transition cycles whose states take no time.
    private const int MaxTransitionsPerFrame = 8;
    // A huge speed on a short loop would otherwise spin through thousands of passes in one frame.
    private const int MaxLoopPassesPerFrame = 64;

    private struct LayerPlayback
    {
        public int State;
        public double Time;
        public int Version;
    }

    private string? _controllerName;
    private AnimatorController? _controller;
    // Kept by a reused copy: a controller of the same shape binds into them again, set as new.
    [KeptWhenReused] private LayerPlayback[] _layers = Array.Empty<LayerPlayback>();
    [KeptWhenReused] private bool[] _triggers = Array.Empty<bool>();
    [KeptWhenReused] private Transform?[] _parts = Array.Empty<Transform?>();
    private bool _partsFound;
    private int _bindVersion;
    private AnimationSystem? _system;
    internal bool Registered;

    /// <summary>Name of the controller in content/animations; resolved when the animator is created.</summary>
    public string? Controller
    {
        get => _controllerName;
        set
        {
            _controllerName = value;
            if (Created && !Destroyed) RuntimeController = value == null ? null : AnimatorController.Load(Object.World, value);
        }
    }

    /// <summary>The controller in use; set it in code to use one without a file.</summary>
    [NotContent]
    public AnimatorController? RuntimeController
    {
        get => _controller;
        set => Bind(value);
    }

    /// <summary>Playback speed multiplier of every layer; values below 0 count as 0.</summary>
    public float Speed { get; set; } = 1f;

    public int LayerCount => _layers.Length;

    protected override void OnCreate()
    {
        _system = Object.World.GetSystem<AnimationSystem>();
        _system.Register(this);
        if (_controller == null && !string.IsNullOrEmpty(_controllerName))
            Bind(_system.LoadController(_controllerName));
    }

    protected override void OnDestroyed() => _system?.Unregister(this);

    private void Bind(AnimatorController? controller)
    {
        _controller = controller;
        _bindVersion++;
        _partsFound = false;
        if (controller == null)
        {
            _layers = Array.Empty<LayerPlayback>();
            _triggers = Array.Empty<bool>();
            _parts = Array.Empty<Transform?>();
            return;
        }
        Size(controller);
        for (var i = 0; i < _layers.Length; i++) _layers[i] = new LayerPlayback { State = controller.LayerArray[i].DefaultState };
        Array.Clear(_triggers);
        Array.Clear(_parts);
    }

    private void Size(AnimatorController controller)
    {
        if (_layers.Length != controller.LayerArray.Length) _layers = new LayerPlayback[controller.LayerArray.Length];
        if (_triggers.Length != controller.Triggers.Count) _triggers = new bool[controller.Triggers.Count];
        if (_parts.Length != controller.PartPaths.Count) _parts = new Transform?[controller.PartPaths.Count];
    }

    protected override void OnCopyBuilt()
    {
        if (!string.IsNullOrEmpty(_controllerName)) Size(Object.World.GetSystem<AnimationSystem>().LoadController(_controllerName));
    }

    // ---- playing ----

    /// <summary>
    /// Switches to a state by "Layer.State" or by "State" (the first layer that has it).
    /// A state that is already current goes on from where it is.
    /// </summary>
    public void Play(string stateName)
    {
        if (_controller == null)
        {
            if (FirstReport("play", "", stateName))
                Object.World.Log.Write($"Animator on '{Object.Path}' cannot play '{stateName}': it has no controller");
            return;
        }
        if (!_controller.TryFindState(stateName, out var layer, out var state))
        {
            if (FirstReport("state", _controller.Name, stateName))
                Object.World.Log.Write($"Animator on '{Object.Path}': controller '{_controller.Name}' has no state '{stateName}'");
            return;
        }
        if (_layers[layer].State == state) return;
        Enter(ref _layers[layer], state);
    }

    /// <summary>Sets a trigger; it stays set until a transition takes it or it is reset.</summary>
    public void SetTrigger(string name) => SetTriggerValue(name, true);

    public void ResetTrigger(string name) => SetTriggerValue(name, false);

    public bool IsTriggerSet(string name)
    {
        var i = _controller?.TriggerIndex(name) ?? -1;
        return i >= 0 && _triggers[i];
    }

    private void SetTriggerValue(string name, bool value)
    {
        var i = _controller?.TriggerIndex(name) ?? -1;
        if (i < 0)
        {
            if (FirstReport("trigger", _controller?.Name ?? "", name))
                Object.World.Log.Write($"Animator on '{Object.Path}': controller '{_controller?.Name}' has no trigger '{name}'");
            return;
        }
        _triggers[i] = value;
    }

    // ---- reading the state ----

    /// <summary>Hash of the current state's full path ("Base Layer.Run"), or 0 without a controller.</summary>
    public int GetCurrentStateFullPathHash(int layer = 0) =>
        layer >= 0 && layer < _layers.Length ? CurrentState(layer).FullPathHash : 0;

    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0) =>
        layer >= 0 && layer < _layers.Length ? new AnimatorStateInfo(CurrentState(layer), _layers[layer].Time) : default;

    /// <summary>Passes of the current state's clip so far (0.5 = half way through the first).</summary>
    public float GetNormalizedTime(int layer = 0) => GetCurrentStateInfo(layer).NormalizedTime;

    /// <summary>True while the named state ("Layer.State" or "State") is current on its layer.</summary>
    public bool IsInState(string stateName) =>
        _controller != null && _controller.TryFindState(stateName, out var layer, out var state) && _layers[layer].State == state;

    public AnimatorState? GetCurrentState(int layer = 0) =>
        layer >= 0 && layer < _layers.Length ? CurrentState(layer) : null;

    private AnimatorState CurrentState(int layer) => _controller!.LayerArray[layer].StateArray[_layers[layer].State];

    /// <summary>A stable 32-bit hash (FNV-1a over UTF-8) of a state path such as "Base Layer.Run".</summary>
    public static int StringToHash(string name)
    {
        const uint offset = 2166136261, prime = 16777619;
        var hash = offset;
        Span<byte> utf8 = stackalloc byte[4];
        foreach (var rune in name.EnumerateRunes())
        {
            var n = rune.EncodeToUtf8(utf8);
            for (var i = 0; i < n; i++)
            {
                hash ^= utf8[i];
                hash *= prime;
            }
        }
        return unchecked((int)hash);
    }

    // ---- advancing (called by AnimationSystem) ----

    internal void Advance(float deltaTime)
    {
        if (_controller == null) return;
        var speed = deltaTime * Speed;
        if (!(speed > 0)) speed = 0;
        var bind = _bindVersion;
        for (var l = 0; l < _layers.Length; l++)
        {
            AdvanceLayer(l, speed);
            if (bind != _bindVersion || !IsActiveAndEnabled) return;
        }
        Pose();
    }

    /// <param name="remaining">Seconds of animator time (frame time × Speed) still to play on this layer.</param>
    private void AdvanceLayer(int l, double remaining)
    {
        var layer = _controller!.LayerArray[l];
        for (var hop = 0; ; hop++)
        {
            ref var lp = ref _layers[l];
            var state = layer.StateArray[lp.State];
            var k = state.Speed;
            var from = lp.Time;
            var to = from + remaining * k;

            var target = -1;
            var trigger = -1;
            var at = double.MaxValue;
            if (hop < MaxTransitionsPerFrame) FindTransition(layer, state, from, to, ref target, ref trigger, ref at);

            if (target < 0)
            {
                lp.Time = to;
                RaiseEvents(l, state.Clip, from, to);
                return;
            }
            lp.Time = at;
            if (!RaiseEvents(l, state.Clip, from, at)) return;
            if (trigger >= 0) _triggers[trigger] = false;
            // The rest of the frame plays in the new state.
            if (k > 0) remaining = Math.Max(0, remaining - (at - from) / k);
            Enter(ref _layers[l], target);
        }
    }

    /// <summary>The earliest transition that applies in [from, to]; any-state triggers apply at once.</summary>
    private void FindTransition(AnimatorLayer layer, AnimatorState state, double from, double to, ref int target, ref int trigger, ref double at)
    {
        var any = layer.AnyStateArray;
        for (var i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if (!_triggers[t.TriggerIndex]) continue;
            target = t.Target;
            trigger = t.TriggerIndex;
            at = from;
            return;
        }
        var own = state.TransitionArray;
        for (var i = 0; i < own.Length; i++)
        {
            var t = own[i];
            if (t.TriggerIndex >= 0 && !_triggers[t.TriggerIndex]) continue;
            var when = from;
            if (t.ExitTime is { } exit)
            {
                var x = exit * (double)state.Clip.Length;
                if (to < x) continue;
                when = Math.Max(from, x);
            }
            if (when < at)
            {
                at = when;
                target = t.Target;
                trigger = t.TriggerIndex;
            }
        }
    }

    private static void Enter(ref LayerPlayback lp, int state)
    {
        lp.State = state;
        lp.Time = 0;
        lp.Version++;
    }

    /// <summary>
    /// Raises the events whose time lies in [from, to) of state time, each crossing once, looping
    /// passes included; the very end of a clip that does not loop counts when it is reached.
    /// False when a handler changed the state, the controller or switched the animator off.
    /// </summary>
    private bool RaiseEvents(int l, AnimationClip clip, double from, double to)
    {
        var events = clip.EventArray;
        if (events.Length == 0 || !(to > from)) return true;
        var version = _layers[l].Version;
        var bind = _bindVersion;
        double length = clip.Length;
        if (clip.Loop)
        {
            var pass = Math.Floor(from / length);
            for (var n = 0; n < MaxLoopPassesPerFrame; n++, pass++)
            {
                var start = pass * length;
                if (start >= to) break;
                for (var i = 0; i < events.Length; i++)
                {
                    var t = start + events[i].Time;
                    if (t < from) continue;
                    if (t >= to) break;
                    if (!Fire(events[i], l, version, bind)) return false;
                }
            }
            return true;
        }
        for (var i = 0; i < events.Length; i++)
        {
            double t = events[i].Time;
            var crossed = t >= length ? from < length && to >= length : t >= from && t < to;
            if (crossed && !Fire(events[i], l, version, bind)) return false;
        }
        return true;
    }

    private bool Fire(ClipEvent ev, int l, int version, int bind)
    {
        _system!.Events.Raise(this, ev);
        return bind == _bindVersion && _layers[l].Version == version && IsAlive && IsActiveAndEnabled;
    }

    private void Pose()
    {
        if (!_partsFound) FindParts();
        for (var l = 0; l < _layers.Length; l++)
        {
            var state = CurrentState(l);
            var clip = state.Clip;
            var tracks = clip.TrackArray;
            if (tracks.Length == 0) continue;
            var t = clip.LocalTime(_layers[l].Time);
            for (var i = 0; i < tracks.Length; i++)
            {
                var part = _parts[tracks[i].PartIndex];
                if (part == null || part.Object.IsDestroyed) continue;
                tracks[i].Apply(part, t);
            }
        }
    }

    private void FindParts()
    {
        _partsFound = true;
        var paths = _controller!.PartPaths;
        for (var i = 0; i < paths.Count; i++)
        {
            var found = paths[i].Length == 0 ? Object : Object.FindChild(paths[i]);
            _parts[i] = found?.Transform;
            if (found == null)
                Object.World.Log.Write($"Animator on '{Object.Path}': controller '{_controller.Name}' poses '{paths[i]}', which is not below the object");
        }
    }

    // Game code may ask for a missing state every frame; say so once.
    private bool FirstReport(string kind, string owner, string name) => _system == null || _system.FirstReport(kind, owner, name);
}
