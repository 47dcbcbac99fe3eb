/*
 * Checks when an object's shape enters and leaves the physics simulation and what a ray finds
 * afterwards. Each test builds its own PhysicsFixture, places spheres or boxes, switches, removes
 * or edits something, and steps the world. The results are read from BodyCount, the transforms and
 * static raycasts, so the fixture has to exist before a ray is cast.
 */
using System.Numerics;
using Engine.Physics;
using PhysicsApi = Engine.Physics.Physics;

namespace Engine.Tests.Physics;

public class BodyLifetimeTests
{
    [Fact]
    public void Switched_off_object_leaves_the_simulation_and_returns_where_its_transform_is()
    {
        using var f = new PhysicsFixture();
        var ball = f.Sphere("Ball", new Vector3(0, 10, 0));
        var rb = ball.GetComponent<RigidBody>()!;
        f.Steps(5);
        Assert.Equal(1, f.System.BodyCount);

        ball.SetActive(false);
        // Taken after the switch-off and compared exactly 30 steps later, so even a single
        // write-back to the transform would fail the test.
        var parked = ball.Transform.Position;
        f.Steps(30);
        Assert.Equal(parked, ball.Transform.Position);
        Assert.Equal(0, f.System.BodyCount);
        Assert.False(PhysicsApi.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, 100f, out _));

        ball.Transform.Position = new Vector3(3, 20, 0);
        ball.SetActive(true);
        f.Steps(1);
        Assert.Equal(1, f.System.BodyCount);
        Assert.Equal(3f, ball.Transform.Position.X, 4);
        // The first five steps had built up about 5 · 0.196 = 0.98 of falling speed. The lower
        // bound of about -0.206 leaves room for one step of gravity only, so that old speed must
        // be gone.
        Assert.InRange(rb.Velocity.Y, -9.81f * PhysicsFixture.Step - 0.01f, 0f); // at rest when it came back
        f.Steps(10);
        Assert.True(ball.Transform.Position.Y < 19.9f, "it falls again");
    }

    [Fact]
    public void Disabled_rigid_body_leaves_a_static_collider_behind()
    {
        using var f = new PhysicsFixture();
        var ball = f.Sphere("Ball", new Vector3(0, 10, 0));
        var rb = ball.GetComponent<RigidBody>()!;
        f.Steps(5);
        rb.Enabled = false;
        var at = ball.Transform.Position;
        f.Steps(20);

        Assert.Equal(at, ball.Transform.Position);
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, 100f, out var hit));
        // The object is still hit, but no longer as a rigid body.
        Assert.Null(hit.RigidBody);
        Assert.Same(ball, hit.Object);
    }

    [Fact]
    public void Removed_objects_and_colliders_leave_the_simulation()
    {
        using var f = new PhysicsFixture();
        var a = f.Sphere("A", Vector3.Zero, body: false);
        var b = f.Box("B", new Vector3(5, 0, 0), Vector3.One, body: false);
        f.Steps(1);
        // Colliders without a RigidBody count as bodies too.
        Assert.Equal(2, f.System.BodyCount);

        Instances.Destroy(a);
        // Only the collider is destroyed here; object B itself stays.
        Instances.Destroy(b.GetComponent<BoxCollider>());
        f.Steps(2);
        Assert.Equal(0, f.System.BodyCount);
        Assert.False(PhysicsApi.Raycast(new Vector3(-2, 0, 0), Vector3.UnitX, 100f, out _));
    }

    [Fact]
    public void Collider_changed_at_run_time_reshapes_the_body()
    {
        using var f = new PhysicsFixture();
        var o = f.Sphere("Ball", Vector3.Zero, body: false);
        Assert.True(PhysicsApi.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, 100f, out var hit));
        Assert.Equal(4.5f, hit.Distance, 3);

        o.GetComponent<SphereCollider>()!.Radius = 2f;
        // No step runs between the change and this ray. The near surface moves from 5 - 0.5 = 4.5
        // to 5 - 2 = 3.
        Assert.True(PhysicsApi.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, 100f, out hit));
        Assert.Equal(3f, hit.Distance, 3);
    }
}
