/*
 * Checks how a tap at a screen position finds its way to a component in the scene, and how a
 * camera maps world points to screen positions and back. The tap tests build on Make, which sets
 * up a camera and one tappable box, and read the result from a counter on that box. Counts add up
 * within a test, so an assertion depends on the taps before it. The projection test uses its own
 * tilted camera and sends no taps.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.Physics;

public sealed class TapCounter : Component
{
    public int Taps;
    public bool Refuse;
    protected override void OnTapped() => Taps++;
    /// <summary>
    /// Evaluated at each query, so a test can flip Refuse between two taps without rebuilding the
    /// scene.
    /// </summary>
    protected override bool TakesTaps => !Refuse;
}

public class SceneTapTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose it. The scene objects are made after the
    /// world, and one frame runs before they are tapped.
    /// </summary>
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
            // The box is 3 to the side at depth 10, so its slope 3/10 is divided by the horizontal
            // half-extent, tan times the aspect ratio. That gives -1..1 across the screen, which
            // is then moved to 0..1 and scaled to 1280 pixels.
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
            // The canvas and its image are new since Make ran its frame, so another one runs
            // before the tap.
            t.Host.Frame();
            var cam = CameraMath.MainCamera(t.World)!;
            var tan = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
            var px = (3f / 10f / (tan * 1280f / 720f) + 1f) / 2f * 1280f;
            t.Host.Tap(new Vector2(px, 360));
            Assert.Equal(0, target.Taps);
        }
    }

    [Fact]
    public void ATapPassesCollidersThatTakeNoTapsNowAndReachesTheNearestThatDoes()
    {
        var (t, target) = Make();
        using (t)
        {
            // A body whose part is in front of the coin, a second tappable object behind it.
            var body = new SceneObject("Enemy");
            body.Transform.Position = new Vector3(3, 0, -3);
            var limb = new SceneObject("Limb");
            limb.SetParent(body);
            // The ray to the coin is at x = 2.1 where z = -3, inside a limb 2 wide around x = 3.
            // The limb has a collider but no component that takes taps.
            limb.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 1);
            var behind = new SceneObject("Behind");
            behind.Transform.Position = new Vector3(4.2f, 0, 4); // on the same ray, further on
            behind.AddComponent<BoxCollider>();
            var back = behind.AddComponent<TapCounter>();
            t.Host.Frame();
            var cam = CameraMath.MainCamera(t.World)!;
            var at = CameraMath.WorldToPointer(cam, new Vector3(3, 0, 0), t.World.Input.ScreenSize)!.Value;

            t.Host.Tap(at);
            Assert.Equal((1, 0), (target.Taps, back.Taps));
            target.Refuse = true;
            t.Host.Tap(at);
            Assert.Equal((1, 1), (target.Taps, back.Taps));
            target.Refuse = false;
            // Disabling the component must act like Refuse: the tap goes on to the object behind,
            // whose count rises to 2.
            target.Enabled = false;
            t.Host.Tap(at);
            Assert.Equal((1, 2), (target.Taps, back.Taps));
        }
    }

    [Theory]
    [InlineData(0f, 0f, 5f)]
    [InlineData(3f, -1.5f, 2f)]
    [InlineData(-4f, 2f, 20f)]
    public void AWorldPointProjectsToThePointerWhoseRayPassesThroughIt(float x, float y, float z)
    {
        using var t = new TestWorld();
        var cam = new SceneObject("Camera");
        cam.Transform.Position = new Vector3(1, 8, -6);
        cam.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.2f, 0.9f, 0f);
        var view = cam.AddComponent<CameraView>();
        var screen = new Vector2(1280, 720);
        // The inputs are offsets in camera space, z being the distance ahead, so the rows stay in
        // front of the camera despite its tilt.
        var point = cam.Transform.Position + Vector3.Transform(new Vector3(x, y, z), cam.Transform.Rotation);

        var pointer = CameraMath.WorldToPointer(view, point, screen)!.Value;
        var (origin, direction) = CameraMath.PointerRay(view, pointer, screen);
        // The dot product is the distance along the ray only for a unit direction, so the next
        // assertion also fails if the direction is not normalised.
        var along = Vector3.Dot(point - origin, direction);
        Assert.True(Vector3.Distance(origin + direction * along, point) < 1e-3f);
        Assert.Null(CameraMath.WorldToPointer(view, cam.Transform.Position - cam.Transform.Forward, screen));
    }
}
