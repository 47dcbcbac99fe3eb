using System.Numerics;
using Engine.Loop;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// Draws every active shape with the camera's light and fog: solid ones first, then patterned ones (the ground, last
/// of the solid ones, so the pixels the crowd covers are never worked out), then see-through ones far to near, then
/// the particles. System.Numerics matrices are row-vector; Raylib reads the transpose.
/// Solid shapes that share a mesh, colour and lighting are drawn together in one instanced draw: a crowd is
/// thousands of the same few limbs, and on software GL each draw call costs as much as its triangles.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly World _world;
    private readonly ShapeMeshes _meshes = new();
    private readonly ShapeShader _shader = new(ShapeShading.Single);
    private readonly ShapeShader _instanced = new(ShapeShading.Instanced);
    private readonly ShapeShader _patterned = new(ShapeShading.Patterned);
    // Fewer copies than this are drawn one by one: an instanced draw fills a buffer for its matrices first.
    private const int InstancedFrom = 4;
    private readonly Dictionary<(uint Vao, uint Color, bool Unlit), int> _groupOf = new();
    private readonly List<ShapeGroup> _groups = new();
    private int _groupsUsed;
    private readonly ParticleRenderer _particles;
    private readonly List<ShapeVisual> _shapes = new();
    private readonly List<ShapeVisual> _patternedShapes = new();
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

        _shader.SetScene(cam);
        _instanced.SetScene(cam);
        _patterned.SetScene(cam);
        _groupOf.Clear();
        _groupsUsed = 0;
        _shapes.Clear();
        _world.FindComponents(false, _shapes);
        _seeThrough.Clear();
        for (var i = 0; i < _shapes.Count; i++)
        {
            var s = _shapes[i];
            if (!s.Enabled || s.Color.A == 0) continue;
            if (s.Pattern != null && s.Color.A == 255)
            {
                _patternedShapes.Add(s);
                continue;
            }
            if (s.Color.A < 255)
            {
                _seeThrough.Add((Vector3.DistanceSquared(s.Transform.Position, rig.Position), s));
                continue;
            }
            Collect(s, rig);
        }
        DrawGroups();
        for (var i = 0; i < _patternedShapes.Count; i++) DrawPatterned(_patternedShapes[i]);
        _patternedShapes.Clear();
        _seeThrough.Sort(FarFirst);
        for (var i = 0; i < _seeThrough.Count; i++) DrawShape(_seeThrough[i].Shape, rig);

        Rlgl.SetCullFace(CullBack);
        _particles.Draw(_world, rig);
        Raylib.EndMode3D();
        _shapes.Clear();
        _seeThrough.Clear();
    }

    private void Collect(ShapeVisual s, CameraRig rig)
    {
        var pixels = s.Shape is ShapeKind.Sphere or ShapeKind.Cylinder or ShapeKind.Cone ? rig.PixelsAcross(s.Transform.Position, s.Size.X * s.Transform.LossyScale.X) * _pixelScale : float.MaxValue;
        if (!_meshes.TryGet(s.Shape, s.Size, pixels, out var mesh, out var toSize)) return;
        var model = toSize * Matrix4x4.CreateTranslation(s.Offset) * s.Transform.LocalToWorld;
        var color = s.Color.ToRaylib();
        var key = (mesh.VaoId, (uint)(color.R | color.G << 8 | color.B << 16 | color.A << 24), s.Unlit);
        if (!_groupOf.TryGetValue(key, out var index))
        {
            index = _groupsUsed++;
            if (index == _groups.Count) _groups.Add(new ShapeGroup());
            _groups[index].Reset(mesh, color, s.Unlit);
            _groupOf[key] = index;
        }
        _groups[index].Models.Add(Matrix4x4.Transpose(model));
    }

    private unsafe void DrawGroups()
    {
        for (var g = 0; g < _groupsUsed; g++)
        {
            var group = _groups[g];
            var models = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(group.Models);
            if (models.Length < InstancedFrom)
            {
                _shader.Prepare(group.Color, group.Unlit);
                for (var i = 0; i < models.Length; i++) Raylib.DrawMesh(group.Mesh, _shader.Material, models[i]);
            }
            else
            {
                _instanced.Prepare(group.Color, group.Unlit);
                fixed (Matrix4x4* p = models) Raylib.DrawMeshInstanced(group.Mesh, _instanced.Material, p, models.Length);
            }
            group.Models.Clear();
        }
    }

    private sealed class ShapeGroup
    {
        public Mesh Mesh;
        public Raylib_cs.Color Color;
        public bool Unlit;
        public readonly List<Matrix4x4> Models = new();

        public void Reset(Mesh mesh, Raylib_cs.Color color, bool unlit)
        {
            Mesh = mesh;
            Color = color;
            Unlit = unlit;
            Models.Clear();
        }
    }

    private void DrawShape(ShapeVisual s, CameraRig rig)
    {
        var pixels = s.Shape is ShapeKind.Sphere or ShapeKind.Cylinder or ShapeKind.Cone ? rig.PixelsAcross(s.Transform.Position, s.Size.X * s.Transform.LossyScale.X) * _pixelScale : float.MaxValue;
        if (!_meshes.TryGet(s.Shape, s.Size, pixels, out var mesh, out var toSize)) return;
        var model = toSize * Matrix4x4.CreateTranslation(s.Offset) * s.Transform.LocalToWorld;
        _shader.Prepare(s.Color.ToRaylib(), s.Unlit);
        Raylib.DrawMesh(mesh, _shader.Material, Matrix4x4.Transpose(model));
    }

    private void DrawPatterned(ShapeVisual s)
    {
        if (!_meshes.TryGet(s.Shape, s.Size, float.MaxValue, out var mesh, out var toSize)) return;
        var model = toSize * Matrix4x4.CreateTranslation(s.Offset) * s.Transform.LocalToWorld;
        _patterned.Prepare(s.Color.ToRaylib(), s.Unlit);
        _patterned.PreparePattern(s.Pattern!);
        Raylib.DrawMesh(mesh, _patterned.Material, Matrix4x4.Transpose(model));
    }

    public void Dispose()
    {
        _particles.Dispose();
        _patterned.Dispose();
        _shader.Dispose();
        _instanced.Dispose();
        _meshes.Dispose();
    }
}
