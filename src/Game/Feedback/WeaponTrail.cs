using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Objects;
using Engine.Rendering;

namespace Game.Feedback;

/// <summary>
/// A short fading streak behind the hero's weapon tip while an attack swings: the tip's recent
/// positions joined by thin self-lit bars that thin out and fade with age. The bars are made at the
/// first run, as children of the hero, and reused.
/// </summary>
public sealed class WeaponTrail : Component
{
    /// <summary>The point that leaves the streak (the weapon's tip).</summary>
    public Transform? tip;
    /// <summary>Bars in the streak: one per frame of the tip's path, the oldest reused first.</summary>
    public int Segments = 10;
    /// <summary>Seconds of game time from an attack's start during which the tip leaves a streak.</summary>
    public float ActiveSeconds = 0.4f;
    /// <summary>Seconds a bit of the streak lasts.</summary>
    public float Lifetime = 0.14f;
    /// <summary>Thickness of the newest bar; older ones thin towards nothing.</summary>
    public float Width = 0.28f;
    public Color Color = new(255, 255, 255, 200);

    private struct Sample
    {
        public Vector3 Position;
        public float Time;
    }

    private Sample[] _samples = [];
    private ShapeVisual[] _bars = [];
    private int _count;
    private int _head;
    private float _activeLeft;
    private HeroController? _hero;

    /// <summary>Bars showing now.</summary>
    [NotContent]
    public int Visible
    {
        get
        {
            var n = 0;
            foreach (var b in _bars) if (b.Object.ActiveSelf) n++;
            return n;
        }
    }

    /// <summary>True while the tip leaves a streak.</summary>
    [NotContent] public bool Emitting => _activeLeft > 0;

    protected override void OnFirstRun()
    {
        var n = Math.Max(Segments, 1);
        _samples = new Sample[n + 1];
        _bars = new ShapeVisual[n];
        for (var i = 0; i < n; i++)
        {
            var obj = new SceneObject(Object.World, "TrailBar");
            obj.SetParent(Object, keepWorldPose: false);
            var bar = obj.AddComponent<ShapeVisual>();
            bar.Shape = ShapeKind.Box;
            bar.Size = Vector3.One;
            bar.Unlit = true;
            bar.Color = Color;
            obj.SetActive(false);
            _bars[i] = bar;
        }
        _hero = GetComponent<HeroController>();
        if (_hero != null) _hero.OnHitAnim += HandleAttack;
        if (tip == null) Log.Write($"WeaponTrail on '{Object.Name}': no weapon tip to follow");
    }

    protected override void OnDestroyed()
    {
        if (_hero != null) _hero.OnHitAnim -= HandleAttack;
    }

    private void HandleAttack(SwipeType type)
    {
        // A new swing starts its own streak rather than joining the last one's end.
        if (_activeLeft <= 0) _count = 0;
        _activeLeft = ActiveSeconds;
    }

    // After the animation has posed the weapon for this frame.
    protected override void OnLateUpdate()
    {
        if (tip == null || _bars.Length == 0) return;
        var now = Time.GameTime;
        if (_activeLeft > 0)
        {
            _activeLeft -= Time.DeltaTime;
            Record(tip.Position, now);
        }
        Draw(now);
    }

    private void Record(Vector3 position, float now)
    {
        _head = (_head + 1) % _samples.Length;
        _samples[_head] = new Sample { Position = position, Time = now };
        if (_count < _samples.Length) _count++;
    }

    private void Draw(float now)
    {
        for (var i = 0; i < _bars.Length; i++)
        {
            var bar = _bars[i];
            // Bar i joins the i-th newest sample to the one before it.
            if (i + 1 >= _count)
            {
                Hide(bar);
                continue;
            }
            var newer = _samples[(_head - i + _samples.Length) % _samples.Length];
            var older = _samples[(_head - i - 1 + _samples.Length) % _samples.Length];
            var age = now - older.Time;
            var life = Lifetime > 0 ? 1f - age / Lifetime : 0f;
            var along = newer.Position - older.Position;
            var length = along.Length();
            if (life <= 0 || length < 1e-4f)
            {
                Hide(bar);
                continue;
            }
            var t = bar.Transform;
            bar.Object.SetActive(true);
            t.Position = (newer.Position + older.Position) * 0.5f;
            t.Rotation = FromUp(along / length);
            var width = Width * life;
            // Scale is in the hero's frame; the hero stands upright and unscaled, so this is the bar's own size.
            t.LocalScale = new Vector3(width, length + width, width);
            bar.Color = Color.WithAlpha(Color.A / 255f * life);
        }
    }

    private static void Hide(ShapeVisual bar)
    {
        if (bar.Object.ActiveSelf) bar.Object.SetActive(false);
    }

    /// <summary>A rotation that turns +Y onto <paramref name="direction"/> (a unit vector).</summary>
    private static Quaternion FromUp(Vector3 direction)
    {
        var dot = Vector3.Dot(Vector3.UnitY, direction);
        if (dot > 0.9999f) return Quaternion.Identity;
        if (dot < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, direction));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }
}
