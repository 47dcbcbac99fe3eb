/*
 * Converts engine colours to Raylib's byte colour, or to a 0..1 vector that leaves out alpha.
 */
namespace Desktop.Rendering;

internal static class RaylibColors
{
    public static Raylib_cs.Color ToRaylib(this Engine.Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>Channels as 0..1, for shader uniforms.</summary>
    public static System.Numerics.Vector3 ToVector3(this Engine.Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);
}
