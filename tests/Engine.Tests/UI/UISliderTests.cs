/*
 * Checks a slider's value, its change event and its response to dragging. A shared helper builds
 * the slider with a fill and a handle, and each test then drives it through its properties or
 * through the host's pointer. Results are read from the value, from the window rectangles of fill
 * and handle after a draw, and from the taps that reach the scene.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class UISliderTests
{
    /// <summary>A 400-wide slider at x 100..500 whose fill stretches over it, with a 20-wide handle.</summary>
    private static (UISlider slider, UiRect fill, UiRect handle) Slider(UiFixture f)
    {
        var rect = UiFixture.Element(f.Canvas(), "Slider", Vector2.Zero, new(100, 100), new(400, 40));
        var slider = rect.Object.AddComponent<UISlider>();
        var fill = UiFixture.Element(rect, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        fill.Stretch();
        fill.Object.AddComponent<UIImage>();
        var handle = UiFixture.Element(rect, "Handle", Vector2.Zero, Vector2.Zero, new(20, 0));
        // Together with the minimum anchor left at zero, this spans the handle over the slider's
        // height, which is why its own height is 0. The centred pivot puts its middle, not its
        // left edge, on the value.
        handle.AnchorMax = new Vector2(0, 1);
        handle.Pivot = new Vector2(0.5f, 0.5f);
        handle.Object.AddComponent<UIImage>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        return (slider, fill, handle);
    }

    [Theory]
    [InlineData(0f, 1f, 0.25f, 0.25f)]
    [InlineData(0f, 1f, 1.5f, 1f)]
    [InlineData(0f, 1f, -0.2f, 0f)]
    [InlineData(10f, 20f, 25f, 20f)]
    [InlineData(10f, 20f, 12.5f, 12.5f)]
    [InlineData(10f, 20f, 0f, 10f)]
    public void Value_clamps_to_the_range_and_the_fill_follows(float min, float max, float set, float expected)
    {
        using var f = new UiFixture();
        var (slider, fill, handle) = Slider(f);
        // The range comes before the value, because a value is clamped against the range in force:
        // 12.5 set under the default range of 0 to 1 would end as 1.
        slider.MinValue = min;
        slider.MaxValue = max;

        slider.Value = set;
        f.Draw();

        Assert.Equal(expected, slider.Value, 4);
        // For 12.5 in 10..20 the fraction is 0.25, so the fill is 100 wide and the handle's centre
        // is at x 200.
        var fraction = (expected - min) / (max - min);
        Assert.Equal(400 * fraction, fill.WindowRect.Width, 3);
        Assert.Equal(100f, fill.WindowRect.X, 3);
        Assert.Equal(100 + 400 * fraction, handle.WindowRect.Center.X, 3);
    }

    [Fact]
    public void Value_changes_raise_the_event_once_each_and_narrowing_the_range_reclamps()
    {
        using var f = new UiFixture();
        var (slider, _, _) = Slider(f);
        var seen = new List<float>();
        slider.OnValueChanged += seen.Add;

        slider.Value = 0.8f;
        // Setting the same value again raises no event. Lowering the maximum then pulls 0.8 down
        // to 0.5, which does, while the last call changes the value silently.
        slider.Value = 0.8f;
        slider.MaxValue = 0.5f;
        slider.SetValueWithoutNotify(0.1f);

        Assert.Equal(new[] { 0.8f, 0.5f }, seen);
        Assert.Equal(0.1f, slider.Value, 4);
    }

    [Fact]
    public void Dragging_sets_the_value_only_when_interactable()
    {
        using var f = new UiFixture();
        var (slider, _, _) = Slider(f);
        var scene = f.World.GetSystem<SceneTapRecorder>();

        // The slider spans x 100..500, so ending at 400 gives 300 / 400 = 0.75.
        f.Host.Drag(new Vector2(150, 120), new Vector2(400, 120));
        Assert.Equal(0.75f, slider.Value, 3);
        f.Host.PointerDown(new Vector2(200, 120));
        // Once pressed, the slider keeps following the pointer outside its rectangle, clamped at
        // the end; after the release, moves no longer change it.
        f.Host.PointerMove(new Vector2(900, 500));
        Assert.Equal(1f, slider.Value, 3);
        f.Host.PointerUp();
        f.Host.PointerMove(new Vector2(100, 120));
        Assert.Equal(1f, slider.Value, 3);

        // A health bar: shown, not dragged, and still in the way of the scene.
        slider.Interactable = false;
        f.Host.Drag(new Vector2(150, 120), new Vector2(300, 120));
        Assert.Equal(1f, slider.Value, 3);
        Assert.Empty(scene.Taps);
    }
}
