using System.Numerics;
using Engine.Loop;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// Draws every active shape with the camera's light, solid ones first, then see-through ones far to near,
/// then the particles. System.Numerics matrices are row-vector; Raylib reads the transpose.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly World _world;
    private readonly ShapeMeshes _meshes = new();
    private readonly ShapeShader _shader = new();
    private readonly ParticleRenderer _particles;
    private readonly List<ShapeVisual> _shapes = new();
    private readonly List<(float Distance, ShapeVisual Shape)> _seeThrough = new();
    private static readonly Comparison<(float Distance, ShapeVisual Shape)> FarFirst = static (a, b) => b.Distance.CompareTo(a.Distance);

    public SceneRenderer(World world)
    {
        _world = world;
        _particles = new ParticleRenderer();
    }

    private float _pixelScale = 1f;

    /// <param name="pixelScale">The render scale: a smaller picture shows each shape over fewer pixels, so coarser meshes do.</param>
    public void Draw(CameraRig rig, float pixelScale)
    {
        _pixelScale = pixelScale;
        var cam = rig.Camera!;
        // Any camera works for BeginMode3D: it only saves the matrices; ours replace them right after.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(rig.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(rig.View));
        Rlgl.SetCullFace(CullFront);

        _shader.SetLight(cam.LightDirection, cam.LightColor.ToVector3(), cam.Ambient.ToVector3());
        _shapes.Clear();
        _world.FindComponents(false, _shapes);
        _seeThrough.Clear();
        for (var i = 0; i < _shapes.Count; i++)
        {
            var s = _shapes[i];
            if (!s.Enabled || s.Color.A == 0) continue;
            if (s.Color.A < 255)
            {
                _seeThrough.Add((Vector3.DistanceSquared(s.Transform.Position, rig.Position), s));
                continue;
            }
            DrawShape(s, rig);
        }
        _seeThrough.Sort(FarFirst);
        for (var i = 0; i < _seeThrough.Count; i++) DrawShape(_seeThrough[i].Shape, rig);

        Rlgl.SetCullFace(CullBack);
        _particles.Draw(_world, rig);
        Raylib.EndMode3D();
        _shapes.Clear();
        _seeThrough.Clear();
    }

    private void DrawShape(ShapeVisual s, CameraRig rig)
    {
        var pixels = s.Shape is ShapeKind.Sphere or ShapeKind.Cylinder or ShapeKind.Cone ? rig.PixelsAcross(s.Transform.Position, s.Size.X * s.Transform.LossyScale.X) * _pixelScale : float.MaxValue;
        if (!_meshes.TryGet(s.Shape, s.Size, pixels, out var mesh, out var toSize)) return;
        var model = toSize * Matrix4x4.CreateTranslation(s.Offset) * s.Transform.LocalToWorld;
        _shader.Prepare(s.Color.ToRaylib(), s.Unlit);
        Raylib.DrawMesh(mesh, _shader.Material, Matrix4x4.Transpose(model));
    }

    public void Dispose()
    {
        _particles.Dispose();
        _shader.Dispose();
        _meshes.Dispose();
    }
}
