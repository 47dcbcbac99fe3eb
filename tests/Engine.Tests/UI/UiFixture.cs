using System.Numerics;
using Engine.Hosting;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless world with a 1920x1080 reference canvas; window pixels equal reference pixels at 1920x1080.</summary>
internal sealed class UiFixture : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "engine-ui-tests", Guid.NewGuid().ToString("N"));

    public UiFixture(float width = 1920, float height = 1080)
    {
        Host = new HeadlessHost(new WorldOptions { Seed = 1, DataDirectory = _dataDir, LogFile = false });
        World.Input.ScreenSize = new Vector2(width, height);
        Ui = World.GetSystem<UiSystem>();
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public UiSystem Ui { get; }
    public UiDrawList List { get; } = new();

    public Canvas Canvas(string name = "Canvas", int sortOrder = 0, float match = 0.5f)
    {
        var obj = new SceneObject(World, name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.MatchWidthOrHeight = match;
        return canvas;
    }

    /// <summary>A child with a rectangle pinned at <paramref name="anchor"/> (anchor = pivot).</summary>
    public static UiRect Element(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(parent.Object.World, name);
        obj.SetParent(parent.Object, keepWorldPose: false);
        var rect = obj.AddComponent<UiRect>();
        rect.Place(anchor, position, size);
        return rect;
    }

    /// <summary>A button with its image, its lower-left corner at <paramref name="at"/> in reference pixels.</summary>
    public static UIButton Button(Component parent, string name, Vector2 at, Vector2 size, Color? color = null)
    {
        var rect = Element(parent, name, Vector2.Zero, at, size);
        var image = rect.Object.AddComponent<UIImage>();
        image.Color = color ?? Color.White;
        return rect.Object.AddComponent<UIButton>();
    }

    public UiDrawList Draw(Vector2? window = null)
    {
        Ui.BuildDrawList(List, window ?? World.Input.ScreenSize);
        return List;
    }

    /// <summary>The commands of one kind in draw order.</summary>
    public List<UiDrawCommand> Commands(UiDrawKind kind, Vector2? window = null)
    {
        var list = Draw(window);
        var result = new List<UiDrawCommand>();
        for (var i = 0; i < list.Count; i++)
            if (list[i].Kind == kind) result.Add(list[i]);
        return result;
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }
}

/// <summary>Stands for the 3D scene's tap handling: it comes after the interface and records what reaches it.</summary>
internal sealed class SceneTapRecorder : EngineSystem
{
    public readonly List<Vector2> Taps = new();

    public override int TapOrder => 100;

    protected override bool Tap(Vector2 pointer)
    {
        Taps.Add(pointer);
        return true;
    }
}

internal static class RectAssert
{
    public static void Equal(Vector4 expected, Vector4 actual, float tolerance = 0.01f)
    {
        Assert.True(Vector4.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
