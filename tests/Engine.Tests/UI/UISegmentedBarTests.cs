/*
 * Checks how a segmented bar turns a count and a value into rectangles: each case builds a
 * 500-wide bar, reads the rectangle commands back in draw order, and compares their number,
 * colours and positions.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class UISegmentedBarTests
{
    [Theory]
    [InlineData(5, 3, 3)]
    [InlineData(5, 0, 0)]
    [InlineData(5, 5, 5)]
    [InlineData(5, 9, 5)]
    [InlineData(4, -2, 0)]
    [InlineData(1, 1, 1)]
    public void Lights_the_first_Value_segments(int count, int value, int lit)
    {
        using var f = new UiFixture();
        var rect = UiFixture.Element(f.Canvas(), "Charges", Vector2.Zero, new(100, 100), new(500, 40));
        var bar = rect.Object.AddComponent<UISegmentedBar>();
        bar.SegmentCount = count;
        bar.Value = value;
        bar.Gap = 20;
        bar.LitColor = new Color(255, 200, 0);
        bar.UnlitColor = new Color(40, 40, 40);

        var segments = f.Commands(UiDrawKind.Rect);

        Assert.Equal(count, segments.Count);
        // The value is clamped to the segment count: 9 of 5 lights five, and -2 of 4 lights none.
        Assert.Equal(lit, bar.LitCount);
        for (var i = 0; i < count; i++)
            Assert.Equal(i < lit ? bar.LitColor : bar.UnlitColor, segments[i].Color);
        // Equal segments with the gaps between them fill the bar exactly, left to right.
        var width = (500f - 20 * (count - 1)) / count;
        // With five segments the width is (500 - 80) / 5 = 84, so they start at 100, 204, 308, 412
        // and 516 and the last ends at 600.
        for (var i = 0; i < count; i++)
        {
            Assert.Equal(100 + i * (width + 20), segments[i].Rect.X, 3);
            Assert.Equal(width, segments[i].Rect.Z, 3);
        }
    }
}
