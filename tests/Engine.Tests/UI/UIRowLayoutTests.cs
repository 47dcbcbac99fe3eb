/*
 * Checks that a row layout places its active children one after another, by building a padded,
 * spaced row of three buttons in a fixture, hiding the middle one and comparing window rectangles
 * after a frame.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class UIRowLayoutTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ActiveChildrenLineUpWithSpacingAndAHiddenOneLeavesNoGap(bool vertical)
    {
        using var f = new UiFixture();
        var row = UiFixture.Element(f.Canvas(), "Row", Vector2.Zero, new Vector2(100, 100), new Vector2(800, 800));
        var layout = row.Object.AddComponent<UIRowLayout>();
        layout.Spacing = 10;
        layout.Padding = 5;
        layout.Vertical = vertical;
        var a = UiFixture.Button(row, "A", Vector2.Zero, new Vector2(200, 60));
        var hidden = UiFixture.Button(row, "Hidden", Vector2.Zero, new Vector2(90, 90));
        // Sits between A and B in the hierarchy, so if it still took a slot B would land 90 + 10
        // pixels further along.
        hidden.Object.SetActive(false);
        var b = UiFixture.Button(row, "B", Vector2.Zero, new Vector2(120, 40));
        f.Host.Frame();

        f.Ui.TryGetWindowRect(a.Object, out var ra);
        f.Ui.TryGetWindowRect(b.Object, out var rb);
        if (vertical)
        {
            // Top down from the row's top edge (y grows upwards), centred across.
            Assert.Equal((900f - 5f, 900f - 5f - 60f - 10f), (ra.Y + ra.Height, rb.Y + rb.Height));
            Assert.Equal((500f, 500f), (ra.Center.X, rb.Center.X));
        }
        else
        {
            // The row starts at x 100, so padding puts A at 105 and B follows at 105 + 200 + 10 =
            // 315.
            Assert.Equal((105f, 105f + 200f + 10f), (ra.X, rb.X));
            Assert.Equal((500f, 500f), (ra.Center.Y, rb.Center.Y));
        }
        Assert.Equal((200f, 60f, 120f, 40f), (ra.Width, ra.Height, rb.Width, rb.Height));
    }
}
