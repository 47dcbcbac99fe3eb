using System.Numerics;
using Engine.Rendering;

namespace Desktop.Rendering;

/// <summary>
/// Interface text with an optional rim: the text drawn in the rim's colour at eight offsets, then
/// itself on top. The rim fades with the text, so fading numbers lose it together.
/// </summary>
internal static class OutlinedText
{
    private static readonly Vector2[] Offsets =
    [
        new(-1, -1), new(0, -1), new(1, -1), new(-1, 0), new(1, 0), new(-1, 1), new(0, 1), new(1, 1),
    ];

    public static void Draw(FontFace font, in UiDrawCommand c)
    {
        if (c.Text == null) return;
        var width = c.OutlineWidth;
        if (width >= 0.5f && c.Outline.A > 0 && c.Color.A > 0)
        {
            var rim = c.Outline.ToRaylib();
            rim.A = (byte)(c.Outline.A * c.Color.A / 255);
            foreach (var o in Offsets)
            {
                // Diagonals a little shorter, so the rim is round rather than square.
                var d = o.X != 0 && o.Y != 0 ? o * (width * 0.75f) : o * width;
                var box = c.Rect + new Vector4(d.X, d.Y, 0, 0);
                font.DrawInBox(c.Text, box, c.FontSize, c.Align, c.VerticalCenter, rim);
            }
        }
        font.DrawInBox(c.Text, c.Rect, c.FontSize, c.Align, c.VerticalCenter, c.Color.ToRaylib());
    }
}
