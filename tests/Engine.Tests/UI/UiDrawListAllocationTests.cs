/*
 * Checks that rebuilding the draw list and testing the pointer allocate no managed memory once
 * warmed up. It fills a canvas with a button, texts, filled images, a slider, a segmented bar and
 * an input field, and adds a health bar on a world-space canvas. After input has put these into a
 * steady state, it warms up, measures a loop of repeated calls, and then confirms that the list
 * really held the expected content.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class UiDrawListAllocationTests
{
    [Fact]
    public void Repeat_builds_allocate_nothing()
    {
        using var f = new UiFixture(1280, 720);
        var canvas = f.Canvas();
        var button = UiFixture.Button(canvas, "Play", new(100, 100), new(300, 100));
        UiFixture.Element(button, "Caption", new(0.5f, 0.5f), Vector2.Zero, new(280, 90)).Object.AddComponent<UIText>().Text = "Play";
        var story = UiFixture.Element(canvas, "Story", Vector2.Zero, new(500, 100), new(300, 300)).Object.AddComponent<UIText>();
        story.Text = "a long story told in many short words that need several lines";
        // Wrapping and fitting together make the layout try line breaks at different font sizes, a
        // path where temporary strings would show up as allocations.
        story.Wrap = true;
        story.AutoFit = true;
        var picture = UiFixture.Element(canvas, "Cooldown", Vector2.Zero, new(900, 100), new(100, 100)).Object.AddComponent<UIImage>();
        picture.Picture = "icon";
        picture.FillMethod = FillMethod.Radial;
        picture.FillAmount = 0.3f;
        var bar = UiFixture.Element(canvas, "Bar", Vector2.Zero, new(100, 300), new(300, 20)).Object.AddComponent<UIImage>();
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.5f;
        var sliderRect = UiFixture.Element(canvas, "Slider", Vector2.Zero, new(100, 400), new(300, 30));
        var slider = sliderRect.Object.AddComponent<UISlider>();
        var fill = UiFixture.Element(sliderRect, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        fill.Stretch();
        fill.Object.AddComponent<UIImage>();
        slider.FillRect = fill;
        slider.Value = 0.4f;
        var segments = UiFixture.Element(canvas, "Charges", Vector2.Zero, new(100, 500), new(300, 20)).Object.AddComponent<UISegmentedBar>();
        segments.Value = 2;
        var fieldRect = UiFixture.Element(canvas, "Name", Vector2.Zero, new(100, 600), new(400, 60));
        fieldRect.Object.AddComponent<UIImage>();
        var field = fieldRect.Object.AddComponent<UIInputField>();
        // The command count is compared between builds later, so the caret must not come and go.
        field.CaretBlinkRate = 0f;

        // The world-space canvas is placed through this camera; at z 10 it is in front of it and
        // gets drawn.
        new SceneObject(f.World, "Camera").AddComponent<CameraView>();
        var floating = f.Canvas("HealthBar");
        floating.RenderMode = CanvasRenderMode.WorldSpace;
        floating.Object.AddComponent<UiRect>().SizeDelta = new Vector2(100, 10);
        floating.Object.AddComponent<UIImage>();
        floating.Transform.Position = new Vector3(0, 0, 10);

        f.Host.Frame();
        // Focus comes first so that the typed text goes to this field.
        field.Focus();
        f.Host.TypeText("Hero");
        // At two-thirds scale the button covers about x 67..267 and y 67..133, so the pointer
        // hovers over it and the hit test finds a target.
        f.Host.PointerMove(new Vector2(120, 80));

        var list = new UiDrawList();
        var window = new Vector2(1280, 720);
        // The first builds may grow buffers and fill caches, so they run before the measurement.
        for (var i = 0; i < 10; i++)
        {
            f.Ui.BuildDrawList(list, window);
            f.Ui.IsPointerOverUi(new Vector2(120, 80));
        }
        var countAfterWarmUp = list.Count;

        // The counter is per thread, so work on other threads does not disturb it. Nothing but the
        // two measured calls may go between the readings, as a single allocation fails the test.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            f.Ui.BuildDrawList(list, window);
            f.Ui.IsPointerOverUi(new Vector2(120, 80));
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(countAfterWarmUp, list.Count);
        // Everything above was drawn: the check is not passing on an empty list.
        var kinds = Enumerable.Range(0, list.Count).Select(i => list[i].Kind).ToList();
        Assert.Contains(UiDrawKind.Image, kinds);
        // The query above allocates, which is harmless after the measurement. "Play", "Hero" and a
        // one-line story would make three texts, so a fourth expects the story to wrap.
        Assert.True(kinds.Count(k => k == UiDrawKind.Text) >= 4, $"texts: {kinds.Count(k => k == UiDrawKind.Text)}");
        Assert.True(list.Count >= 16, $"commands: {list.Count}");
    }
}
