using System.Numerics;
using Engine;
using Engine.Objects;
using Engine.Rendering;

namespace Game.Feedback;

/// <summary>
/// A body's fade in and out while it hides what the player must see: its shapes' opacity moves towards the faded one
/// while its owner says it hides something, and back once it has not for a moment. The hero's and the bosses' fades.
/// </summary>
public sealed class SightFade
{
    private readonly List<ShapeVisual> _shapes = new();
    private readonly List<byte> _alpha = new();
    private Transform? _camera;
    private float _heldUntil = float.NegativeInfinity;

    public float Opacity { get; private set; } = 1f;

    /// <summary>The body's lines of sight, for its owner's check.</summary>
    public SightLines Sight { get; } = new();

    public void Collect(SceneObject body)
    {
        body.GetComponentsInChildren(false, _shapes);
        foreach (var s in _shapes) _alpha.Add(s.Color.A);
        Sight.Collect(body);
    }

    /// <summary>Where the camera looks from this frame; false without one.</summary>
    public bool Eye(out Vector3 eye)
    {
        if (_camera is not { Object.IsDestroyed: false }) _camera = Instances.FindComponent<CameraView>()?.Transform;
        eye = _camera?.Object.GetComponent<CameraView>()?.ViewPosition ?? default;
        return _camera != null;
    }

    /// <summary>One frame: <paramref name="hides"/> says whether the body hides something now.</summary>
    public void Step(SightFadeSettings settings, bool hides)
    {
        if (_shapes.Count == 0) return;
        var now = Time.RealTime;
        if (hides) _heldUntil = now + settings.HoldSeconds;
        var target = now < _heldUntil ? settings.FadedAlpha : 1f;
        if (Opacity == target) return;
        var step = settings.Speed * Time.UnscaledDeltaTime;
        Opacity = Opacity < target ? MathF.Min(target, Opacity + step) : MathF.Max(target, Opacity - step);
        for (var i = 0; i < _shapes.Count; i++)
        {
            var s = _shapes[i];
            if (!s.IsAlive) continue;
            s.Color = s.Color.WithAlpha(_alpha[i] / 255f * Opacity);
        }
    }
}
