using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;

namespace Game.Feedback;

/// <summary>
/// Keeps the hero's spot and every enemy path in the battle camera's view for the window's shape:
/// refits when the window's proportions change. The scene's own camera pose and field of view are
/// the starting point and are kept whenever everything fits in them. It then slides up or down its view,
/// and steps back if it must, while any road's spawn or end would sit under the interface objects the
/// settings name.
/// </summary>
public sealed class CameraFraming : Component
{
    public CameraFramingSettings? settings;

    private readonly List<Vector3> _points = new();
    // Where roads begin and end, standing height included: the places that must not hide under the interface.
    private readonly List<Vector3> _roadEnds = new();
    private readonly List<SceneObject> _clearOf = new();
    private CameraView? _camera;
    private Vector3 _basePosition;
    private float _baseFov;
    private float _aspect = -1;

    /// <summary>How far the camera stands back from its place in the scene now.</summary>
    [NotContent] public float PullBack { get; private set; }

    protected override void OnFirstRun()
    {
        _camera = GetComponent<CameraView>() ?? Instances.FindComponent<CameraView>();
        if (_camera == null || settings == null) return;
        _basePosition = _camera.Transform.Position;
        _baseFov = _camera.FieldOfView;
        CollectPoints();
        Refit();
    }

    protected override void OnLateUpdate() => Refit();

    private void CollectPoints()
    {
        _points.Clear();
        _roadEnds.Clear();
        var up = new Vector3(0, settings!.UnitHeight, 0);
        foreach (var path in Instances.FindComponents<PathEnemyes>())
        {
            foreach (var point in path.pathPoints)
                if (point != null) AddStanding(point.Position, up);
            if (path.pathPoints.Count == 0 || path.pathPoints[0] == null || path.pathPoints[^1] == null) continue;
            foreach (var end in new[] { path.pathPoints[0].Position, path.pathPoints[^1].Position })
            {
                _roadEnds.Add(end);
                _roadEnds.Add(end + up);
            }
        }
        _clearOf.Clear();
        foreach (var name in settings.KeepClearOf)
        {
            var obj = FindByPath(name);
            if (obj == null) Log.Write($"CameraFraming on '{Object.Name}': no interface object '{name}' to keep the roads clear of");
            else _clearOf.Add(obj);
        }
        foreach (var name in settings.Points)
        {
            var obj = Instances.FindByName(name);
            if (obj == null) Log.Write($"CameraFraming on '{Object.Name}': no object '{name}' to keep in view");
            else AddStanding(obj.Transform.Position, up);
        }
    }

    private void AddStanding(Vector3 ground, Vector3 up)
    {
        _points.Add(ground);
        if (up != Vector3.Zero) _points.Add(ground + up);
    }

    private void Refit()
    {
        if (_camera is not { IsAlive: true } || settings == null || _camera.Orthographic) return;
        var size = Input.ScreenSize;
        if (size.X <= 0 || size.Y <= 0) return;
        var aspect = size.X / size.Y;
        if (aspect == _aspect) return;
        _aspect = aspect;
        var t = _camera.Transform;
        var margins = new CameraFit.Margins(settings.MarginSide, settings.MarginTop, settings.MarginBottom);
        var (fov, back) = CameraFit.Fit(_basePosition, t.Rotation, _points, aspect, _baseFov, settings.MaxFieldOfView, margins);
        _camera.FieldOfView = fov;
        Shift = 0;
        var fitted = _basePosition - t.Forward * back;
        t.Position = fitted;
        PullBack = back;
        if (!UnderInterface(size)) return;
        // Nearest first: a small slide up or down the view keeps the battle large; stepping back shrinks it.
        var up = t.Up;
        for (var extra = 0f; extra <= settings.MaxClearPullBack + 1e-4f; extra += settings.ClearStep)
        {
            for (var k = 0; k <= 2 * (int)(settings.MaxClearShift / settings.ClearStep); k++)
            {
                var shift = (k + 1) / 2 * settings.ClearStep * (k % 2 == 0 ? -1 : 1);
                t.Position = fitted - t.Forward * extra + up * shift;
                if (!UnderInterface(size) && AllOnScreen(size))
                {
                    PullBack = back + extra;
                    Shift = shift;
                    return;
                }
            }
        }
        t.Position = fitted - t.Forward * settings.MaxClearPullBack;
        PullBack = back + settings.MaxClearPullBack;
    }

    /// <summary>How far the camera slid up (or down, below 0) its view to keep the roads' ends clear of the interface.</summary>
    [NotContent] public float Shift { get; private set; }

    private bool AllOnScreen(Vector2 size)
    {
        foreach (var p in _points)
            if (CameraMath.WorldToPointer(_camera!, p, size) is not { } at || at.X < 0 || at.Y < 0 || at.X > size.X || at.Y > size.Y) return false;
        return true;
    }

    // "BattleHud/SkillsPanel": a root object by name, then its children by path.
    private static SceneObject? FindByPath(string path)
    {
        var slash = path.IndexOf('/');
        if (slash < 0) return Instances.FindByName(path);
        return Instances.FindByName(path[..slash])?.FindChild(path[(slash + 1)..]);
    }

    /// <summary>Whether a road's spawn or end shows under one of the interface objects now.</summary>
    public bool UnderInterface(Vector2 size)
    {
        if (_clearOf.Count == 0 || _camera == null) return false;
        var ui = Object.World.FindSystem<UiSystem>();
        if (ui == null) return false;
        var pad = settings!.ClearPadding;
        foreach (var obj in _clearOf)
        {
            if (obj.IsDestroyed || !obj.ActiveInHierarchy || !ui.TryGetWindowRect(obj, out var r)) continue;
            foreach (var p in _roadEnds)
            {
                if (CameraMath.WorldToPointer(_camera, p, size) is not { } at) continue;
                if (at.X >= r.X - pad && at.X <= r.XMax + pad && at.Y >= r.Y - pad && at.Y <= r.YMax + pad) return true;
            }
        }
        return false;
    }
}
