using Engine.Rendering;

namespace Engine.UI;

/// <summary>A picture from content/sprites, or a plain rectangle when it has none; tinted and partly filled.</summary>
public sealed class UIImage : UiElement
{
    /// <summary>Sprite name in content/sprites; null draws a plain rectangle.</summary>
    [Content.ContentFile(Content.ContentFileAttribute.Sprites, ".png")] public string? Picture;
    public Color Color = Color.White;
    /// <summary>How much is shown, 0..1, along <see cref="FillMethod"/>.</summary>
    public float FillAmount = 1f;
    /// <summary>Horizontal fills from the left, vertical from the bottom, radial clockwise from the top.</summary>
    public FillMethod FillMethod = FillMethod.None;
    public float CornerRadius;
    public Color Outline = Color.Clear;
    public float OutlineWidth;

    internal Color TintColor = Color.White;
    internal long TintStamp = -1;

    public UIImage() : base(raycastTarget: true) { }

    internal override void Draw(UiPainter painter, in UiNode node)
    {
        var color = TintStamp == painter.Stamp ? Color.Multiply(TintColor) : Color;
        var area = node.Area;
        var method = FillMethod;
        var amount = Math.Clamp(FillAmount, 0f, 1f);
        if (method != FillMethod.None && amount <= 0f) return;
        // A plain rectangle is cut here; pictures and radial fills need the renderer to cut them.
        if (Picture == null && method == FillMethod.Horizontal)
        {
            area = area with { Width = area.Width * amount };
            method = FillMethod.None;
        }
        else if (Picture == null && method == FillMethod.Vertical)
        {
            area = area with { Height = area.Height * amount };
            method = FillMethod.None;
        }
        if (method == FillMethod.None) amount = 1f;

        ref var c = ref painter.Add(Picture == null ? UiDrawKind.Rect : UiDrawKind.Image, area);
        c.Color = color;
        c.Picture = Picture;
        c.Fill = method;
        c.FillAmount = amount;
        c.CornerRadius = CornerRadius * node.FontScale;
        c.Outline = Outline;
        c.OutlineWidth = OutlineWidth * node.FontScale;
    }
}
