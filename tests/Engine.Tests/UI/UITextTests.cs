/*
 * Checks how a text label turns into draw commands: font size, rectangle, wrapping, auto-fit and
 * cutting with an ellipsis. The label tests build a headless canvas with UiFixture, change the
 * label and read the commands of a fresh draw, so each check sees the properties as they stand at
 * that moment. The ellipsis tests call the layout function directly, without a world.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class UITextTests
{
    // With the approximate measure a character is half the font size wide: 20-pixel font, 10 pixels a character.
    private static UIText Label(UiFixture f, string text, Vector2 size)
    {
        var rect = UiFixture.Element(f.Canvas(), "Label", Vector2.Zero, new(100, 100), size);
        var label = rect.Object.AddComponent<UIText>();
        label.Text = text;
        label.FontSize = 20;
        return label;
    }

    [Fact]
    public void The_players_text_size_enlarges_every_text_but_auto_fit_still_keeps_it_inside()
    {
        using var f = new UiFixture(1280, 720);
        var label = Label(f, "Wave", new(300, 60));
        f.Ui.TextScale = 1.3f;
        // The 1280x720 window is two thirds of the 1920x1080 reference, so 20 becomes 13.33, and
        // the text scale makes it 17.33.
        Assert.Equal(20 * 2 / 3f * 1.3f, f.Commands(UiDrawKind.Text).Single().FontSize, 3);
        // 14 characters at 17.3 (8.7 pixels each) would need 121 of the 100 pixels there are.
        label.Text = "Wave 123456789";
        label.AutoFit = true;
        // 150 reference pixels are 100 window pixels, so 14 characters fit up to a font size of
        // 100 / 7 = 14.29.
        label.Object.GetComponent<UiRect>()!.SizeDelta = new Vector2(150, 60);
        Assert.InRange(f.Commands(UiDrawKind.Text).Single().FontSize, 10f, 100f / 14 * 2);
        // A value that is not a number reads back as 1, so it cannot spread into font sizes.
        f.Ui.TextScale = float.NaN;
        Assert.Equal(1f, f.Ui.TextScale);
    }

    [Fact]
    public void Label_draws_its_text_in_its_rectangle_scaled_with_the_canvas()
    {
        using var f = new UiFixture(1280, 720);
        var label = Label(f, "Wave 3", new(300, 60));
        label.Align = TextAlign.Center;
        label.Color = new Color(10, 20, 30);

        var cmd = f.Commands(UiDrawKind.Text).Single();

        Assert.Equal("Wave 3", cmd.Text);
        Assert.Equal(20 * 2 / 3f, cmd.FontSize, 3);
        Assert.Equal(TextAlign.Center, cmd.Align);
        Assert.True(cmd.VerticalCenter);
        Assert.Equal(label.Color, cmd.Color);
        // The canvas counts y upwards and the window downwards: the label's top is 100 + 60 = 160
        // reference pixels up, which is 720 - 106.67 = 613.33 from the window's top.
        RectAssert.Equal(new Vector4(100 * 2 / 3f, 720 - 160 * 2 / 3f, 200, 40), cmd.Rect);
    }

    [Fact]
    public void Wrap_breaks_at_spaces_into_lines_stacked_from_the_top()
    {
        using var f = new UiFixture();
        var label = Label(f, "one two three four", new(90, 200));
        label.Wrap = true;
        label.VerticalCenter = false;

        var lines = f.Commands(UiDrawKind.Text);

        // A line of 90 pixels holds nine characters, and "three four" has ten, so "four" gets its
        // own line.
        Assert.Equal(new[] { "one two", "three", "four" }, lines.Select(l => l.Text));
        // The rectangle's top is at y-down 1080 - 300 = 780; lines are one font size high.
        Assert.Equal(new[] { 780f, 800f, 820f }, lines.Select(l => l.Rect.Y));
    }

    [Fact]
    public void AutoFit_shrinks_the_font_until_the_text_fits_but_not_below_the_minimum()
    {
        using var f = new UiFixture();
        var label = Label(f, "0123456789", new(50, 60));
        label.AutoFit = true;
        label.MinFontSize = 4;

        Assert.InRange(f.Commands(UiDrawKind.Text).Single().FontSize, 9.9f, 10f);

        label.MinFontSize = 15;
        // The minimum wins over fitting: at 15 the ten characters take 75 pixels of the 50 there
        // are.
        Assert.Equal(15f, f.Commands(UiDrawKind.Text).Single().FontSize);

        // The size is worked out anew from FontSize at each draw, so a short text returns to 20
        // after a shrink.
        label.Text = "ok";
        Assert.Equal(20f, f.Commands(UiDrawKind.Text).Single().FontSize);
    }
}

public class TextEllipsisTests
{
    // The approximate measure: each character half the font size wide, so 10 pixels at size 20.
    [Theory]
    [InlineData("short", 100, "short")]
    [InlineData("abcdefghijkl", 100, "abcde…ijkl")]
    [InlineData("ab😀😀😀😀😀yz", 80, "ab😀…yz")]
    public void ALineTooWideLosesItsMiddleAndNeverSplitsACharacter(string text, float width, string expected)
    {
        // At 100 pixels ten characters fit: five, the ellipsis and four. An emoji is two chars in
        // a string, so at 80 pixels the split is four, the ellipsis and three; those last three
        // would begin with half an emoji, so only "yz" is kept.
        var cut = UiTextLayout.CutMiddle(new ApproximateTextMeasure(), text, width, 20);
        Assert.Equal(expected, cut);
        Assert.True(new ApproximateTextMeasure().Measure(cut, 20).X <= width);
    }
}
