using System.Numerics;
using Engine.Loop;
using Engine.Rendering;

namespace Desktop.Rendering;

/// <summary>
/// View and projection of the scene's first active camera, in System.Numerics' row-vector form.
/// The engine's frame is left-handed (+X right, +Y up, +Z forward); OpenGL's view space looks down -Z,
/// so the view matrix mirrors Z. That mirror flips triangle winding, which the renderer answers by culling front faces.
/// </summary>
public sealed class CameraRig
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);
    private readonly World _world;
    private readonly List<CameraView> _cameras = new();
    private long _frame = -1;

    public CameraRig(World world) => _world = world;

    public CameraView? Camera { get; private set; }
    public Matrix4x4 View { get; private set; } = Matrix4x4.Identity;
    public Matrix4x4 Projection { get; private set; } = Matrix4x4.Identity;
    public Matrix4x4 ViewProjection { get; private set; } = Matrix4x4.Identity;
    public Vector3 Position { get; private set; }
    public Vector3 Right { get; private set; } = Vector3.UnitX;
    public Vector3 Up { get; private set; } = Vector3.UnitY;
    public Vector2 ScreenSize { get; private set; } = new(1280, 720);

    /// <summary>The window size projections use until the next refresh (the host sets it before each frame runs).</summary>
    public void SetScreenSize(Vector2 screenSize) => ScreenSize = screenSize;

    /// <summary>Finds the camera and rebuilds the matrices for a window of this size.</summary>
    public void Refresh(Vector2 screenSize)
    {
        _frame = _world.Clock.FrameCount;
        ScreenSize = screenSize;
        Camera = FirstEnabledCamera();
        if (Camera == null) return;
        var t = Camera.Transform;
        var rotation = t.Rotation;
        Position = Camera.ViewPosition;
        Right = Vector3.Transform(Vector3.UnitX, rotation);
        Up = Vector3.Transform(Vector3.UnitY, rotation);
        var cameraToWorld = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(Position);
        Matrix4x4.Invert(cameraToWorld, out var worldToCamera);
        View = worldToCamera * MirrorZ;
        Projection = BuildProjection(Camera, screenSize.Y > 0 ? screenSize.X / screenSize.Y : 1f);
        ViewProjection = View * Projection;
    }

    private CameraView? FirstEnabledCamera()
    {
        _cameras.Clear();
        _world.FindComponents(false, _cameras);
        CameraView? found = null;
        for (var i = 0; i < _cameras.Count && found == null; i++)
            if (_cameras[i].Enabled) found = _cameras[i];
        _cameras.Clear();
        return found;
    }

    /// <summary>Where a world point shows in the window: pixels, origin bottom-left, y up like the pointer; null behind the camera.</summary>
    public Vector2? WorldToPointer(Vector3 world) => WorldToWindow(world) is { } p ? new Vector2(p.X, ScreenSize.Y - p.Y) : null;

    /// <summary>Where a world point shows in the window: pixels, origin top-left, y down like the draw list; null behind the camera.</summary>
    public Vector2? WorldToWindow(Vector3 world)
    {
        // Game code may ask during the frame, before the renderer has looked for the camera.
        if (_frame != _world.Clock.FrameCount) Refresh(ScreenSize);
        if (Camera == null) return null;
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjection);
        if (clip.W <= 1e-6f) return null;
        var nx = clip.X / clip.W;
        var ny = clip.Y / clip.W;
        return new Vector2((nx + 1f) * 0.5f * ScreenSize.X, (1f - ny) * 0.5f * ScreenSize.Y);
    }

    /// <summary>About how many pixels tall something <paramref name="size"/> across shows at <paramref name="at"/>.</summary>
    public float PixelsAcross(Vector3 at, float size)
    {
        var perUnit = Projection.M22 * ScreenSize.Y * 0.5f;
        if (Camera is { Orthographic: true }) return size * perUnit;
        return size * perUnit / MathF.Max(Vector3.Distance(at, Position), 1e-3f);
    }

    /// <summary>An OpenGL projection (depth -1..1) in row-vector form.</summary>
    public static Matrix4x4 BuildProjection(CameraView cam, float aspect)
    {
        var near = MathF.Max(cam.Near, 1e-4f);
        var far = MathF.Max(cam.Far, near + 1e-3f);
        var m = new Matrix4x4();
        if (cam.Orthographic)
        {
            var top = MathF.Max(cam.OrthographicSize, 1e-4f);
            var right = top * aspect;
            m.M11 = 1f / right;
            m.M22 = 1f / top;
            m.M33 = -2f / (far - near);
            m.M43 = -(far + near) / (far - near);
            m.M44 = 1f;
            return m;
        }
        var f = 1f / MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * MathF.PI / 360f);
        m.M11 = f / aspect;
        m.M22 = f;
        m.M33 = (far + near) / (near - far);
        m.M34 = -1f;
        m.M43 = 2f * far * near / (near - far);
        return m;
    }
}
