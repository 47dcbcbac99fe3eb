/*
 * Checks that both ends of each enemy road stay visible and outside the interface areas the camera
 * framing must keep clear. Each case opens one battle scene at one window size, lets framing and
 * layout run, then projects the road ends to window pixels and compares them with the laid-out
 * rectangles.
 */
using System.Numerics;
using Engine.Content;
using Engine.Rendering;
using Engine.UI;
using Game.Feedback;

namespace Game.Tests.Feedback;

public class RoadsClearOfInterfaceTests
{
    public static TheoryData<string, int, int> ScenesAndWindows()
    {
        var data = new TheoryData<string, int, int>();
        var content = ContentPaths.FindContentDirectory();
        foreach (var scene in ShippedContent.BattleScenes())
        {
            // Battle scenes without a scene file of their own are skipped, so they give no cases.
            if (!File.Exists(Path.Combine(content, "scenes", scene + ".json"))) continue;
            data.Add(scene, 1280, 720);  // 16:9
            data.Add(scene, 1024, 768);  // 4:3
            data.Add(scene, 2520, 1080); // 21:9
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ScenesAndWindows))]
    public void NoRoadBeginsOrEndsUnderTheInterface(string scene, int width, int height)
    {
        using var w = new GameWorld();
        w.BootEmpty();
        var size = new Vector2(width, height);
        // The window size is set before the scene loads, so the camera and the layout work with it
        // from their first frame.
        w.World.Input.ScreenSize = size;
        w.World.Scenes.LoadNow(scene);
        w.Host.Frame(3);
        var settings = w.World.Content.LoadAsset<CameraFramingSettings>("BattleCameraFraming");
        var camera = Instances.FindComponent<CameraView>()!;
        var ui = w.World.GetSystem<UiSystem>();
        var hud = Instances.FindByName("BattleHud")!;
        // Added to a road's end, this gives the head of a unit standing there; foot and head are
        // both tested.
        var up = new Vector3(0, settings.UnitHeight, 0);
        // With an empty list the loops below would compare nothing and the test would pass.
        Assert.NotEmpty(settings.KeepClearOf);
        foreach (var name in settings.KeepClearOf)
        {
            // The names are paths that start at the interface's root, while FindChild starts below
            // it, so the "BattleHud/" prefix is cut off.
            var obj = hud.FindChild(name["BattleHud/".Length..])!;
            Assert.True(ui.TryGetWindowRect(obj, out var rect), $"{name} is not laid out");
            foreach (var path in Instances.FindComponents<PathEnemyes>())
            foreach (var end in new[] { path.pathPoints[0].Position, path.pathPoints[^1].Position })
            foreach (var p in new[] { end, end + up })
            {
                // A point the camera cannot project gives null, and reading Value then fails the
                // test.
                var at = CameraMath.WorldToPointer(camera, p, size)!.Value;
                Assert.False(rect.Contains(at), $"{scene} at {width}x{height}: {path.Object.Name} {p} shows at {at} under {name} {rect}");
                // Being clear of the panels is not enough: a point outside the window would also
                // miss each rectangle.
                Assert.InRange(at.X, 0, width);
                Assert.InRange(at.Y, 0, height);
            }
        }
    }
}
