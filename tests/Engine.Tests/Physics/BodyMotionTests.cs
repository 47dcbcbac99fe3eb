/*
 * Checks how bodies move: falling and resting, forces, impulses and drag, kinematic motion, and
 * changes between these modes. Each test sets up bodies through PhysicsFixture, advances a whole
 * number of 0.02 s steps, and compares transform and velocity with values worked out by hand; 50
 * steps make one second. Control of the pose changes sides: a simulated body writes its transform,
 * while a kinematic one is led by it. Ranges are used where stepwise integration or contacts make
 * the result inexact.
 */
using PhysicsApi = Engine.Physics.Physics;
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class BodyMotionTests
{
    [Fact]
    public void Sphere_falls_onto_static_box_and_rests_on_it()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var ball = f.Sphere("Ball", new Vector3(0.3f, 3f, -0.2f));
        var rb = ball.GetComponent<RigidBody>()!;

        // After 0.4 s the ball has dropped about ½·9.81·0.4² ≈ 0.78, so it is still in the air and
        // moving at roughly -3.9.
        f.Steps(20);
        Assert.InRange(ball.Transform.Position.Y, 0.6f, 2.9f);
        Assert.True(rb.Velocity.Y < -1f, $"falling speed {rb.Velocity.Y}");

        f.Steps(130);
        var p = ball.Transform.Position;
        // The floor's top is at 0 and the radius is 0.5, so the centre rests at 0.5. X must still
        // be near its starting 0.3, which shows that the ball did not roll away.
        Assert.InRange(p.Y, 0.45f, 0.55f);
        Assert.InRange(p.X, 0.25f, 0.35f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"still moving at {rb.Velocity}");
    }

    [Fact]
    public void A_body_out_of_the_simulation_is_passed_through_and_rejoins_where_its_transform_is_with_its_push()
    {
        using var f = new PhysicsFixture();
        // Without gravity, only the set velocity and the later force can move anything, which
        // keeps the expected numbers simple.
        f.System.Gravity = Vector3.Zero;
        var ball = f.Sphere("Ball", new Vector3(-2f, 0, 0));
        var wall = f.Box("Wall", Vector3.Zero, new Vector3(0.5f, 4, 4));
        var rb = wall.GetComponent<RigidBody>()!;
        rb.IsKinematic = true;
        f.Steps(1);
        var bodies = f.System.BodyCount;

        rb.Simulated = false;
        f.Steps(1);
        Assert.Equal(bodies - 1, f.System.BodyCount);
        // The wall's near face is at x = -0.25, well within this ray's reach, so a miss shows that
        // its shape is gone and not just its motion.
        Assert.False(f.System.Raycast(new Vector3(-1f, 0, 0), Vector3.UnitX, 5f, out _));
        ball.GetComponent<RigidBody>()!.Velocity = new Vector3(4f, 0, 0);
        // Moved while out of the simulation; the body must come back here and not at the origin
        // where it left. At speed 4 the ball covers 4 units in the 50 steps, from -2 to about 2,
        // straight through the wall's old place.
        wall.Transform.Position = new Vector3(0, 0, 6f);
        f.Steps(50);
        // Nothing stood in the ball's way.
        Assert.True(ball.Transform.Position.X > 1.5f, ball.Transform.ToString());

        rb.IsKinematic = false;
        rb.Simulated = true;
        // Given before the step that brings the body back, so the push has to be kept until then.
        // It needs the kinematic flag cleared first, as the expected speed is that of a simulated
        // body.
        rb.AddForce(new Vector3(0, 0, 100f));
        f.Steps(1);
        Assert.Equal(bodies, f.System.BodyCount);
        Assert.True(f.System.Raycast(new Vector3(0, 0, 3f), Vector3.UnitZ, 5f, out var hit));
        Assert.Same(wall, hit.Collider.Object);
        // One step of the force on a body of mass 1, from rest at the transform's pose.
        Assert.Equal(100f * PhysicsFixture.Step, rb.Velocity.Z, 2);
        Assert.InRange(wall.Transform.Position.Z, 6f, 6.1f);
    }

    [Fact]
    public void Gravity_setting_changes_the_fall()
    {
        using var f = new PhysicsFixture();
        f.System.Gravity = new Vector3(0, 0, 5f);
        var ball = f.Sphere("Ball", Vector3.Zero);

        f.Steps(50);
        var p = ball.Transform.Position;
        Assert.Equal(0f, p.Y, 3);
        Assert.InRange(p.Z, 2.2f, 2.8f); // ½·5·1²
    }

    [Fact]
    public void Kinematic_body_follows_its_transform_does_not_fall_and_pushes_simulated_bodies()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var ball = f.Sphere("Ball", new Vector3(2f, 0.5f, 0f));
        var pusher = f.Box("Pusher", new Vector3(0f, 0.5f, 0f), Vector3.One);
        pusher.GetComponent<RigidBody>()!.IsKinematic = true;
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);

        // Ten steps with the pusher standing still come first, so the ball has settled on the
        // floor before it is touched.
        f.Steps(10);
        for (var i = 1; i <= 60; i++)
        {
            // Small moves of 0.05 per step make a speed of 2.5 rather than a jump. The pusher's
            // face meets the ball's near side when its centre reaches x = 1, at i = 20, and ends
            // at x = 3.5.
            pusher.Transform.Position = new Vector3(0.05f * i, 0.5f, 0f);
            f.Steps(1);
        }
        pusher.Transform.Rotation = spin;
        f.Steps(1);

        // The transform is the kinematic body's source: nothing wrote it back, gravity did not pull it.
        Assert.Equal(new Vector3(3f, 0.5f, 0f), pusher.Transform.Position);
        Assert.True(PhysicsApi.Raycast(new Vector3(3f, 5f, 0f), -Vector3.UnitY, 10f, out var hit));
        Assert.Same(pusher, hit.Object);
        Assert.Equal(1f, hit.Point.Y, 2);
        // The body turned with the transform: a ray along the box's rotated corner diagonal now hits it.
        var corner = Vector3.Transform(new Vector3(0.49f, 0, 0.49f), spin) + new Vector3(3f, 0.5f, 0f);
        // The turn of 0.5 rad carries the corner to about (0.67, 0.20) from the centre. That is
        // beyond the unturned half width of 0.5, so this ray would miss a box that had moved but
        // not turned.
        Assert.True(PhysicsApi.Raycast(corner + new Vector3(0, 3f, 0), -Vector3.UnitY, 10f, out var edge));
        Assert.Same(pusher, edge.Object);
        // The ball in its way was pushed ahead of it.
        Assert.True(ball.Transform.Position.X > 3.4f, $"ball at {ball.Transform.Position}");
    }

    [Fact]
    public void Switching_from_kinematic_to_simulated_starts_at_the_transform_pose_at_rest_then_falls()
    {
        using var f = new PhysicsFixture();
        var ball = f.Sphere("Ball", new Vector3(0, 5f, 0), kinematic: true);
        var rb = ball.GetComponent<RigidBody>()!;

        f.Steps(30);
        Assert.Equal(5f, ball.Transform.Position.Y);
        for (var i = 1; i <= 10; i++)
        {
            // Half a unit per 0.02 s step is a speed of 25, clear of the threshold of 20 below.
            // Any of it left after the switch would show up in X.
            ball.Transform.Position = new Vector3(0.5f * i, 5f, 0);
            f.Steps(1);
        }
        Assert.True(rb.Velocity.X > 20f, "a moving kinematic body reports its speed");

        rb.IsKinematic = false;
        f.Steps(1);
        // No speed carried over from the kinematic motion (gravity starts to tell from the next step).
        Assert.Equal(0f, rb.Velocity.X, 3);
        Assert.InRange(rb.Velocity.Y, -9.81f * PhysicsFixture.Step - 0.01f, 0f);
        Assert.Equal(5f, ball.Transform.Position.X, 3);

        // With the single step above this makes 50, one second of falling from y = 5.
        f.Steps(49);
        Assert.InRange(ball.Transform.Position.Y, 0f, 1.2f); // 5 − ½·9.81·1² ≈ 0.1
        Assert.Equal(5f, ball.Transform.Position.X, 3);
    }

    [Theory]
    [InlineData(1f, 10f)]
    [InlineData(2f, 10f)]
    [InlineData(0.25f, -3f)]
    public void AddForce_acts_for_one_step_only(float mass, float force)
    {
        using var f = new PhysicsFixture();
        var ball = f.Sphere("Ball", Vector3.Zero);
        var rb = ball.GetComponent<RigidBody>()!;
        // With gravity off, the force is the only thing that changes the velocity.
        rb.UseGravity = false;
        rb.AngularDrag = 0;
        rb.Mass = mass;
        // The body is already being simulated with its new mass when the force arrives.
        f.Steps(2);

        rb.AddForce(new Vector3(force, 0, 0));
        f.Steps(1);
        // Force over mass times one step: 10 / 1 · 0.02 = 0.2, 10 / 2 · 0.02 = 0.1, and -3 / 0.25
        // · 0.02 = -0.24.
        var expected = force / mass * PhysicsFixture.Step;
        Assert.Equal(expected, rb.Velocity.X, 4);

        f.Steps(10);
        // A force still acting would have made this eleven times as large by now.
        Assert.Equal(expected, rb.Velocity.X, 4);
        // Eleven steps and not ten, because the step that applies the force already moves the body
        // at the new speed. For the first case that is 0.2 · 11 · 0.02 = 0.044.
        Assert.Equal(expected * 11 * PhysicsFixture.Step, ball.Transform.Position.X, 3);
    }

    [Fact]
    public void AddImpulse_changes_velocity_by_impulse_over_mass_and_drag_slows_the_body()
    {
        using var f = new PhysicsFixture();
        var free = f.Sphere("Free", Vector3.Zero).GetComponent<RigidBody>()!;
        var dragged = f.Sphere("Dragged", new Vector3(0, 0, 5)).GetComponent<RigidBody>()!;
        foreach (var rb in new[] { free, dragged })
        {
            rb.UseGravity = false;
            rb.Mass = 4f;
            // Mass is set first, and the impulse is given before the body has seen a step. It must
            // be kept until then and yield 8 / 4 = 2, with no step length in the sum.
            rb.AddImpulse(new Vector3(8f, 0, 0));
        }
        dragged.Drag = 2f;

        f.Steps(1);
        Assert.Equal(2f, free.Velocity.X, 3);
        f.Steps(49);
        Assert.Equal(2f, free.Velocity.X, 3);
        Assert.InRange(dragged.Velocity.X, 0.1f, 0.6f); // about 2·e^(−2)
    }

    [Fact]
    public void Velocity_set_before_the_first_step_is_kept()
    {
        using var f = new PhysicsFixture();
        var rb = f.Sphere("Ball", Vector3.Zero).GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0, 0, 3f);
        // The value can be read back at once, before any step has run.
        Assert.Equal(3f, rb.Velocity.Z);

        f.Steps(50);
        Assert.Equal(3f, rb.Object.Transform.Position.Z, 2);
    }

    [Fact]
    public void MovePosition_carries_a_kinematic_body_and_its_transform()
    {
        using var f = new PhysicsFixture();
        var o = f.Box("Platform", Vector3.Zero, Vector3.One);
        var rb = o.GetComponent<RigidBody>()!;
        rb.IsKinematic = true;
        f.Steps(1);

        rb.MovePosition(new Vector3(0, 0, 2f));
        f.Steps(1);
        Assert.Equal(new Vector3(0, 0, 2f), o.Transform.Position);
        // The move of 2 is made within one step, so the reported speed is 2 / 0.02 = 100.
        Assert.Equal(2f / PhysicsFixture.Step, rb.Velocity.Z, 1);

        f.Steps(5);
        Assert.Equal(new Vector3(0, 0, 2f), o.Transform.Position);
        // The move is used up by one step. With no new target the body stays put and its speed
        // returns to zero.
        Assert.Equal(0f, rb.Velocity.Length(), 3);
    }
}
