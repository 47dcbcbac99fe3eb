using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class UiTemplateTests
{
    [Fact]
    public void Example_panel_from_content_loads_and_works()
    {
        using var f = new UiFixture();
        var panel = Instances.Create(f.World.Content.LoadTemplate("ExamplePanel"));
        f.Host.Frame();

        var slider = panel.FindChild("HealthSlider")!.GetComponent<UISlider>()!;
        // The file sets the value before the range; it is not cut to the default range on the way in.
        Assert.Equal(75f, slider.Value);
        Assert.Same(panel.FindChild("HealthSlider/Fill")!.GetComponent<UiRect>(), slider.FillRect);
        f.Draw();
        Assert.Equal(700 * 0.75f, slider.FillRect!.WindowRect.Width, 3);
        Assert.Equal(3, panel.FindChild("Charges")!.GetComponent<UISegmentedBar>()!.LitCount);

        var clicks = 0;
        panel.FindChild("PlayButton")!.GetComponent<UIButton>()!.OnClick += () => clicks++;
        f.Host.TapButton("PlayButton");
        Assert.Equal(1, clicks);

        var field = panel.FindChild("NameField")!.GetComponent<UIInputField>()!;
        f.Host.Tap(f.Ui.TryGetWindowRect(field.Object, out var r) ? r.Center : throw new InvalidOperationException());
        f.Host.TypeText("A name far longer than sixteen");
        Assert.Equal("A name far longe", field.Text);

        // The title sits 280 reference pixels above the centre, 720p scaled by two thirds.
        f.World.Input.ScreenSize = new Vector2(1280, 720);
        Assert.True(f.Ui.TryGetWindowRect(panel.FindChild("Title")!, out var title));
        Assert.Equal(new Vector2(640, 360 + 280 * 2 / 3f), title.Center);
    }
}
