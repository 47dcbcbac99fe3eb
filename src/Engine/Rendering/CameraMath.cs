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
    public static Vector2? WorldToPointer(CameraView camera, Vector3 point, Vector2 screenSize)
    {
        if (screenSize.X <= 0 || screenSize.Y <= 0) return null;
        var t = camera.Transform;
        var d = point - camera.ViewPosition;
        var x = Vector3.Dot(d, t.Right);
        var y = Vector3.Dot(d, t.Up);
        var z = Vector3.Dot(d, t.Forward);
        var aspect = screenSize.X / screenSize.Y;
        float nx, ny;
        if (camera.Orthographic)
        {
            var half = MathF.Max(camera.OrthographicSize, 1e-6f);
            nx = x / (half * aspect);
            ny = y / half;
        }
        else
        {
            if (z <= camera.Near) return null;
            var f = 1f / MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathF.PI / 360f);
            nx = x * f / (aspect * z);
            ny = y * f / z;
        }
        return new Vector2((nx + 1f) * 0.5f * screenSize.X, (ny + 1f) * 0.5f * screenSize.Y);
    }
}
