using System.Numerics;
using Engine.Loop;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>One window frame: background, the 3D scene and its particles, the interface layer.</summary>
public sealed class FrameRenderer : IDisposable
{
    private static readonly Raylib_cs.Color NoCameraBackground = new(24, 26, 32, 255);
    private readonly World _world;
    private readonly SceneRenderer _scene;
    private readonly UiRenderer _ui;
    private readonly SpriteCache _sprites;

    public FrameRenderer(World world)
    {
        _world = world;
        Camera = new CameraRig(world);
        Fonts = new FontSet(world.Content.Directory);
        _sprites = new SpriteCache(world.Content.Directory, world.Log);
        _scene = new SceneRenderer(world);
        _ui = new UiRenderer(Fonts, _sprites, world.Log);
    }

    public CameraRig Camera { get; }
    public FontSet Fonts { get; }

    /// <summary>Draws the frame; with <paramref name="screenshotPath"/> the finished picture is also saved as a PNG.</summary>
    public bool Draw(Vector2 windowSize, string? screenshotPath)
    {
        Camera.Refresh(windowSize);
        Raylib.BeginDrawing();
        var cam = Camera.Camera;
        Raylib.ClearBackground(cam != null ? cam.Background.ToRaylib() : NoCameraBackground);
        if (cam != null) _scene.Draw(Camera);

        IUiDrawSource? ui = _world.FindSystem<UiSystem>();
        if (ui != null) _ui.Draw(ui, windowSize);

        var saved = false;
        if (screenshotPath != null) saved = SaveScreen(screenshotPath);
        Raylib.EndDrawing();
        return saved;
    }

    private bool SaveScreen(string path)
    {
        // Raylib's own screenshot keeps only the file name; read the back buffer and write the file ourselves.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var ok = Raylib.ExportImage(image, full);
            _world.Log.Notice(ok ? $"Screenshot saved: {full}" : $"Screenshot not saved: {full}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            _world.Log.Write($"Screenshot not saved: {e.Message}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        _scene.Dispose();
        _sprites.Dispose();
        Fonts.Dispose();
    }
}
