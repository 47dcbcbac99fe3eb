using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;

namespace Game.Feedback;

/// <summary>
/// Floating numbers over struck enemies that rise and fade. Every number is made at the first run;
/// a hit takes the one shown longest ago, so a hit allocates nothing once each value's text exists.
/// A number starts on its enemy's side away from the hero and steps further out until its whole rise
/// covers neither the hero nor a hint that shows; a hint that comes up later moves the numbers under it.
/// Only what is drawn moves: the battle's course never reads them.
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
        public Vector3 Feet;
        public int Step;
        public float Risen;
    }

    private Slot[] _slots = [];
    private int _next;
    private int _shown;
    private Transform? _camera;
    private CameraView? _view;
    private Transform? _hero;
    private readonly List<ShapeVisual> _heroShapes = new();
    private PixelRect _reach;
    private bool _hasReach;
    private Vector2 _reachSize;
    private SceneObject?[] _clearOf = [];
    private PixelRect[] _clearRects = [];
    private int _clearCount;
    private bool _clearOfFound;
    private bool _hintUp;
    // The label's canvas: world units per reference pixel, its height and the font size, in reference pixels.
    private float _worldScale, _labelHeight, _fontSize;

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
        _view = GetComponent<CameraView>() ?? Instances.FindComponent<CameraView>();
        _camera = _view?.Transform;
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
        var first = _slots[0].Label;
        _worldScale = first.GetComponent<Canvas>()?.WorldScale ?? 0.01f;
        _labelHeight = first.GetComponent<UiRect>()?.SizeDelta.Y ?? 0f;
        _fontSize = first.text?.FontSize ?? 0f;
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
        slot.Step = (_shown++ % 4) switch { 0 => 0, 1 => 1, 2 => 0, _ => -1 };
        slot.Feet = feet;
        slot.Risen = 0;
        var obj = slot.Label.Object;
        if (_camera is { Object.IsDestroyed: false }) obj.Transform.Rotation = _camera.Rotation;
        obj.SetActive(true);
        Place(slot);
        Draw(slot);
    }

    /// <summary>Where the number stands: outward from its enemy, and further out until its rise is clear.</summary>
    private void Place(Slot slot)
    {
        var s = settings!;
        var obj = slot.Label.Object;
        var lift = new Vector3(0, slot.Risen, 0);
        if (_view is not { IsAlive: true } || _camera == null)
        {
            obj.Transform.Position = slot.Feet + s.Offset + lift + new Vector3(slot.Step * s.Spread, 0, 0);
            return;
        }
        FindObstacles();
        TakeClearRects();
        var right = _camera.Right;
        var size = Input.ScreenSize;
        var hasHero = HeroBox(size, out var hero);
        var across = hasHero ? Vector3.Dot(slot.Feet - _hero!.Position, right) : 0f;
        // Straight before or behind the hero, the pool's order picks the side, so a burst splits both ways.
        float side = MathF.Abs(across) > 0.05f ? MathF.Sign(across) : (slot.Step < 0 ? -1f : 1f);
        var start = slot.Feet + s.Offset + right * (slot.Step * s.Spread);
        var first = start + right * (side * s.Outward) + lift;
        var rise = s.RiseSpeed * MathF.Max(0f, s.Lifetime - slot.Age);
        // Nearest first; when nothing within reach clears the hint too, the hero at least stays in sight.
        for (var pass = 0; pass < 2; pass++)
            for (var shift = 0f; shift <= s.MaxClearShift + 1e-4f; shift += s.ClearStep)
                for (var k = 0; k < 4; k++)
                {
                    // Each side at its own height, then each side lowered down the enemy's body.
                    var dir = k % 2 == 0 ? side : -side;
                    var drop = k < 2 ? 0f : s.MaxClearDrop;
                    var at = start + right * (dir * (s.Outward + shift)) + lift - new Vector3(0, drop, 0);
                    if (!ScreenBox(slot, at, rise, right, size, out var box)) continue;
                    if (hasHero && Overlaps(box, hero, s.ClearPadding)) continue;
                    if (pass == 0 && UnderInterface(box)) continue;
                    obj.Transform.Position = at;
                    return;
                }
        obj.Transform.Position = first;
    }

    /// <summary>The window box the number covers from where it stands to the top of its remaining rise.</summary>
    private bool ScreenBox(Slot slot, Vector3 at, float rise, Vector3 right, Vector2 size, out PixelRect box)
    {
        box = default;
        var s = settings!;
        var scale = MathF.Max(1f, s.PopScale) * (slot.Kill ? s.KillScale : 1f);
        var halfWidth = slot.Text.Length * s.DigitWidth * _fontSize * 0.5f * scale;
        var halfHeight = _labelHeight * 0.5f * scale;
        if (!LabelBox(at, right, size, halfWidth, halfHeight, out var low)) return false;
        if (!LabelBox(at + new Vector3(0, rise, 0), right, size, halfWidth, halfHeight, out var high)) return false;
        box = PixelRect.FromCorners(new Vector2(MathF.Min(low.X, high.X), MathF.Min(low.Y, high.Y)),
            new Vector2(MathF.Max(low.XMax, high.XMax), MathF.Max(low.YMax, high.YMax)));
        return true;
    }

    // The canvas stands on its bottom middle and keeps its width across the view, as the interface lays it out.
    private bool LabelBox(Vector3 at, Vector3 right, Vector2 size, float halfWidth, float halfHeight, out PixelRect box)
    {
        box = default;
        if (CameraMath.WorldToPointer(_view!, at, size) is not { } p
            || CameraMath.WorldToPointer(_view!, at + right * (_worldScale * 100f), size) is not { } q) return false;
        var perPixel = Vector2.Distance(p, q) / 100f;
        var centre = new Vector2(p.X, p.Y + _labelHeight * 0.5f * perPixel);
        var half = new Vector2(halfWidth, halfHeight) * perPixel;
        box = PixelRect.FromCorners(centre - half, centre + half);
        return true;
    }

    // The hero's body as drawn, every corner of every shape, over every pose seen since the window took its
    // size: a number placed beside one swing is not covered by the next.
    private bool HeroBox(Vector2 size, out PixelRect box)
    {
        if (size != _reachSize)
        {
            _reachSize = size;
            _hasReach = false;
        }
        if (HeroNow(size, out var now))
        {
            _reach = _hasReach ? PixelRect.FromCorners(Vector2.Min(_reach.Min, now.Min), Vector2.Max(_reach.Max, now.Max)) : now;
            _hasReach = true;
        }
        box = _reach;
        return _hasReach && _hero != null;
    }

    private bool HeroNow(Vector2 size, out PixelRect box)
    {
        box = default;
        if (_hero is not { Object.IsDestroyed: false })
        {
            _heroShapes.Clear();
            _hero = Instances.FindWithTag("Player")?.Transform;
            var body = _hero?.Object.GetComponent<HeroFade>()?.body ?? _hero?.Object.FindChild("Body");
            body?.GetComponentsInChildren(false, _heroShapes);
        }
        if (_hero == null) return false;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        // Every corner of every shape each frame: the camera's axes and each shape's matrix are worked out once.
        var view = new ScreenProjection(_view!, size);
        foreach (var s in _heroShapes)
        {
            if (!s.IsAlive || !s.Object.ActiveInHierarchy) continue;
            var world = s.Transform.LocalToWorld;
            for (var k = 0; k < 8; k++)
            {
                var corner = s.Offset + s.Size * 0.5f * new Vector3((k & 1) == 0 ? -1 : 1, (k & 2) == 0 ? -1 : 1, (k & 4) == 0 ? -1 : 1);
                if (view.Project(Vector3.Transform(corner, world)) is not { } p) continue;
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
        if (min.X > max.X) return false;
        box = PixelRect.FromCorners(min, max);
        return true;
    }

    private bool UnderInterface(in PixelRect box)
    {
        for (var i = 0; i < _clearCount; i++)
            if (Overlaps(box, _clearRects[i], settings!.ClearPadding)) return true;
        return false;
    }

    // The shown objects' rectangles, laid out once per placing rather than once per try.
    private void TakeClearRects()
    {
        _clearCount = 0;
        if (!_hintUp) return;
        var ui = Object.World.FindSystem<UiSystem>();
        if (ui == null) return;
        foreach (var obj in _clearOf)
            if (obj is { IsDestroyed: false, ActiveInHierarchy: true } && ui.TryGetWindowRect(obj, out var r)) _clearRects[_clearCount++] = r;
    }

    private static bool Overlaps(in PixelRect a, in PixelRect b, float pad) =>
        a.X < b.XMax + pad && a.XMax > b.X - pad && a.Y < b.YMax + pad && a.YMax > b.Y - pad;

    // The interface is made after the camera: its objects are looked up at the first number, once.
    private void FindObstacles()
    {
        if (!_clearOfFound)
        {
            _clearOfFound = true;
            var names = settings!.KeepClearOf;
            _clearOf = new SceneObject?[names.Count];
            _clearRects = new PixelRect[names.Count];
            for (var i = 0; i < names.Count; i++)
            {
                _clearOf[i] = FindByPath(names[i]);
                if (_clearOf[i] == null) Log.Write($"DamageNumbers on '{Object.Name}': no interface object '{names[i]}' to keep clear of");
            }
        }
        _hintUp = AnyHintUp();
    }

    private bool AnyHintUp()
    {
        foreach (var obj in _clearOf)
            if (obj is { IsDestroyed: false, ActiveInHierarchy: true }) return true;
        return false;
    }

    private static SceneObject? FindByPath(string path)
    {
        var slash = path.IndexOf('/');
        if (slash < 0) return Instances.FindByName(path);
        return Instances.FindByName(path[..slash])?.FindChild(path[(slash + 1)..]);
    }

    protected override void OnUpdate()
    {
        if (_slots.Length == 0) return;
        if (_view is { IsAlive: true }) HeroBox(Input.ScreenSize, out _);
        var dt = Time.DeltaTime;
        var rise = settings!.RiseSpeed * dt;
        // A hint that has just come up moves the numbers that would cover it.
        var hintCame = _clearOfFound && !_hintUp && AnyHintUp();
        if (_clearOfFound) _hintUp = AnyHintUp();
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
            slot.Risen += rise;
            if (hintCame) Place(slot);
            else obj.Transform.Position += new Vector3(0, rise, 0);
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
