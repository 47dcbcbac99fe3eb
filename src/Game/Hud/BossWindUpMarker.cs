using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;

namespace Game.Hud;

/// <summary>
/// A pulsing mark over the boss while it winds up a strike, shown from its wind-up event to the next phase: above the
/// boss's head, or, where that is off the screen or under the interface, at the nearest free place with an arrow
/// pointing at the boss. Only what is drawn; the battle never reads it, so replays stay exact.
/// </summary>
public sealed class BossWindUpMarker : Component
{
    public BossWindUpSettings? settings;
    /// <summary>The mark, a child of this component's full-screen object.</summary>
    public UiRect? marker;
    /// <summary>The arrow, a child of the mark.</summary>
    public UIText? arrow;

    private readonly List<SceneObject> _clearOf = new();
    private Action<BossPhase>? _onPhase;
    private Action? _onDeath;
    private BossController? _boss;
    private Canvas? _canvas;
    private float _shownAt;

    /// <summary>Whether the mark stands away from the boss's head with its arrow pointing at the boss.</summary>
    [NotContent] public bool Pointing { get; private set; }

    protected override void OnCreate()
    {
        _onPhase = HandlePhase;
        _onDeath = Hide;
    }

    protected override void OnFirstRun()
    {
        Hide();
        _canvas = Object.GetComponentInParent<Canvas>();
        if (settings == null) return;
        foreach (var path in settings.KeepClearOf)
        {
            var slash = path.IndexOf('/');
            var obj = slash < 0 ? Instances.FindByName(path) : Instances.FindByName(path[..slash])?.FindChild(path[(slash + 1)..]);
            if (obj == null) Log.Write($"BossWindUpMarker on '{Object.Name}': no interface object '{path}' to keep clear of");
            else _clearOf.Add(obj);
        }
    }

    protected override void OnDestroyed() => Follow(null);

    protected override void OnLateUpdate()
    {
        var current = BossController.Current;
        if (current != _boss) Follow(current);
        if (marker == null || !marker.Object.ActiveSelf) return;
        if (_boss is not { IsAlive: true, IsDead: false })
        {
            Hide();
            return;
        }
        Place(_boss);
    }

    private void Follow(BossController? boss)
    {
        if (_boss != null)
        {
            _boss.OnPhase -= _onPhase;
            _boss.OnDeath -= _onDeath;
        }
        _boss = boss;
        Hide();
        if (boss == null) return;
        boss.OnPhase += _onPhase;
        boss.OnDeath += _onDeath;
        if (boss.Phase == BossPhase.WindUp) Show();
    }

    private void HandlePhase(BossPhase phase)
    {
        if (phase == BossPhase.WindUp) Show();
        else Hide();
    }

    private void Show()
    {
        if (marker == null) return;
        marker.Object.SetActive(true);
        _shownAt = Time.RealTime;
        if (_boss != null) Place(_boss);
    }

    private void Hide()
    {
        marker?.Object.SetActive(false);
        Pointing = false;
    }

    private void Place(BossController boss)
    {
        var s = settings;
        var ui = Object.World.FindSystem<UiSystem>();
        var camera = CameraMath.MainCamera(Object.World);
        if (s == null || marker == null || ui == null || camera == null || !ui.TryGetWindowRect(Object, out var area) || area.Width <= 0) return;
        // Window pixels per reference pixel, as the battle interface's canvas lays it out.
        var scale = _canvas?.ScaleFor(Input.ScreenSize) ?? area.Height / 1080f;
        var half = marker.SizeDelta * (scale * 0.5f);
        var head = CameraMath.WorldToPointer(camera, boss.Transform.Position + Vector3.UnitY * s.Height, Input.ScreenSize);
        // Behind the camera: towards the bottom edge, where the boss is nearest.
        var target = head ?? new Vector2(area.Center.X, area.Y - area.Height);
        var wanted = target + new Vector2(0, s.Lift * scale + half.Y);
        var at = Clamp(wanted, area, half, s.Margin * scale);
        var pad = s.ClearPadding * scale;
        for (var pass = 0; pass < 2; pass++)
            foreach (var obj in _clearOf)
            {
                if (obj.IsDestroyed || !obj.ActiveInHierarchy || !ui.TryGetWindowRect(obj, out var r)) continue;
                if (at.X + half.X <= r.X - pad || at.X - half.X >= r.XMax + pad || at.Y + half.Y <= r.Y - pad || at.Y - half.Y >= r.YMax + pad) continue;
                // Out below an object of the upper half, above one of the lower half.
                at.Y = r.Center.Y > area.Center.Y ? r.Y - pad - half.Y : r.YMax + pad + half.Y;
                at = Clamp(at, area, half, s.Margin * scale);
            }
        marker.AnchorMin = marker.AnchorMax = new Vector2((at.X - area.X) / area.Width, (at.Y - area.Y) / area.Height);
        marker.AnchoredPosition = Vector2.Zero;
        var pulse = 1f + s.PulseScale * MathF.Sin((Time.RealTime - _shownAt) / s.PulsePeriod * MathF.Tau);
        marker.Transform.LocalScale = new Vector3(pulse, pulse, 1f);
        // Off its place above the head (or the head off the screen): the arrow says where the boss is.
        var toBoss = target - at;
        Pointing = head == null || Vector2.Distance(at, wanted) > half.Y || !Inside(target, area);
        if (arrow == null) return;
        arrow.Object.SetActive(Pointing);
        if (!Pointing) return;
        var sideways = MathF.Abs(toBoss.X) > MathF.Abs(toBoss.Y);
        arrow.Text = sideways ? toBoss.X < 0 ? s.ArrowLeft : s.ArrowRight : toBoss.Y < 0 ? s.ArrowDown : s.ArrowUp;
        if (arrow.Object.GetComponent<UiRect>() is { } r2)
        {
            var out2 = marker.SizeDelta * 0.5f + r2.SizeDelta * 0.5f;
            r2.AnchoredPosition = sideways ? new Vector2(MathF.Sign(toBoss.X) * out2.X, 0) : new Vector2(0, MathF.Sign(toBoss.Y) * out2.Y);
        }
    }

    private static Vector2 Clamp(Vector2 at, PixelRect area, Vector2 half, float margin) => new(
        Math.Clamp(at.X, area.X + margin + half.X, MathF.Max(area.X + margin + half.X, area.XMax - margin - half.X)),
        Math.Clamp(at.Y, area.Y + margin + half.Y, MathF.Max(area.Y + margin + half.Y, area.YMax - margin - half.Y)));

    private static bool Inside(Vector2 p, PixelRect r) => p.X >= r.X && p.X <= r.XMax && p.Y >= r.Y && p.Y <= r.YMax;
}
