using Engine.Rendering;

namespace Engine.UI;

/// <summary>A text label inside its rectangle.</summary>
public sealed class UIText : UiElement
{
    public string? Text = "";
    /// <summary>In reference pixels; scaled with the canvas.</summary>
    public float FontSize = 32f;
    public Color Color = Color.White;
    public TextAlign Align = TextAlign.Left;
    /// <summary>Centred vertically in the rectangle; otherwise from its top.</summary>
    public bool VerticalCenter = true;
    /// <summary>Breaks lines at spaces to fit the rectangle's width.</summary>
    public bool Wrap;
    /// <summary>Shrinks the font (down to MinFontSize) until the text fits the rectangle.</summary>
    public bool AutoFit;
    public float MinFontSize = 12f;
    /// <summary>A line too wide for the rectangle (after any fitting) loses its middle to an ellipsis rather than overflowing.</summary>
    public bool Ellipsis;
    /// <summary>Line height as a multiple of the measured height of one line.</summary>
    public float LineSpacing = 1f;
    /// <summary>A rim drawn round every glyph, so the text reads over any ground; none while the width is 0.</summary>
    public Color OutlineColor = Color.Black;
    /// <summary>In reference pixels; scaled with the canvas.</summary>
    public float OutlineWidth;

    private readonly UiTextLayout _layout = new();

    public UIText() : base(raycastTarget: false) { }

    internal override void Draw(UiPainter painter, in UiNode node)
    {
        if (string.IsNullOrEmpty(Text)) return;
        var scale = node.FontScale;
        var area = node.Area;
        _layout.Update(painter.Measure, Text, area.Width, area.Height, FontSize * scale * painter.TextScale, MinFontSize * scale, LineSpacing, Wrap, AutoFit, Ellipsis && !Wrap);
        var size = _layout.FontSize;
        var lines = _layout.Lines;
        if (!Wrap || lines.Count == 1)
        {
            painter.Text(area, Wrap ? Text : lines[0], size, Color, Align, VerticalCenter, OutlineColor, OutlineWidth * scale);
            return;
        }
        var lineHeight = painter.Measure.Measure("Ag", size).Y * LineSpacing;
        var block = lineHeight * lines.Count;
        var top = VerticalCenter ? area.Center.Y + block * 0.5f : area.YMax;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = new PixelRect(area.X, top - (i + 1) * lineHeight, area.Width, lineHeight);
            painter.Text(line, lines[i], size, Color, Align, true, OutlineColor, OutlineWidth * scale);
        }
    }
}
