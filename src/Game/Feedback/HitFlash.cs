using Engine;
using Engine.Content;
using Engine.Objects;
using Engine.Rendering;

namespace Game.Feedback;

/// <summary>
/// Flashes every shape of a unit's body when a blow lands, then fades back to the colours the body
/// had when the unit first ran. Real time, so a flash never hangs over a slowed or paused game.
/// </summary>
public sealed class HitFlash : Component
{
    // Made once and kept by a reused copy: a handler added at every life would be garbage at every life.
    [KeptWhenReused] private Action<float>? _onHandleHit;

    public HitFlashSettings? settings;
    /// <summary>The object whose shapes flash (its children included); the unit itself when unset.</summary>
    public SceneObject? body;

    private readonly List<ShapeVisual> _parts = new();
    private Color[] _original = [];
    private UnitController? _unit;
    private float _left;

    /// <summary>True while a flash is showing.</summary>
    [NotContent] public bool Flashing => _left > 0;

    // Room for every shape, which each life lists again; the colours' array keeps its length too.
    protected override void OnCopyBuilt()
    {
        (body ?? Object).GetComponentsInChildren(true, _parts);
        _original = new Color[_parts.Count];
        _parts.Clear();
    }

    protected override void OnFirstRun()
    {
        (body ?? Object).GetComponentsInChildren(true, _parts);
        if (_original.Length != _parts.Count) _original = new Color[_parts.Count];
        for (var i = 0; i < _parts.Count; i++) _original[i] = _parts[i].Color;
        _unit = GetComponent<UnitController>();
        if (_unit != null) _unit.OnGetHit += _onHandleHit ??= HandleHit;
        else Log.Write($"HitFlash on '{Object.Name}': no unit to watch");
    }

    protected override void OnDestroyed()
    {
        if (_unit != null) _unit.OnGetHit -= _onHandleHit ??= HandleHit;
    }

    private void HandleHit(float damage)
    {
        if (settings == null) return;
        _left = settings.Duration;
        Apply(1f);
    }

    protected override void OnUpdate()
    {
        if (_left <= 0) return;
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0) Restore();
        else Apply(_left / settings!.Duration);
    }

    private void Apply(float strength)
    {
        var s = settings!;
        var k = strength * s.Strength * Comfort.Flashes;
        for (var i = 0; i < _parts.Count; i++)
        {
            var own = _original[i];
            _parts[i].Color = Color.Lerp(own, s.FlashColor, k) with { A = own.A };
        }
    }

    private void Restore()
    {
        _left = 0;
        for (var i = 0; i < _parts.Count; i++) _parts[i].Color = _original[i];
    }
}
