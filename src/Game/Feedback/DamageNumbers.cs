using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;

namespace Game.Feedback;

/// <summary>
/// Floating numbers over struck enemies that rise and fade. Every number is made at the first run;
/// a hit takes the one shown longest ago, so a hit allocates nothing once each value's text exists.
/// </summary>
public sealed class DamageNumbers : Component
{
    // Texts of whole numbers, made the first time each is shown and kept for every later hit.
    private static readonly string?[] Texts = new string?[10000];

    public DamageNumberSettings? settings;

    private sealed class Slot
    {
        public DamageNumberLabel Label = null!;
        public float Age;
        public bool Kill;
        public string Text = "";
    }

    private Slot[] _slots = [];
    private int _next;
    private int _shown;
    private Transform? _camera;

    /// <summary>The numbers of the current battle scene.</summary>
    public static DamageNumbers? Instance { get; private set; }

    [ResetStatics]
    private static void ResetStatics() => Instance = null;

    /// <summary>Numbers showing now.</summary>
    [NotContent]
    public int Showing
    {
        get
        {
            var n = 0;
            foreach (var s in _slots) if (s.Label.Object.ActiveSelf) n++;
            return n;
        }
    }

    /// <summary>Numbers made, showing or not.</summary>
    [NotContent] public int Count => _slots.Length;

    /// <summary>One of the numbers, in pool order.</summary>
    public DamageNumberLabel LabelAt(int index) => _slots[index].Label;

    protected override void OnCreate() => Instance = this;

    protected override void OnFirstRun()
    {
        Instance = this;
        Fill();
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    private void Fill()
    {
        if (_slots.Length > 0 || settings?.label == null) return;
        _camera = (GetComponent<CameraView>() ?? Instances.FindComponent<CameraView>())?.Transform;
        _slots = new Slot[settings.PoolSize];
        for (var i = 0; i < _slots.Length; i++)
        {
            var obj = Instances.Create(settings.label);
            var label = obj.GetComponent<DamageNumberLabel>();
            if (label == null)
            {
                Log.Write($"DamageNumbers on '{Object.Name}': template '{settings.label.Name}' has no DamageNumberLabel");
                Instances.Destroy(obj);
                _slots = [];
                return;
            }
            obj.SetActive(false);
            _slots[i] = new Slot { Label = label };
        }
    }

    /// <summary>Shows the damage of one blow over a unit standing at <paramref name="feet"/>.</summary>
    public void Show(Vector3 feet, float damage, bool killing)
    {
        Fill();
        if (_slots.Length == 0) return;
        var s = settings!;
        var slot = _slots[_next];
        _next = (_next + 1) % _slots.Length;
        slot.Age = 0;
        slot.Kill = killing;
        slot.Text = TextOf(damage);
        // Left, middle, right, middle, ...: a burst of numbers does not pile up on one spot.
        var step = (_shown++ % 4) switch { 0 => 0f, 1 => 1f, 2 => 0f, _ => -1f };
        var obj = slot.Label.Object;
        obj.Transform.Position = feet + s.Offset + new Vector3(step * s.Spread, 0, 0);
        if (_camera is { Object.IsDestroyed: false }) obj.Transform.Rotation = _camera.Rotation;
        obj.SetActive(true);
        Draw(slot);
    }

    protected override void OnUpdate()
    {
        if (_slots.Length == 0) return;
        var dt = Time.DeltaTime;
        var rise = settings!.RiseSpeed * dt;
        for (var i = 0; i < _slots.Length; i++)
        {
            var slot = _slots[i];
            var obj = slot.Label.Object;
            if (!obj.ActiveSelf) continue;
            slot.Age += dt;
            if (slot.Age >= settings.Lifetime)
            {
                obj.SetActive(false);
                continue;
            }
            obj.Transform.Position += new Vector3(0, rise, 0);
            Draw(slot);
        }
    }

    private void Draw(Slot slot)
    {
        var s = settings!;
        var life = slot.Age / s.Lifetime;
        var fadeFrom = Math.Clamp(s.FadeFrom, 0f, 0.999f);
        var alpha = life <= fadeFrom ? 1f : 1f - (life - fadeFrom) / (1f - fadeFrom);
        var pop = s.PopTime > 0 && slot.Age < s.PopTime ? s.PopScale + (1f - s.PopScale) * (slot.Age / s.PopTime) : 1f;
        var scale = pop * (slot.Kill ? s.KillScale : 1f);
        slot.Label.Set(slot.Text, slot.Kill ? s.KillColor : s.Color, Math.Clamp(alpha, 0f, 1f), scale);
    }

    /// <summary>The damage as the player reads it: a whole number, never below 1 for a blow that landed.</summary>
    public static string TextOf(float damage)
    {
        var n = (int)MathF.Max(1f, MathF.Round(damage));
        if (n >= Texts.Length) return n.ToString(CultureInfo.InvariantCulture);
        return Texts[n] ??= n.ToString(CultureInfo.InvariantCulture);
    }
}
