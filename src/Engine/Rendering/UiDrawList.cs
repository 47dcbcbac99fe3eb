using System.Numerics;

namespace Engine.Rendering;

public enum UiDrawKind { Rect, Text, Image }

public enum TextAlign { Left, Center, Right }

public enum FillMethod { None, Horizontal, Vertical, Radial }

/// <summary>
/// One thing for the window to draw on the interface layer. Rectangles are in window pixels,
/// origin top-left, y growing downwards (the renderer's convention, not the pointer's).
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public Vector4 Rect; // x, y, width, height
    public Color Color;
    public string? Text;
    public float FontSize;
    public TextAlign Align;
    public bool VerticalCenter;
    /// <summary>Name of a picture in content/sprites, or null for a plain rectangle.</summary>
    public string? Picture;
    public float FillAmount;
    public FillMethod Fill;
    public float CornerRadius;
    public Color Outline;
    public float OutlineWidth;
}

/// <summary>The interface to draw this frame, in back-to-front order. Reused between frames.</summary>
public sealed class UiDrawList
{
    private UiDrawCommand[] _items = new UiDrawCommand[256];

    public int Count { get; private set; }
    public ref UiDrawCommand this[int i] => ref _items[i];

    public void Clear() => Count = 0;

    public ref UiDrawCommand Add(UiDrawKind kind)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var c = ref _items[Count++];
        c = default;
        c.Kind = kind;
        c.FillAmount = 1f;
        return ref c;
    }
}

/// <summary>What the window needs from the engine to draw one frame (filled by engine systems).</summary>
public interface IUiDrawSource
{
    /// <summary>Fills <paramref name="list"/> for a window of the given pixel size.</summary>
    void BuildDrawList(UiDrawList list, Vector2 windowSize);
}

/// <summary>Measures text the way the window draws it, so layouts can wrap and fit.</summary>
public interface ITextMeasure
{
    Vector2 Measure(string text, float fontSize);
}
