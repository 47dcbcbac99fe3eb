/*
 * Checks CameraFit.Fit as plain arithmetic and the battle camera that must keep the roads in view
 * in a live scene. Inside projects points on its own, apart from Fit, so an error in the fitting
 * cannot hide itself. Tests run Fit over the shipped battle scenes at several window shapes, pin
 * its order of remedies with hand-worked numbers, and resize the window of a running battle.
 */
using System.Numerics;
using Engine.Content;
using Engine.Rendering;
using Game.Feedback;

namespace Game.Tests.Feedback;

public class CameraFitTests
{
    /// <summary>True when the point shows inside the view, the margins kept free; checked by the plain perspective rule.</summary>
    private static bool Inside(Vector3 position, Quaternion rotation, float fov, float aspect, Vector3 point, CameraFit.Margins m)
    {
        // Brings the point into the camera's own axes, with Z straight ahead. A point level with
        // the camera or behind it is rejected before the division by Z.
        var p = Vector3.Transform(point - position, Quaternion.Inverse(rotation));
        if (p.Z <= 0) return false;
        // The field of view is vertical and in degrees, so dividing by 360 gives the half angle in
        // radians: 90 degrees gives a tangent of 1.
        var tan = MathF.Tan(fov * MathF.PI / 360f);
        var ny = p.Y / (p.Z * tan);
        var nx = p.X / (p.Z * tan * aspect);
        const float slack = 1e-3f;
        // Both coordinates reach 1 at the edge of the view, and a margin moves that edge inwards:
        // a side margin of 0.1 allows up to 0.9. The slack absorbs rounding for points fitted
        // exactly to the edge.
        return MathF.Abs(nx) <= 1f - m.Side + slack && ny <= 1f - m.Top + slack && -ny <= 1f - m.Bottom + slack;
    }

    public static TheoryData<float> Aspects => new() { 16f / 9f, 4f / 3f, 21f / 9f, 9f / 16f, 1f, 32f / 9f };

    [Theory]
    [MemberData(nameof(Aspects))]
    public void EveryPointOfEveryBattleSceneStaysInViewAtEveryWindowShape(float aspect)
    {
        using var w = new GameWorld();
        var settings = w.World.Content.LoadAsset<CameraFramingSettings>("BattleCameraFraming");
        var margins = new CameraFit.Margins(settings.MarginSide, settings.MarginTop, settings.MarginBottom);
        var up = new Vector3(0, settings.UnitHeight, 0);
        foreach (var scene in ShippedContent.BattleScenes())
        {
            w.World.Scenes.LoadNow(scene);
            var cam = Instances.FindComponent<CameraView>()!;
            var position = cam.Transform.Position;
            var rotation = cam.Transform.Rotation;
            var points = new List<Vector3>();
            foreach (var name in settings.Points) points.Add(Instances.FindByName(name)!.Transform.Position);
            foreach (var path in Instances.FindComponents<PathEnemyes>())
                foreach (var t in path.pathPoints) points.Add(t.Position);
            // Adds a copy of each point raised by UnitHeight, so units standing there fit as well
            // as the ground. ToList must run first, since appending a query that still reads this
            // list would change it during enumeration.
            points.AddRange(points.Select(p => p + up).ToList());

            var (fov, back) = CameraFit.Fit(position, rotation, points, aspect, cam.FieldOfView, settings.MaxFieldOfView, margins);

            // Fit returns only a distance, so the camera position is found by stepping that far
            // against the view direction.
            var at = position - Vector3.Transform(Vector3.UnitZ, rotation) * back;
            Assert.InRange(fov, cam.FieldOfView, settings.MaxFieldOfView);
            Assert.True(back >= 0);
            Assert.All(points, p => Assert.True(Inside(at, rotation, fov, aspect, p, margins), $"{scene}: {p} out of view at aspect {aspect:0.00}"));
        }
    }

    [Fact]
    public void ItKeepsTheDesignedViewWhenEverythingFitsWidensNextAndStepsBackLast()
    {
        var rotation = Quaternion.Identity;
        var none = new CameraFit.Margins(0, 0, 0);
        // A point 10 ahead, 2 to the side: at 50° (tan 25° ≈ 0.466) it needs an aspect above 0.43.
        var points = new[] { new Vector3(2, 0, 10) };
        Assert.Equal((50f, 0f), CameraFit.Fit(Vector3.Zero, rotation, points, 16f / 9f, 50f, 70f, none));

        // Narrower: the view widens exactly as far as needed.
        var (fov, back) = CameraFit.Fit(Vector3.Zero, rotation, points, 0.4f, 50f, 70f, none);
        Assert.Equal(0f, back);
        Assert.Equal(0.5f, MathF.Tan(fov * MathF.PI / 360f), 3);

        // Narrower still: widest view, then a step back that brings the point to the edge.
        (fov, back) = CameraFit.Fit(Vector3.Zero, rotation, points, 0.2f, 50f, 70f, none);
        Assert.Equal(70f, fov);
        // At 70 degrees the tangent is about 0.700, so the point reaches the edge at a depth of 2
        // / (0.2 * 0.700), about 14.28. It already lies 10 ahead, which leaves about 4.28 to step
        // back.
        Assert.Equal(2f / (0.2f * MathF.Tan(35f * MathF.PI / 180f)) - 10f, back, 3);

        // A point behind the camera can only be framed by stepping back.
        (fov, back) = CameraFit.Fit(Vector3.Zero, rotation, new[] { new Vector3(0, 0, -1) }, 1f, 50f, 70f, none);
        Assert.Equal(70f, fov);
        // The point lies 1 behind the camera, so any smaller step would not bring it in front.
        Assert.True(back > 1f);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(2560, 1080)]
    public void TheBattleCameraRefitsWhenTheWindowChangesShape(int width, int height)
    {
        using var w = new GameWorld();
        w.World.Scenes.LoadNow("LevelVillage");
        var cam = Instances.FindComponent<CameraView>()!;
        // Taken before the window size changes, as the reference for what the refit altered.
        var designed = (cam.Transform.Position, cam.FieldOfView);
        var settings = w.World.Content.LoadAsset<CameraFramingSettings>("BattleCameraFraming");
        var margins = new CameraFit.Margins(settings.MarginSide, settings.MarginTop, settings.MarginBottom);
        w.World.Input.ScreenSize = new Vector2(width, height);
        w.Host.Frame();
        w.Host.Frame();

        var aspect = (float)width / height;
        var spawnPoints = Instances.FindComponents<PathEnemyes>().Select(p => p.GetSpawnLine()).ToList();
        // Besides the spawn ends of the roads, the world origin must stay in view.
        foreach (var p in spawnPoints.Append(Vector3.Zero))
            Assert.True(Inside(cam.Transform.Position, cam.Transform.Rotation, cam.FieldOfView, aspect, p, margins), $"{p} out of view at {width}x{height}");
        var framing = cam.GetComponent<CameraFraming>()!;
        // Without a pull-back only the field of view may have changed, so the position must match
        // exactly.
        if (framing.PullBack == 0) Assert.Equal(designed.Position, cam.Transform.Position);
        // The portrait window cannot show the side roads in the designed view.
        if (height > width) Assert.NotEqual(designed, (cam.Transform.Position, cam.FieldOfView));
    }
}
