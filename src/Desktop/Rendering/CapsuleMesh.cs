/*
 * Builds a capsule as a grid of rings running from the top pole to the bottom pole, then uploads
 * it to the GPU. The first loop writes position, normal and texture coordinate for each vertex,
 * and the second joins neighbouring rings with two triangles per cell. ShapeMeshes calls it once
 * per ratio step, keeps the mesh and unloads it.
 */
using System.Numerics;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>A capsule of diameter 1 and the given total height, centred on the origin, along Y.</summary>
public static class CapsuleMesh
{
    private const int Slices = 24;
    private const int CapRings = 8;

    public static Mesh Generate(float height)
    {
        // Below 1 the two caps would overlap; at exactly 1, half is 0 and the result is a sphere.
        height = MathF.Max(height, 1f);
        const float radius = 0.5f;
        var half = (height - 1f) * 0.5f;
        // The equator is written twice, as rings 8 and 9, and the cells between them form the
        // straight side.
        const int rings = 2 * (CapRings + 1);
        // The extra column repeats the first angle so u can reach 1 at the seam. 18 rings of 25
        // give 450 vertices, within ushort range.
        const int columns = Slices + 1;
        var mesh = new Mesh(rings * columns, (rings - 1) * Slices * 2);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var verts = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var uvs = mesh.TexCoordsAs<Vector2>();
        var indices = mesh.IndicesAs<ushort>();

        var v = 0;
        for (var r = 0; r < rings; r++)
        {
            // Top cap from the pole down to the equator, then the bottom cap from its equator to the pole.
            var top = r <= CapRings;
            var step = top ? r : r - (CapRings + 1);
            var latitude = top ? MathF.PI / 2 * (1f - step / (float)CapRings) : -MathF.PI / 2 * (step / (float)CapRings);
            // For height 2, half is 0.5, so ring 8 lies at y 0.5 and ring 9 at -0.5.
            var y = radius * MathF.Sin(latitude) + (top ? half : -half);
            var ring = MathF.Cos(latitude);
            for (var s = 0; s < columns; s++)
            {
                var angle = 2f * MathF.PI * s / Slices;
                var n = new Vector3(ring * MathF.Sin(angle), MathF.Sin(latitude), ring * MathF.Cos(angle));
                verts[v] = new Vector3(n.X * radius, y, n.Z * radius);
                normals[v] = n;
                uvs[v] = new Vector2(s / (float)Slices, r / (float)(rings - 1));
                v++;
            }
        }

        var i = 0;
        for (var r = 0; r < rings - 1; r++)
        {
            for (var s = 0; s < Slices; s++)
            {
                var a = (ushort)(r * columns + s);
                var b = (ushort)(a + columns);
                // Counter-clockwise seen from outside, as Raylib's own meshes are.
                indices[i++] = a;
                indices[i++] = b;
                indices[i++] = (ushort)(a + 1);
                indices[i++] = (ushort)(a + 1);
                indices[i++] = b;
                indices[i++] = (ushort)(b + 1);
            }
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
