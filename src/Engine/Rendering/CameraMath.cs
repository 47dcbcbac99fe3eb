using System.Numerics;
using Engine.Loop;
using Engine.Objects;

namespace Engine.Rendering;

/// <summary>Camera rays for pointer positions (window pixels, y up), matching how the window projects.</summary>
public static class CameraMath
{
    /// <summary>The first active, enabled camera of the world (in the order they were made), or null.</summary>
    public static CameraView? MainCamera(World world)
    {
        var cameras = CameraView.All;
        for (var i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.Object.World == world && c.IsActiveAndEnabled) return c;
        }
        return null;
    }

    /// <summary>The world ray through a pointer position; the camera looks along its +Z with +X to the right.</summary>
    public static (Vector3 origin, Vector3 direction) PointerRay(CameraView camera, Vector2 pointer, Vector2 screenSize)
    {
        var w = MathF.Max(screenSize.X, 1f);
        var h = MathF.Max(screenSize.Y, 1f);
        var nx = pointer.X / w * 2f - 1f;
        var ny = pointer.Y / h * 2f - 1f;
        var rotation = camera.Transform.Rotation;
        var position = camera.ViewPosition;
        if (camera.Orthographic)
        {
            var top = camera.OrthographicSize;
            var offset = new Vector3(nx * top * w / h, ny * top, 0f);
            return (position + Vector3.Transform(offset, rotation), Vector3.Transform(Vector3.UnitZ, rotation));
        }
        var t = MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathF.PI / 360f);
        var local = Vector3.Normalize(new Vector3(nx * t * w / h, ny * t, 1f));
        return (position, Vector3.Transform(local, rotation));
    }

    /// <summary>
    /// Where a world point shows in the window (pixels, y up): the inverse of <see cref="PointerRay"/>.
    /// Null when the point is behind the camera or the window has no size.
    /// </summary>
    public static Vector2? WorldToPointer(CameraView camera, Vector3 point, Vector2 screenSize) =>
        new ScreenProjection(camera, screenSize).Project(point);
}

/// <summary>
/// A camera's view of the window as it stands now, for many points in a row: <see cref="CameraMath.WorldToPointer"/>
/// works the camera's axes out for each point, which is most of its cost.
/// </summary>
public readonly struct ScreenProjection
{
    private readonly Vector3 _eye, _right, _up, _forward;
    private readonly Vector2 _size;
    private readonly float _aspect, _half, _focal, _near;
    private readonly bool _orthographic;

    public ScreenProjection(CameraView camera, Vector2 screenSize)
    {
        _size = screenSize;
        if (screenSize.X <= 0 || screenSize.Y <= 0) return;
        var t = camera.Transform;
        _eye = camera.ViewPosition;
        _right = t.Right;
        _up = t.Up;
        _forward = t.Forward;
        _aspect = screenSize.X / screenSize.Y;
        _orthographic = camera.Orthographic;
        _half = MathF.Max(camera.OrthographicSize, 1e-6f);
        _near = camera.Near;
        _focal = 1f / MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathF.PI / 360f);
    }

    /// <summary>Where <paramref name="point"/> shows (pixels, y up); null behind the camera or in a window of no size.</summary>
    public Vector2? Project(Vector3 point)
    {
        if (_size.X <= 0 || _size.Y <= 0) return null;
        var d = point - _eye;
        var x = Vector3.Dot(d, _right);
        var y = Vector3.Dot(d, _up);
        var z = Vector3.Dot(d, _forward);
        float nx, ny;
        if (_orthographic)
        {
            nx = x / (_half * _aspect);
            ny = y / _half;
        }
        else
        {
            if (z <= _near) return null;
            nx = x * _focal / (_aspect * z);
            ny = y * _focal / z;
        }
        return new Vector2((nx + 1f) * 0.5f * _size.X, (ny + 1f) * 0.5f * _size.Y);
    }
}
