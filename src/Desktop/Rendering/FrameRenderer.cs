using System.Numerics;
using Engine.Loop;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// One window frame: background, the 3D scene and its particles, the interface layer.
/// Below a render scale of 1 the scene is drawn into a smaller picture that is stretched over the window, and the
/// interface is drawn over it at the window's own resolution.
/// </summary>
public sealed class FrameRenderer : IDisposable
{
    private static readonly Raylib_cs.Color NoCameraBackground = new(24, 26, 32, 255);
    private readonly World _world;
    private readonly SceneRenderer _scene;
    private readonly UiRenderer _ui;
    private readonly SpriteCache _sprites;
    private RenderTexture2D _target;
    private int _targetWidth;
    private int _targetHeight;

    /// <param name="fonts">The faces' atlases when they were started before the window opened; else they are made here.</param>
    public FrameRenderer(World world, FontSet.Atlases? fonts = null)
    {
        _world = world;
        Camera = new CameraRig(world);
        Fonts = new FontSet(fonts ?? FontSet.Atlases.Make(world.Content.Directory));
        _sprites = new SpriteCache(world.Content.Directory, world.Log);
        _scene = new SceneRenderer(world);
        _ui = new UiRenderer(Fonts, _sprites, world.Log);
    }

    public CameraRig Camera { get; }
    public FontSet Fonts { get; }

    /// <summary>The fraction of the window's pixels the 3D scene is drawn with (0.1 to 1).</summary>
    public float RenderScale { get; set; } = 1f;

    /// <summary>Draws the frame; with <paramref name="screenshotPath"/> the finished picture is also saved as a PNG.</summary>
    public bool Draw(Vector2 windowSize, string? screenshotPath)
    {
        Camera.Refresh(windowSize);
        Raylib.BeginDrawing();
        var cam = Camera.Camera;
        var background = cam != null ? cam.Background.ToRaylib() : NoCameraBackground;
        Raylib.ClearBackground(background);
        if (cam != null) DrawScene(windowSize, background);

        IUiDrawSource? ui = _world.FindSystem<UiSystem>();
        if (ui != null) _ui.Draw(ui, windowSize);

        var saved = false;
        if (screenshotPath != null) saved = SaveScreen(screenshotPath);
        Raylib.EndDrawing();
        return saved;
    }

    private void DrawScene(Vector2 windowSize, Raylib_cs.Color background)
    {
        var scale = Math.Clamp(RenderScale, 0.1f, 1f);
        var width = Math.Max(1, (int)MathF.Round(windowSize.X * scale));
        var height = Math.Max(1, (int)MathF.Round(windowSize.Y * scale));
        if (scale >= 0.999f || !EnsureTarget(width, height))
        {
            _scene.Draw(Camera, 1f);
            return;
        }
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(background);
        _scene.Draw(Camera, scale);
        Raylib.EndTextureMode();
        // A render texture is stored bottom-up: a negative height reads it the right way round.
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, windowSize.X, windowSize.Y),
            Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    private bool EnsureTarget(int width, int height)
    {
        if (_targetWidth == width && _targetHeight == height) return _target.Id != 0;
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(width, height);
        _targetWidth = width;
        _targetHeight = height;
        if (_target.Id == 0)
        {
            _world.Log.Write($"Render scale: no {width}x{height} picture could be made; the scene draws at full size");
            return false;
        }
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        return true;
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
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
        _scene.Dispose();
        _sprites.Dispose();
        Fonts.Dispose();
    }
}
