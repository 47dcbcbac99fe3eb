using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Objects;
using Engine.Rendering;

namespace Game.Feedback;

/// <summary>
/// Fades the hero's body while an enemy stands at or behind him as the camera sees it, or in reach just
/// before him, so an enemy that reached him never vanishes behind (or under) his body. Only the body's own shapes fade; the shadow and
/// the weapon trail keep theirs. Real time, and it changes nothing in the game's course.
/// </summary>
public sealed class HeroFade : Component
{
    public HeroFadeSettings? settings;
    /// <summary>The body whose shapes fade.</summary>
    public SceneObject? body;

    private readonly List<ShapeVisual> _shapes = new();
    private readonly List<byte> _alpha = new();
    private Transform? _camera;

    [NotContent] public float Opacity { get; private set; } = 1f;

    protected override void OnFirstRun()
    {
        body?.GetComponentsInChildren(false, _shapes);
        foreach (var s in _shapes) _alpha.Add(s.Color.A);
    }

    protected override void OnLateUpdate()
    {
        if (settings == null || _shapes.Count == 0) return;
        if (_camera is not { Object.IsDestroyed: false }) _camera = Instances.FindComponent<CameraView>()?.Transform;
        var target = EnemyBehind() ? settings.FadedAlpha : 1f;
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

    private bool EnemyBehind()
    {
        if (_camera == null) return false;
        var at = Transform.Position;
        var forward = _camera.Forward;
        var depth = Vector3.Dot(at - _camera.Position, forward);
        var limit = settings!.Radius * settings.Radius;
        var front = settings.FrontRadius * settings.FrontRadius;
        var enemies = Game.Enemies.EnemyRegistry.All;
        for (var i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (!e.IsAlive || !e.Object.ActiveInHierarchy || !e.Object.CompareTag("Enemy")) continue;
            var p = e.Transform.Position;
            var flat = new Vector2(p.X - at.X, p.Z - at.Z);
            var near = flat.LengthSquared();
            if (near > MathF.Max(limit, front) || MathF.Abs(Vector3.Dot(p - at, _camera.Right)) > settings.Lateral) continue;
            var behind = Vector3.Dot(p - _camera.Position, forward) >= depth - 0.2f;
            if (behind ? near <= limit : near <= front) return true;
        }
        return false;
    }
}
