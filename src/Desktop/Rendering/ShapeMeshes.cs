using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// One GPU mesh per shape kind, made once; capsules get one per height-to-width ratio (in steps),
/// because stretching one capsule would squash its round ends.
/// </summary>
public sealed class ShapeMeshes : IDisposable
{
    private const float CapsuleRatioStep = 0.05f;
    private const int CapsuleRatioBuckets = 400;
    private static readonly Matrix4x4 BaseToCentre = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);

    private readonly Mesh _box;
    private readonly Mesh _sphere;
    private readonly Mesh _cylinder;
    private readonly Mesh _cone;
    private readonly Mesh _plane;
    private readonly Dictionary<int, Mesh> _capsules = new();

    public ShapeMeshes()
    {
        _box = Raylib.GenMeshCube(1f, 1f, 1f);
        _sphere = Raylib.GenMeshSphere(0.5f, 16, 24);
        _cylinder = Raylib.GenMeshCylinder(0.5f, 1f, 24);
        _cone = Raylib.GenMeshCone(0.5f, 1f, 24);
        _plane = Raylib.GenMeshPlane(1f, 1f, 1, 1);
    }

    /// <summary>
    /// The mesh for a shape and the matrix that takes it to the shape's size in its object's frame.
    /// False when the size leaves nothing to draw.
    /// </summary>
    public bool TryGet(ShapeKind kind, Vector3 size, out Mesh mesh, out Matrix4x4 toSize)
    {
        switch (kind)
        {
            case ShapeKind.Box:
                mesh = _box;
                toSize = Matrix4x4.CreateScale(size);
                return size.X > 0 && size.Y > 0 && size.Z > 0;
            case ShapeKind.Sphere:
                mesh = _sphere;
                toSize = Matrix4x4.CreateScale(size.X);
                return size.X > 0;
            case ShapeKind.Cylinder:
            case ShapeKind.Cone:
                // Raylib builds these from the base up; the engine's stand centred.
                mesh = kind == ShapeKind.Cone ? _cone : _cylinder;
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
        Raylib.UnloadMesh(_cylinder);
        Raylib.UnloadMesh(_cone);
        Raylib.UnloadMesh(_plane);
        foreach (var m in _capsules.Values) Raylib.UnloadMesh(m);
        _capsules.Clear();
    }
}
