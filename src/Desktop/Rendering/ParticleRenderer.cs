using System.Numerics;
using Engine.Loop;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// Draws the particles of whichever engine system offers them, as soft round camera-facing quads
/// that blend over the scene without hiding each other.
/// </summary>
public sealed class ParticleRenderer : IDisposable
{
    private const int DotTextureSize = 64;
    private readonly Texture2D _dot;
    private ParticleDraw[] _buffer = new ParticleDraw[1024];

    public ParticleRenderer()
    {
        var image = Raylib.GenImageGradientRadial(DotTextureSize, DotTextureSize, 0.55f,
            new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _dot = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_dot, TextureFilter.Bilinear);
    }

    public void Draw(World world, CameraRig rig)
    {
        var source = world.FindSystemOf<IParticleDrawSource>();
        if (source == null) return;
        var wanted = source.ParticleCount;
        if (wanted <= 0) return;
        if (wanted > _buffer.Length) Array.Resize(ref _buffer, Math.Max(wanted, _buffer.Length * 2));
        var count = source.CopyParticles(_buffer);
        if (count <= 0) return;

        var right = rig.Right * 0.5f;
        var up = rig.Up * 0.5f;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        RlBatch.Begin(DrawMode.Quads, _dot.Id);
        for (var i = 0; i < count; i++)
        {
            ref var p = ref _buffer[i];
            if (p.Size <= 0 || p.Color.A == 0) continue;
            var r = right * p.Size;
            var u = up * p.Size;
            Rlgl.Color4ub(p.Color.R, p.Color.G, p.Color.B, p.Color.A);
            Corner(p.Position - r + u, 0, 0);
            Corner(p.Position - r - u, 0, 1);
            Corner(p.Position + r - u, 1, 1);
            Corner(p.Position + r + u, 1, 0);
        }
        RlBatch.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Corner(Vector3 at, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(at.X, at.Y, at.Z);
    }

    public void Dispose() => Raylib.UnloadTexture(_dot);
}
