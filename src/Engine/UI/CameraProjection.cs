using System.Numerics;
using Engine.Loop;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The headless stand-in for the window's projection: the first active camera, looking along its
/// forward axis, with its right axis to the right of the window. Window pixels, y up.
/// </summary>
internal sealed class CameraProjection
{
    private CameraView? _camera;
    private bool _looked;

    /// <summary>Forgets the camera found for the last layout; the next projection looks again.</summary>
    public void Invalidate() => _looked = false;

    public Vector2? Project(World world, Vector2 window, Vector3 point)
    {
        if (!_looked)
        {
            _looked = true;
            if (_camera == null || !_camera.IsAlive || !_camera.IsActiveAndEnabled) _camera = world.FindComponent<CameraView>();
        }
        return _camera == null ? null : Project(_camera, window, point);
    }

    public static Vector2? Project(CameraView camera, Vector2 window, Vector3 point) =>
        CameraMath.WorldToPointer(camera, point, window);
}
