using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.Physics;

public sealed class TapCounter : Component
{
    public int Taps;
    protected override void OnTapped() => Taps++;
}

public class SceneTapTests
{
    private static (TestWorld t, TapCounter target) Make()
    {
        var t = new TestWorld();
        t.World.Input.ScreenSize = new Vector2(1280, 720);
        var cam = new SceneObject("Camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<CameraView>();
        var box = new SceneObject("Coin");
        box.Transform.Position = new Vector3(3, 0, 0);
        box.AddComponent<BoxCollider>();
        var target = box.AddComponent<TapCounter>();
        t.Host.Frame();
        return (t, target);
    }

    [Fact]
    public void ATapOnAnObjectReachesItsComponentsAndAMissReachesNothing()
    {
        var (t, target) = Make();
        using (t)
        {
            var cam = CameraMath.MainCamera(t.World)!;
            // Where the box centre shows: project by hand with the same camera model.
            var tan = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
            var px = (3f / 10f / (tan * 1280f / 720f) + 1f) / 2f * 1280f;
            t.Host.Tap(new Vector2(px, 360));
            Assert.Equal(1, target.Taps);
            t.Host.Tap(new Vector2(100, 600));
            Assert.Equal(1, target.Taps);
        }
    }

    [Fact]
    public void TheInterfaceTakesTapsFirst()
    {
        var (t, target) = Make();
        using (t)
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            var cover = new SceneObject("Cover");
            cover.SetParent(canvas);
            cover.AddComponent<UIImage>();
            t.Host.Frame();
            var cam = CameraMath.MainCamera(t.World)!;
            var tan = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
            var px = (3f / 10f / (tan * 1280f / 720f) + 1f) / 2f * 1280f;
            t.Host.Tap(new Vector2(px, 360));
            Assert.Equal(0, target.Taps);
        }
    }
}
