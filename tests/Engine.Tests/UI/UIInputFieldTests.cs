/*
 * Drives a UIInputField through the headless host with taps, typed text and keys, and checks its
 * text, focus, events and drawing. Each test creates a UiFixture and places one field on its
 * canvas with Field. A tap inside the field's rectangle, or a call to Focus, has to come before
 * typing, because an unfocused field ignores text.
 */
using System.Numerics;
using Engine.Controls;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class UIInputFieldTests
{
    /// <summary>
    /// The field covers x 100 to 500 and y 100 to 160, so the taps at (200, 130) used below hit it.
    /// The default limit of 0 leaves typing unrestricted.
    /// </summary>
    private static UIInputField Field(UiFixture f, int limit = 0)
    {
        var rect = UiFixture.Element(f.Canvas(), "Name", Vector2.Zero, new(100, 100), new(400, 60));
        rect.Object.AddComponent<UIImage>();
        var field = rect.Object.AddComponent<UIInputField>();
        field.CharacterLimit = limit;
        return field;
    }

    [Fact]
    public void Tap_focuses_typing_and_backspace_edit_and_Enter_ends_with_the_text()
    {
        using var f = new UiFixture();
        var field = Field(f);
        var changes = new List<string>();
        var ends = new List<string>();
        field.OnValueChanged += changes.Add;
        field.OnEndEdit += ends.Add;

        f.Host.TypeText("ignored");
        Assert.Equal("", field.Text);

        f.Host.Tap(new Vector2(200, 130));
        Assert.True(field.IsFocused);
        Assert.Same(field, f.Ui.FocusedField);
        f.Host.TypeText("Ива");
        // The tab is dropped and only the letter is added, which makes one change, to "Иван".
        f.Host.TypeText("н\t");
        f.Host.Key(Key.Backspace);
        Assert.Equal("Ива", field.Text);
        Assert.Empty(ends);

        f.Host.Key(Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "Ива" }, ends);
        // Two typed texts and one Backspace make three changes; Enter ends the edit without adding
        // another.
        Assert.Equal(new[] { "Ива", "Иван", "Ива" }, changes);

        f.Host.TypeText("x");
        Assert.Equal("Ива", field.Text);
    }

    [Fact]
    public void Character_limit_holds_for_typing_and_for_code()
    {
        using var f = new UiFixture();
        var field = Field(f, limit: 5);
        field.Focus();

        f.Host.TypeText("abc");
        // Text that does not fit is cut, not refused as a whole: only "de" of "defgh" is taken.
        f.Host.TypeText("defgh");
        Assert.Equal("abcde", field.Text);
        f.Host.Key(Key.Backspace);
        f.Host.TypeText("XYZ");
        Assert.Equal("abcdX", field.Text);

        // Assigning from code goes through the same limit and keeps the first five characters.
        field.Text = "0123456789";
        Assert.Equal("01234", field.Text);
    }

    [Fact]
    public void Tap_elsewhere_ends_editing_and_the_tap_goes_on()
    {
        using var f = new UiFixture();
        var scene = f.World.GetSystem<SceneTapRecorder>();
        var field = Field(f);
        var ends = 0;
        field.OnEndEdit += _ => ends++;
        f.Host.Tap(new Vector2(200, 130));
        f.Host.TypeText("hi");

        // Lies outside the field. The scene recorder must hold exactly one tap, so this one
        // reached the scene and the earlier tap on the field did not.
        f.Host.Tap(new Vector2(1500, 900));

        Assert.False(field.IsFocused);
        Assert.Equal(1, ends);
        Assert.Single(scene.Taps);
    }

    [Fact]
    public void Caret_blinks_after_the_text_and_placeholder_shows_when_empty()
    {
        using var f = new UiFixture();
        var field = Field(f);
        field.Placeholder = "Your name";
        // One blink a second: the caret shows for half a second and hides for the next half, which
        // the two RunSeconds calls step through.
        field.CaretBlinkRate = 1f;
        // An unusual colour, because the caret is found among the drawn rectangles by colour
        // alone.
        field.CaretColor = new Color(9, 9, 9);
        field.Padding = 10;
        List<UiDrawCommand> Carets() => f.Commands(UiDrawKind.Rect).Where(c => c.Color == field.CaretColor).ToList();

        // Single also proves that the placeholder is the only text drawn; once "abcd" is typed, it
        // must be replaced and not drawn beneath.
        Assert.Equal("Your name", f.Commands(UiDrawKind.Text).Single().Text);
        Assert.Empty(Carets());

        f.Host.Tap(new Vector2(200, 130));
        f.Host.TypeText("abcd");
        Assert.Equal("abcd", f.Commands(UiDrawKind.Text).Single().Text);
        Assert.True(field.CaretVisible);
        // Four characters of half the 32-pixel font after the 10-pixel padding.
        Assert.Equal(100 + 10 + 4 * 16, Carets().Single().Rect.X, 3);

        f.Host.RunSeconds(0.5f);
        Assert.False(field.CaretVisible);
        Assert.Empty(Carets());
        f.Host.RunSeconds(0.5f);
        Assert.True(field.CaretVisible);
    }

    [Fact]
    public void Non_interactable_field_does_not_focus()
    {
        using var f = new UiFixture();
        var field = Field(f);
        // Set before the tap, so the tap gives no focus and the typed text has nowhere to go.
        field.Interactable = false;

        f.Host.Tap(new Vector2(200, 130));
        f.Host.TypeText("abc");

        Assert.False(field.IsFocused);
        Assert.Equal("", field.Text);
    }
}
