using Engine.Loop;
using Raylib_cs;

namespace Desktop;

/// <summary>The game's icon on its window (the same picture the release packages carry).</summary>
public static class WindowIcon
{
    public const string SpriteName = "GameIcon";

    public static void Apply(World world)
    {
        var path = Path.Combine(world.Content.Directory, "sprites", SpriteName + ".png");
        if (!File.Exists(path))
        {
            world.Log.Write($"Window icon not found: content/sprites/{SpriteName}.png");
            return;
        }
        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image)) return;
        // The window library wants 32-bit RGBA.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
