/*
 * Draws particles as textured quads in one immediate-mode batch. The constructor makes a white dot
 * that fades to transparent, and each particle's colour tints it. SceneRenderer calls Draw after
 * its shapes and inside 3D mode, so the quads use the matrices set there.
 */
using System.Numerics;
using Engine.Effects;
using Engine.Loop;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// Draws the live particles of the effects system as soft round camera-facing quads that blend over
/// the scene without hiding each other.
/// </summary>
public sealed class ParticleRenderer : IDisposable
{
    private const int DotTextureSize = 64;
    private readonly Texture2D _dot;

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
        var effects = world.FindSystem<EffectsSystem>();
        if (effects == null || effects.ParticleCount == 0) return;
        // Half-axes of the camera, so Size is the full width: size 2 reaches one unit each way
        // from the centre.
        var quads = new QuadWriter(rig.Right * 0.5f, rig.Up * 0.5f);
        // Rlgl queues geometry, so whatever is pending must be flushed before the state changes or
        // it would be drawn with the new state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Depth is still tested but not written, so nearer particles don't cut out those behind
        // them.
        Rlgl.DisableDepthMask();
        RlBatch.Begin(DrawMode.Quads, _dot.Id);
        effects.ForEachParticle(ref quads);
        RlBatch.End();
        // Flushes the quads while culling and depth writes are still off; restoring first would
        // apply to them too.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose() => Raylib.UnloadTexture(_dot);

    /// <summary>Writes one camera-facing quad per particle into the open batch.</summary>
    private readonly struct QuadWriter(Vector3 halfRight, Vector3 halfUp) : IParticleVisitor
    {
        public void Visit(in ParticleView p)
        {
            if (p.Size <= 0 || p.Color.A == 0) return;
            var r = halfRight * p.Size;
            var u = halfUp * p.Size;
            Rlgl.Color4ub(p.Color.R, p.Color.G, p.Color.B, p.Color.A);
            Corner(p.Position - r + u, 0, 0);
            Corner(p.Position - r - u, 0, 1);
            Corner(p.Position + r - u, 1, 1);
            Corner(p.Position + r + u, 1, 0);
        }

        private static void Corner(Vector3 at, float u, float v)
        {
            // The texture coordinate must come first, because Vertex3f stores the current one with
            // the vertex.
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex3f(at.X, at.Y, at.Z);
        }
    }
}
