using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>What elements draw with. The one place where layout's y-up pixels become the draw list's y-down.</summary>
internal sealed class UiPainter
{
    public UiDrawList List = null!;
    public float WindowHeight;
    public ITextMeasure Measure = null!;
    public long Stamp;
    /// <summary>The player's text size on top of the canvas's scale.</summary>
    public float TextScale = 1f;

    public ref UiDrawCommand Add(UiDrawKind kind, in PixelRect area)
    {
        ref var c = ref List.Add(kind);
        c.Rect = new Vector4(area.X, WindowHeight - area.Y - area.Height, area.Width, area.Height);
        return ref c;
    }

    public void Text(in PixelRect area, string text, float fontSize, Color color, TextAlign align, bool verticalCenter) =>
        Text(area, text, fontSize, color, align, verticalCenter, default, 0f);

    /// <summary>Text with a rim of <paramref name="outline"/> colour, <paramref name="outlineWidth"/> window pixels wide.</summary>
    public void Text(in PixelRect area, string text, float fontSize, Color color, TextAlign align, bool verticalCenter, Color outline, float outlineWidth)
    {
        ref var c = ref Add(UiDrawKind.Text, area);
        c.Outline = outline;
        c.OutlineWidth = outlineWidth;
        c.Text = text;
        c.FontSize = fontSize;
        c.Color = color;
        c.Align = align;
        c.VerticalCenter = verticalCenter;
    }
}
