using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// One GPU mesh per shape kind, made once; capsules get one per height-to-width ratio (in steps),
/// because stretching one capsule would squash its round ends. Spheres, cylinders and cones come in four levels of detail:
/// an eye a few pixels across cannot show the facets a near head would, and on software GL the
/// vertices, not the draw calls, are what a crowd costs.
/// </summary>
public sealed class ShapeMeshes : IDisposable
{
    private const float CapsuleRatioStep = 0.05f;
    private const int CapsuleRatioBuckets = 400;
    private static readonly Matrix4x4 BaseToCentre = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);

    private readonly Mesh _box;
    private readonly Mesh _sphere;
    private readonly Mesh _sphereMedium;
    private readonly Mesh _sphereCoarse;
    private readonly Mesh _sphereTiny;
    // Below these widths on screen, in pixels, a round shape takes the next coarser mesh.
    private const float FinePixels = 96f;
    private const float MediumPixels = 32f;
    private const float CoarsePixels = 10f;
    private readonly Mesh _cylinder;
    private readonly Mesh _cone;
    private readonly Mesh _cylinderMedium;
    private readonly Mesh _cylinderCoarse;
    private readonly Mesh _coneMedium;
    private readonly Mesh _coneCoarse;
    private readonly Mesh _cylinderTiny;
    private readonly Mesh _coneTiny;
    private readonly Mesh _plane;
    private readonly Dictionary<int, Mesh> _capsules = new();

    public ShapeMeshes()
    {
        _box = Raylib.GenMeshCube(1f, 1f, 1f);
        _sphere = Raylib.GenMeshSphere(0.5f, 16, 24);
        _sphereMedium = Raylib.GenMeshSphere(0.5f, 10, 16);
        _sphereCoarse = Raylib.GenMeshSphere(0.5f, 6, 10);
        _sphereTiny = Raylib.GenMeshSphere(0.5f, 4, 6);
        _cylinderTiny = Raylib.GenMeshCylinder(0.5f, 1f, 5);
        _coneTiny = Raylib.GenMeshCone(0.5f, 1f, 5);
        _cylinder = Raylib.GenMeshCylinder(0.5f, 1f, 24);
        _cone = Raylib.GenMeshCone(0.5f, 1f, 24);
        _cylinderMedium = Raylib.GenMeshCylinder(0.5f, 1f, 12);
        _cylinderCoarse = Raylib.GenMeshCylinder(0.5f, 1f, 8);
        _coneMedium = Raylib.GenMeshCone(0.5f, 1f, 12);
        _coneCoarse = Raylib.GenMeshCone(0.5f, 1f, 8);
        _plane = Raylib.GenMeshPlane(1f, 1f, 1, 1);
    }

    /// <summary>
    /// The mesh for a shape and the matrix that takes it to the shape's size in its object's frame.
    /// False when the size leaves nothing to draw.
    /// </summary>
    public bool TryGet(ShapeKind kind, Vector3 size, out Mesh mesh, out Matrix4x4 toSize) =>
        TryGet(kind, size, float.MaxValue, out mesh, out toSize);

    /// <summary>As above, for a shape about <paramref name="pixels"/> wide on screen.</summary>
    public bool TryGet(ShapeKind kind, Vector3 size, float pixels, out Mesh mesh, out Matrix4x4 toSize)
    {
        switch (kind)
        {
            case ShapeKind.Box:
                mesh = _box;
                toSize = Matrix4x4.CreateScale(size);
                return size.X > 0 && size.Y > 0 && size.Z > 0;
            case ShapeKind.Sphere:
                mesh = Detail(pixels, _sphere, _sphereMedium, _sphereCoarse, _sphereTiny);
                toSize = Matrix4x4.CreateScale(size.X);
                return size.X > 0;
            case ShapeKind.Cylinder:
            case ShapeKind.Cone:
                // Raylib builds these from the base up; the engine's stand centred.
                mesh = kind == ShapeKind.Cone ? Detail(pixels, _cone, _coneMedium, _coneCoarse, _coneTiny) : Detail(pixels, _cylinder, _cylinderMedium, _cylinderCoarse, _cylinderTiny);
                toSize = BaseToCentre * Matrix4x4.CreateScale(size.X, size.Y, size.X);
                return size.X > 0 && size.Y > 0;
            case ShapeKind.Plane:
                mesh = _plane;
                toSize = Matrix4x4.CreateScale(size.X, 1f, size.Z);
                return size.X > 0 && size.Z > 0;
            default:
                if (size.X <= 0 || size.Y <= 0)
                {
                    mesh = default;
                    toSize = default;
                    return false;
                }
                mesh = Capsule(size.Y / size.X);
                toSize = Matrix4x4.CreateScale(size.X);
                return true;
        }
    }

    private static Mesh Detail(float pixels, Mesh fine, Mesh medium, Mesh coarse, Mesh tiny) =>
        pixels >= FinePixels ? fine : pixels >= MediumPixels ? medium : pixels >= CoarsePixels ? coarse : tiny;

    private Mesh Capsule(float ratio)
    {
        var bucket = Math.Clamp((int)MathF.Round((ratio - 1f) / CapsuleRatioStep), 0, CapsuleRatioBuckets);
        if (!_capsules.TryGetValue(bucket, out var mesh))
        {
            mesh = CapsuleMesh.Generate(1f + bucket * CapsuleRatioStep);
            _capsules[bucket] = mesh;
        }
        return mesh;
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(_box);
        Raylib.UnloadMesh(_sphere);
        Raylib.UnloadMesh(_sphereMedium);
        Raylib.UnloadMesh(_sphereCoarse);
        Raylib.UnloadMesh(_sphereTiny);
        Raylib.UnloadMesh(_cylinderTiny);
        Raylib.UnloadMesh(_coneTiny);
        Raylib.UnloadMesh(_cylinder);
        Raylib.UnloadMesh(_cone);
        Raylib.UnloadMesh(_cylinderMedium);
        Raylib.UnloadMesh(_cylinderCoarse);
        Raylib.UnloadMesh(_coneMedium);
        Raylib.UnloadMesh(_coneCoarse);
        Raylib.UnloadMesh(_plane);
        foreach (var m in _capsules.Values) Raylib.UnloadMesh(m);
        _capsules.Clear();
    }
}
