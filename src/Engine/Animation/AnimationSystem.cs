using Engine.Content;
using Engine.Loop;

namespace Engine.Animation;

/// <summary>
/// Advances every animator once per frame (step 8 of the loop): time, clip events, transitions,
/// then part poses. Also keeps this world's controllers, read once each.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    public override int StepOrder => 20;

    private readonly List<Animator> _animators = new();
    private readonly Dictionary<string, AnimatorController> _controllers = new(StringComparer.Ordinal);
    private readonly HashSet<(string, string, string)> _reported = new();
    private ClipEventDispatcher? _events;
    private bool _dirty;

    internal ClipEventDispatcher Events => _events ??= new ClipEventDispatcher(World);

    public int AnimatorCount => _animators.Count;

    /// <summary>The controller in content/animations/&lt;name&gt;.json (or one added in code).</summary>
    public AnimatorController LoadController(string name)
    {
        if (_controllers.TryGetValue(name, out var c)) return c;
        var file = World.Content.FileLabel(ContentKind.Animations, name);
        c = AnimatorControllerReader.Read(name, World.Content.ReadJson(ContentKind.Animations, name), file);
        _controllers[name] = c;
        return c;
    }

    /// <summary>Makes a controller made in code loadable by its name, replacing any file of that name.</summary>
    public void AddController(AnimatorController controller) => _controllers[controller.Name] = controller;

    /// <summary>Reads every controller in content/animations, so a broken one is reported at start-up.</summary>
    public void LoadAll()
    {
        foreach (var name in World.Content.Names(ContentKind.Animations).ToList()) LoadController(name);
    }

    internal void Register(Animator a)
    {
        if (a.Registered) return;
        a.Registered = true;
        _animators.Add(a);
    }

    internal void Unregister(Animator a)
    {
        if (!a.Registered) return;
        a.Registered = false;
        _dirty = true;
    }

    /// <summary>True the first time a mistake is reported, so it logs one line.</summary>
    internal bool FirstReport(string kind, string owner, string name) => _reported.Add((kind, owner, name));

    protected override void FrameAdvance(float deltaTime)
    {
        // Animators made by clip events this frame start next frame.
        var count = _animators.Count;
        for (var i = 0; i < count; i++)
        {
            var a = _animators[i];
            if (!a.Registered || !a.IsActiveAndEnabled) continue;
            try { a.Advance(deltaTime); }
            catch (Exception e) { World.ReportException(a, e); }
        }
        if (_dirty)
        {
            _animators.RemoveAll(static a => !a.Registered);
            _dirty = false;
        }
    }

    protected override void Reset()
    {
        foreach (var a in _animators) a.Registered = false;
        _animators.Clear();
        _controllers.Clear();
    }
}
