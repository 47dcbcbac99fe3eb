using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Objects;
using Engine.Rendering;

namespace Game.Feedback;

/// <summary>
/// Keeps the hero's spot and every enemy path in the battle camera's view for the window's shape:
/// refits when the window's proportions change. The scene's own camera pose and field of view are
/// the starting point and are kept whenever everything fits in them.
/// </summary>
public sealed class CameraFraming : Component
{
    public CameraFramingSettings? settings;

    private readonly List<Vector3> _points = new();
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
        var up = new Vector3(0, settings!.UnitHeight, 0);
        foreach (var path in Instances.FindComponents<PathEnemyes>())
            foreach (var point in path.pathPoints)
                if (point != null) AddStanding(point.Position, up);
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
        PullBack = back;
        t.Position = _basePosition - t.Forward * back;
    }
}
