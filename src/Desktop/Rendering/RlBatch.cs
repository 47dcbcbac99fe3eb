using Raylib_cs;

namespace Desktop.Rendering;

internal static class RlBatch
{
    /// <summary>
    /// Starts a textured batch. rlBegin resets the texture when the draw mode changes, so the texture is
    /// set on both sides of it: before, so a mode change opens a fresh draw; after, in case it was reset.
    /// </summary>
    public static void Begin(DrawMode mode, uint textureId)
    {
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(mode);
        Rlgl.SetTexture(textureId);
    }

    public static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
