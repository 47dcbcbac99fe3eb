using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Objects;

namespace Game.Feedback;

/// <summary>
/// A struck enemy's body reels back along its road and leans away from the hero, then steps back upright.
/// Only the body moves, never the enemy itself, so its road and reach are the same; timed in game time, so a
/// hit-stop holds the stagger at its height and a replay shows the same frames.
/// </summary>
public sealed class HitStagger : Component
{
    // Made once and kept by a reused copy: a handler added at every life would be garbage at every life.
    [KeptWhenReused] private Action<float>? _onHandleHit;

    public HitStaggerSettings? settings;
    /// <summary>The object that reels (its parts move with it), on top of whatever pose its animation gives it.</summary>
    public SceneObject? body;

    private UnitController? _unit;
    private float _elapsed = -1f;
    // What this wrote last frame and the pose it was added to. The pose goes back before the animation runs, so
    // the animation (a blend starting from the body's pose included) never builds on the stagger.
    private Vector3 _wrotePosition, _basePosition;
    private Quaternion _wroteRotation, _baseRotation;
    private bool _wrote;

    /// <summary>How far into the stagger the body is, 0 (upright) to 1 (its height).</summary>
    [NotContent] public float Amount { get; private set; }

    protected override void OnFirstRun()
    {
        _unit = GetComponent<UnitController>();
        if (body == null || _unit == null) return;
        _unit.OnGetHit += _onHandleHit ??= HandleHit;
    }

    protected override void OnDestroyed()
    {
        if (_unit != null) _unit.OnGetHit -= _onHandleHit ??= HandleHit;
    }

    private void HandleHit(float damage)
    {
        if (settings == null || !(damage > 0)) return;
        _elapsed = 0f;
    }

    protected override void OnUpdate()
    {
        if (!_wrote || body == null) return;
        var t = body.Transform;
        if (t.LocalPosition == _wrotePosition && t.LocalRotation == _wroteRotation)
        {
            t.LocalPosition = _basePosition;
            t.LocalRotation = _baseRotation;
        }
        _wrote = false;
    }

    protected override void OnLateUpdate()
    {
        if (_elapsed < 0f || settings == null || body == null) return;
        _elapsed += Time.DeltaTime;
        var s = settings;
        var t = _elapsed / s.Seconds;
        if (t >= 1f || _unit is { IsAlive: false })
        {
            _elapsed = -1f;
            Pose(0f);
            return;
        }
        // Quick to reel, slower to recover, eased at both ends.
        var k = t < s.Recoil ? MathF.Sin(t / s.Recoil * MathF.PI * 0.5f) : 0.5f + 0.5f * MathF.Cos((t - s.Recoil) / (1f - s.Recoil) * MathF.PI);
        Pose(k);
    }

    // The enemy faces the hero along its road: back is its own -Z, leaning back turns its top that way.
    private void Pose(float k)
    {
        Amount = k;
        var s = settings!;
        var t = body!.Transform;
        _basePosition = t.LocalPosition;
        _baseRotation = t.LocalRotation;
        t.LocalPosition = _basePosition + new Vector3(0f, 0f, -s.Distance * k);
        t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -s.Lean * k * MathF.PI / 180f) * _baseRotation;
        _wrotePosition = t.LocalPosition;
        _wroteRotation = t.LocalRotation;
        _wrote = k > 0f;
    }
}
