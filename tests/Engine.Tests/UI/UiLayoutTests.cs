/*
 * Checks where elements end up in the window and in what order they are drawn. Most tests build a
 * canvas and elements in a fixture, mark images with distinct colours and look for those colours
 * among the rectangle commands. Placement is covered for anchors, canvas scaling, fitting inside
 * the window and world-space canvases seen through a camera. Draw commands measure y downwards,
 * while anchors, offsets and an element's own window rectangle measure it upwards, so expected
 * values are flipped between the two.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class UiLayoutTests
{
    /// <summary>
    /// A 1280x720 window is two thirds of the reference on both axes, so the blend between width
    /// and height has no effect there and lengths just scale by 2/3. The square windows are where
    /// the match setting changes the result.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float, float, float> Cases => new()
    {
        // case, window width, height, match, expected x, y, width, height (window pixels, y down)
        { "top-right", 1920, 1080, 0.5f, 1700, 20, 200, 100 },
        { "top-right", 1280, 720, 0.5f, 1280 - 220 * 2 / 3f, 20 * 2 / 3f, 200 * 2 / 3f, 100 * 2 / 3f },
        { "stretch-inset", 1920, 1080, 0.5f, 20, 20, 1880, 1040 },
        { "stretch-inset", 1280, 720, 0.5f, 20 * 2 / 3f, 20 * 2 / 3f, 1280 - 40 * 2 / 3f, 720 - 40 * 2 / 3f },
        { "bottom-left", 1920, 1080, 0.5f, 50, 1080 - 110, 300, 80 },
        { "bottom-left", 1280, 720, 0.5f, 50 * 2 / 3f, 720 - 110 * 2 / 3f, 200, 80 * 2 / 3f },
        { "nested", 1920, 1080, 0.5f, 570, 515, 100, 50 },
        { "nested", 1280, 720, 0.5f, 380, 720 - 565 * 2 / 3f, 100 * 2 / 3f, 50 * 2 / 3f },
        { "scaled", 1920, 1080, 0.5f, 960 - 200, 540 - 100, 400, 200 },
        { "scaled", 1280, 720, 0.5f, 640 - 400 / 3f, 360 - 200 / 3f, 800 / 3f, 400 / 3f },
        // A square window: width ratio 0.5625, height ratio 1, blended on a log scale.
        { "centre", 1080, 1080, 0f, 540 - 112.5f, 540 - 56.25f, 225, 112.5f },
        { "centre", 1080, 1080, 0.5f, 540 - 150, 540 - 75, 300, 150 },
        { "centre", 1080, 1080, 1f, 540 - 200, 540 - 100, 400, 200 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_and_canvas_scale_give_the_window_rectangle(string name, float w, float h, float match,
        float x, float y, float width, float height)
    {
        using var f = new UiFixture(w, h);
        var canvas = f.Canvas(match: match);
        var target = Build(canvas, name);
        var image = target.Object.AddComponent<UIImage>();
        // An unusual colour picks this element's command out of the list, and Single also fails if
        // it is drawn twice or not at all.
        image.Color = new Color(1, 2, 3);

        var cmd = f.Commands(UiDrawKind.Rect).Single(c => c.Color == image.Color);

        RectAssert.Equal(new Vector4(x, y, width, height), cmd.Rect);
        // The element's own record of it is the same rectangle with y up.
        var up = target.WindowRect;
        // For the top-right case at full size the lower edge is 1080 - 20 - 100 = 960 from the
        // bottom.
        RectAssert.Equal(new Vector4(x, h - y - height, width, height), new Vector4(up.X, up.Y, up.Width, up.Height));
    }

    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 2 / 3f)]
    [InlineData(1440, 1080, 0.75f)]
    [InlineData(2520, 1080, 1f)]
    [InlineData(720, 1280, 0.375f)]
    public void A_fitting_canvas_keeps_its_whole_reference_rectangle_inside_any_window(float w, float h, float scale)
    {
        using var f = new UiFixture(w, h);
        var canvas = f.Canvas(match: 0.5f);
        canvas.FitInside = true;
        // Fitting takes the smaller of the two ratios whatever the match is: 1440x1080 has 0.75
        // and 1 and gives 0.75, where the blend would give about 0.87.
        Assert.Equal(scale, canvas.ScaleFor(new Vector2(w, h)), 4);
        var r = UiFixture.Element(canvas, "top-right", Vector2.One, new(-20, -20), new(200, 100));
        var image = r.Object.AddComponent<UIImage>();
        image.Color = new Color(1, 2, 3);
        var cmd = f.Commands(UiDrawKind.Rect).Single(c => c.Color == image.Color);
        // The corner is the window's, not the reference rectangle's: at 2520 wide the scale is 1
        // and the element starts at 2520 - 220 = 2300.
        RectAssert.Equal(new Vector4(w - 220 * scale, 20 * scale, 200 * scale, 100 * scale), cmd.Rect);
    }

    /// <summary>
    /// Builds the element for a case name. Anchor and pivot are the same point, so an offset is the
    /// distance between an element's own corner or centre and the matching one of its parent.
    /// </summary>
    private static UiRect Build(Canvas canvas, string name)
    {
        switch (name)
        {
            case "top-right":
                // The right edge is 20 in from 1920, so x is 1900 - 200 = 1700, and the top is 20
                // down.
                return UiFixture.Element(canvas, name, Vector2.One, new(-20, -20), new(200, 100));
            case "stretch-inset":
            {
                var r = UiFixture.Element(canvas, name, Vector2.Zero, Vector2.Zero, Vector2.Zero);
                // Replaces the zero size given above: 20 off each side leaves 1880 by 1040.
                r.Stretch(20);
                return r;
            }
            case "bottom-left":
                // The top is 30 + 80 = 110 above the window's bottom, hence y 1080 - 110 in the
                // draw list.
                return UiFixture.Element(canvas, name, Vector2.Zero, new(50, 30), new(300, 80));
            case "nested":
            {
                var panel = UiFixture.Element(canvas, "Panel", new(0.5f, 0.5f), Vector2.Zero, new(800, 600));
                // Anchored to the middle of the panel's left edge: the panel starts at 960 - 400 =
                // 560, so the child is at 570, and half its height above the centre gives y 540 -
                // 25 = 515.
                var child = UiFixture.Element(panel, name, new(0, 0.5f), new(10, 0), new(100, 50));
                return child;
            }
            case "scaled":
            {
                var r = UiFixture.Element(canvas, name, new(0.5f, 0.5f), Vector2.Zero, new(200, 100));
                // Scaling works around the pivot, here the centre, so the element grows evenly to
                // 400 by 200 and stays centred.
                r.Transform.LocalScale = new Vector3(2, 2, 1);
                return r;
            }
            case "centre":
                // In the square window a match of 0.5 gives the square root of 0.5625 * 1, which
                // is 0.75, so 400 becomes 300.
                return UiFixture.Element(canvas, name, new(0.5f, 0.5f), Vector2.Zero, new(400, 200));
            default:
                // A misspelt case name fails here instead of checking the wrong element.
                throw new ArgumentOutOfRangeException(nameof(name), name, null);
        }
    }

    [Fact]
    public void Children_draw_after_parents_and_inactive_objects_not_at_all()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var panel = UiFixture.Element(canvas, "Panel", new(0.5f, 0.5f), Vector2.Zero, new(800, 600));
        // The red value serves as an identity, so the drawn order can be read as a list of
        // numbers.
        panel.Object.AddComponent<UIImage>().Color = new Color(1, 0, 0);
        var child = UiFixture.Element(panel, "Child", new(0.5f, 0.5f), Vector2.Zero, new(100, 100));
        child.Object.AddComponent<UIImage>().Color = new Color(2, 0, 0);
        var hidden = UiFixture.Element(panel, "Hidden", new(0.5f, 0.5f), Vector2.Zero, new(100, 100));
        hidden.Object.AddComponent<UIImage>().Color = new Color(3, 0, 0);
        hidden.Object.SetActive(false);
        var off = UiFixture.Element(panel, "Off", new(0.5f, 0.5f), Vector2.Zero, new(100, 100));
        // Here the object stays active and just its image is disabled, a different switch from the
        // hidden one but with the same result.
        off.Object.AddComponent<UIImage>().Enabled = false;

        var colours = f.Commands(UiDrawKind.Rect).Select(c => c.Color.R).ToArray();
        Assert.Equal(new byte[] { 1, 2 }, colours);

        // The child's own flag is still on, but an inactive parent takes it off the screen too.
        panel.Object.SetActive(false);
        Assert.Empty(f.Commands(UiDrawKind.Rect));
    }

    [Fact]
    public void Higher_sort_order_draws_later_whatever_the_creation_order()
    {
        using var f = new UiFixture();
        var top = f.Canvas("Top", sortOrder: 5);
        var bottom = f.Canvas("Bottom", sortOrder: 0);
        var world = f.Canvas("World", sortOrder: 10);
        world.RenderMode = CanvasRenderMode.WorldSpace;
        // There is no camera in this world, so the test supplies the projection that places the
        // world canvas.
        f.Ui.WorldToScreen = p => new Vector2(p.X * 100, 300);
        top.Object.AddComponent<UIImage>().Color = new Color(3, 0, 0);
        bottom.Object.AddComponent<UIImage>().Color = new Color(2, 0, 0);
        world.Object.AddComponent<UIImage>().Color = new Color(1, 0, 0);

        // World canvases sit in the scene, so screen canvases cover them.
        Assert.Equal(new byte[] { 1, 2, 3 }, f.Commands(UiDrawKind.Rect).Select(c => c.Color.R).ToArray());
    }

    [Fact]
    public void World_canvas_follows_its_object_through_the_camera_and_hides_behind_it()
    {
        using var f = new UiFixture(1000, 500);
        var cam = new SceneObject(f.World, "Camera").AddComponent<CameraView>();
        cam.FieldOfView = 90f;
        var canvas = f.Canvas("Bar");
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        // Turns reference pixels into world units: 200 by 20 becomes 2 by 0.2.
        canvas.WorldScale = 0.01f;
        var root = canvas.Object.AddComponent<UiRect>();
        root.SizeDelta = new Vector2(200, 20);
        canvas.Object.AddComponent<UIImage>();
        canvas.Transform.Position = new Vector3(0, 0, 10);

        // 90 degrees at distance 10: half the window's height spans 10 units, so 1 unit = 25 pixels; 2 units wide = 50.
        var bar = f.Commands(UiDrawKind.Rect).Single();
        RectAssert.Equal(new Vector4(500 - 25, 250 - 2.5f, 50, 5), bar.Rect);

        // Camera's right is the window's right, and its up is the window's up (y down in the draw list).
        canvas.Transform.Position = new Vector3(2, 4, 10);
        bar = f.Commands(UiDrawKind.Rect).Single();
        // At 25 pixels a unit, 2 to the right is 50 pixels and 4 up is 100 pixels less in y.
        RectAssert.Equal(new Vector4(500 + 50 - 25, 250 - 100 - 2.5f, 50, 5), bar.Rect);

        // The camera looks along positive z, so this point is behind it and the canvas is left
        // out.
        canvas.Transform.Position = new Vector3(0, 0, -5);
        Assert.Empty(f.Commands(UiDrawKind.Rect));

        // The window's own projection replaces the default.
        f.Ui.WorldToScreen = p => new Vector2(p.X * 10 + 300, 200);
        // The projection returns y upwards, so its 200 becomes 500 - 200 = 300 in the draw list,
        // less half the bar's height of 2.
        canvas.Transform.Position = new Vector3(1, 0, 0);
        bar = f.Commands(UiDrawKind.Rect).Single();
        // 2 units across = 20 pixels for 200 reference pixels: a tenth of a pixel each.
        RectAssert.Equal(new Vector4(310 - 10, 500 - 200 - 1, 20, 2), bar.Rect);
    }
}
