/*
 * Checks which element a tap or pointer position reaches, and what is left for the scene. Tests
 * build buttons and images in a fixture and drive them through the host, which runs the input, or
 * ask the interface directly whether a point is over it. A recorder system placed after the
 * interface collects the taps that get through, so an empty list means the interface took them.
 * Overlap, inactive objects, disabled buttons, touches and tapping a button by name are covered.
 */
using System.Numerics;
using Engine.Controls;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class UiTapTests
{
    [Fact]
    public void Tap_on_a_button_clicks_once_and_does_not_reach_the_scene()
    {
        using var f = new UiFixture();
        var scene = f.World.GetSystem<SceneTapRecorder>();
        var button = UiFixture.Button(f.Canvas(), "Play", new(100, 100), new(200, 80));
        var clicks = 0;
        button.OnClick += () => clicks++;

        f.Host.Tap(new Vector2(150, 120));
        // Further frames without input would reveal a tap that is handled more than once.
        f.Host.Frame(3);

        Assert.Equal(1, clicks);
        Assert.Empty(scene.Taps);

        f.Host.Tap(new Vector2(500, 500));
        Assert.Equal(1, clicks);
        // Nothing is at this point, so the tap passes through to the scene with its position
        // unchanged.
        Assert.Equal(new Vector2(500, 500), Assert.Single(scene.Taps));
    }

    [Fact]
    public void Non_interactable_button_does_not_click_swallows_the_tap_and_shows_the_disabled_tint()
    {
        using var f = new UiFixture();
        var scene = f.World.GetSystem<SceneTapRecorder>();
        var button = UiFixture.Button(f.Canvas(), "Locked", new(100, 100), new(200, 80), new Color(200, 100, 50));
        button.Interactable = false;
        button.DisabledColor = new Color(128, 128, 128, 128);
        var clicks = 0;
        button.OnClick += () => clicks++;

        f.Host.Tap(new Vector2(150, 120));

        Assert.Equal(0, clicks);
        Assert.Empty(scene.Taps);
        Assert.Equal(UiSelectState.Disabled, button.State);
        // The tint multiplies the image's colour channel by channel: 200 * 128 / 255 is about 100,
        // and likewise 100 gives 50 and 50 gives 25.
        Assert.Equal(new Color(100, 50, 25, 128), f.Commands(UiDrawKind.Rect).Single().Color);

        // The same tap now clicks, so it was the flag and not the position that stopped it before.
        button.Interactable = true;
        f.Host.Tap(new Vector2(150, 120));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Tint_follows_hover_and_press()
    {
        using var f = new UiFixture();
        var button = UiFixture.Button(f.Canvas(), "B", new(100, 100), new(200, 80));
        button.NormalColor = new Color(255, 255, 255);
        button.HighlightedColor = new Color(255, 0, 0);
        button.PressedColor = new Color(0, 255, 0);
        // The fixture's button image is white, so multiplying by the tint leaves the tint itself
        // to compare. Each call rebuilds the draw list.
        Color Tint() => f.Commands(UiDrawKind.Rect).Single().Color;

        // Starts off the button, so that the normal colour is checked from a known pointer
        // position.
        f.Host.PointerMove(new Vector2(10, 10));
        Assert.Equal(button.NormalColor, Tint());
        f.Host.PointerMove(new Vector2(150, 120));
        Assert.Equal(button.HighlightedColor, Tint());
        f.Host.PointerDown(new Vector2(150, 120));
        // The press is held over further frames, and the tint has to last as long as it does.
        f.Host.Frame(2);
        Assert.Equal(button.PressedColor, Tint());
        f.Host.PointerUp();
        // The pointer is still over the button after the release, so it returns to highlighted
        // rather than normal.
        Assert.Equal(button.HighlightedColor, Tint());
        f.Host.PointerMove(new Vector2(10, 10));
        Assert.Equal(button.NormalColor, Tint());
    }

    [Fact]
    public void Top_most_of_overlapping_buttons_wins_by_sort_order_then_hierarchy()
    {
        using var f = new UiFixture();
        var front = f.Canvas("Front", sortOrder: 1);
        var back = f.Canvas("Back", sortOrder: 0);
        var clicked = new List<string>();
        UIButton Make(Canvas c, string name)
        {
            var b = UiFixture.Button(c, name, new(100, 100), new(200, 80));
            b.OnClick += () => clicked.Add(name);
            return b;
        }
        // Both buttons on the front canvas cover the same rectangle as this one, so the sort order
        // has to decide first and the later sibling second.
        Make(back, "BackLater");
        Make(front, "FrontFirst");
        var frontLater = Make(front, "FrontLater");

        f.Host.Tap(new Vector2(150, 120));
        f.Host.TapButton("FrontLater");
        // Uncovers the buttons one layer at a time: first the earlier sibling on the same canvas,
        // then, with that canvas off, the one on the canvas behind.
        frontLater.Object.SetActive(false);
        f.Host.Tap(new Vector2(150, 120));
        front.Object.SetActive(false);
        f.Host.Tap(new Vector2(150, 120));

        Assert.Equal(new[] { "FrontLater", "FrontLater", "FrontFirst", "BackLater" }, clicked);
    }

    [Fact]
    public void Inactive_buttons_are_not_hit()
    {
        using var f = new UiFixture();
        var scene = f.World.GetSystem<SceneTapRecorder>();
        var canvas = f.Canvas();
        var own = UiFixture.Button(canvas, "OwnFlagOff", new(100, 100), new(200, 80));
        own.Object.SetActive(false);
        var group = UiFixture.Element(canvas, "Group", Vector2.Zero, Vector2.Zero, new(1920, 1080));
        var child = UiFixture.Button(group, "ParentOff", new(500, 100), new(200, 80));
        // The child's own flag stays on here, so this covers being inactive through a parent.
        group.Object.SetActive(false);
        var clicks = 0;
        own.OnClick += () => clicks++;
        child.OnClick += () => clicks++;

        f.Host.Tap(new Vector2(150, 120));
        f.Host.Tap(new Vector2(550, 120));

        Assert.Equal(0, clicks);
        // Inactive buttons do not swallow either: both taps go on to the scene.
        Assert.Equal(2, scene.Taps.Count);
        Assert.False(f.Ui.IsPointerOverUi(new Vector2(150, 120)));
    }

    [Fact]
    public void Pointer_is_over_the_interface_only_over_raycast_targets()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        UiFixture.Element(canvas, "Target", Vector2.Zero, new(100, 100), new(200, 100)).Object.AddComponent<UIImage>();
        UiFixture.Element(canvas, "Decor", Vector2.Zero, new(600, 100), new(200, 100)).Object.AddComponent<UIImage>().RaycastTarget = false;
        // A text is not a raycast target unless told to be, so the pointer passes through it.
        UiFixture.Element(canvas, "Label", Vector2.Zero, new(1000, 100), new(200, 100)).Object.AddComponent<UIText>().Text = "Score";

        Assert.True(f.Ui.IsPointerOverUi(new Vector2(150, 150)));
        // The lower-left corner itself counts as inside, while one pixel further left does not.
        Assert.True(f.Ui.IsPointerOverUi(new Vector2(100, 100)));
        Assert.False(f.Ui.IsPointerOverUi(new Vector2(99, 150)));
        Assert.False(f.Ui.IsPointerOverUi(new Vector2(650, 150)));
        Assert.False(f.Ui.IsPointerOverUi(new Vector2(1050, 150)));

        f.World.Input.SetPointer(new Vector2(150, 150));
        // The static form takes no position and uses the pointer held by the world's input.
        Assert.True(Ui.IsPointerOverUi());
        f.World.Input.SetPointer(new Vector2(650, 150));
        Assert.False(Ui.IsPointerOverUi());

        // The static form with a number looks up the touch with that id: 0 is over nothing, 1 is
        // over the image, and 2 has no touch, which gives false.
        f.World.Input.AddTouch(new Touch(0, new Vector2(700, 700), TouchPhase.Began));
        f.World.Input.AddTouch(new Touch(1, new Vector2(120, 120), TouchPhase.Began));
        Assert.False(Ui.IsPointerOverUi(0));
        Assert.True(Ui.IsPointerOverUi(1));
        Assert.False(Ui.IsPointerOverUi(2));

        // Touch presses are taps: the one over the image is swallowed, a plain image being a raycast target.
        var scene = f.World.GetSystem<SceneTapRecorder>();
        // This frame handles both touches added above.
        f.Host.Frame();
        Assert.Equal(new Vector2(700, 700), Assert.Single(scene.Taps));
        scene.Taps.Clear();
        f.Host.Tap(new Vector2(150, 150));
        Assert.Empty(scene.Taps);
        // A canvas that lets the pointer through neither blocks nor counts as over.
        canvas.BlocksRaycasts = false;
        Assert.False(f.Ui.IsPointerOverUi(new Vector2(150, 150)));
        f.Host.Tap(new Vector2(150, 150));
        // The list was cleared earlier and the blocked tap added nothing, so the single entry is
        // this last tap.
        Assert.Single(scene.Taps);
    }

    [Fact]
    public void A_tap_on_a_child_graphic_goes_to_the_button_above_it()
    {
        using var f = new UiFixture();
        var button = UiFixture.Button(f.Canvas(), "Big", new(100, 100), new(400, 200));
        // Centred on the button at (300, 200), exactly where the tap lands. The icon is the
        // top-most hit but has no button of its own, so the click goes up to its parent.
        var icon = UiFixture.Element(button, "Icon", new(0.5f, 0.5f), Vector2.Zero, new(50, 50));
        icon.Object.AddComponent<UIImage>();
        var clicks = 0;
        button.OnClick += () => clicks++;

        f.Host.Tap(new Vector2(300, 200));

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void TapButton_throws_clearly_when_the_button_cannot_be_tapped()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var locked = UiFixture.Button(canvas, "Locked", new(100, 100), new(200, 80));
        locked.Interactable = false;
        UiFixture.Button(canvas, "Under", new(500, 100), new(200, 80));
        // Spans x 450..750 and y 50..250, and comes after the button it hides, so it is on top. It
        // is a sibling and not a child, so the tap does not pass on to that button.
        UiFixture.Element(canvas, "Cover", Vector2.Zero, new(450, 50), new(300, 200)).Object.AddComponent<UIImage>();
        UiFixture.Button(canvas, "Hidden", new(900, 100), new(200, 80)).Object.SetActive(false);

        Assert.Contains("not interactable", Assert.Throws<InvalidOperationException>(() => f.Host.TapButton("Locked")).Message);
        Assert.Contains("covered by 'Canvas/Cover'", Assert.Throws<InvalidOperationException>(() => f.Host.TapButton("Under")).Message);
        // An inactive button is treated as not found, and the message lists active buttons to help
        // spot a wrong name.
        var missing = Assert.Throws<InvalidOperationException>(() => f.Host.TapButton("Hidden")).Message;
        Assert.Contains("no active button", missing);
        Assert.Contains("'Under'", missing);
    }
}
