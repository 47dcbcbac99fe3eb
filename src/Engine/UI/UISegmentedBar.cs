using Engine.Rendering;

namespace Engine.UI;

/// <summary>A row (or column) of equal segments; the first <see cref="Value"/> of them are lit.</summary>
public sealed class UISegmentedBar : UiElement
{
    public int SegmentCount = 5;
    /// <summary>How many segments are lit.</summary>
    public int Value;
    public Color LitColor = Color.White;
    public Color UnlitColor = new(255, 255, 255, 60);
    /// <summary>Space between segments, in reference pixels.</summary>
    public float Gap = 4f;
    /// <summary>Stacks segments bottom to top instead of left to right.</summary>
    public bool Vertical;
    /// <summary>Sprite for each segment; null draws rectangles.</summary>
    [Content.ContentFile(Content.ContentFileAttribute.Sprites, ".png")] public string? Picture;
    public float CornerRadius;

    public UISegmentedBar() : base(raycastTarget: false) { }

    /// <summary>The lit count, within 0..SegmentCount.</summary>
    public int LitCount => Math.Clamp(Value, 0, Math.Max(0, SegmentCount));

    internal override void Draw(UiPainter painter, in UiNode node)
    {
        var n = SegmentCount;
        if (n <= 0) return;
        var area = node.Area;
        var scale = node.FontScale;
        var gap = Gap * scale;
        var length = Vertical ? area.Height : area.Width;
        var segment = MathF.Max(0f, (length - gap * (n - 1)) / n);
        var lit = LitCount;
        for (var i = 0; i < n; i++)
        {
            var start = i * (segment + gap);
            var rect = Vertical
                ? new PixelRect(area.X, area.Y + start, area.Width, segment)
                : new PixelRect(area.X + start, area.Y, segment, area.Height);
            ref var c = ref painter.Add(Picture == null ? UiDrawKind.Rect : UiDrawKind.Image, rect);
            c.Picture = Picture;
            c.Color = i < lit ? LitColor : UnlitColor;
            c.CornerRadius = CornerRadius * scale;
        }
    }
}
