/*
 * Checks that joints hold two bodies, or a body and the world, together at a pivot, respect their
 * type and limits, and stop the joined bodies from colliding. The tests add a Joint to an object
 * from PhysicsFixture, configure it, and run at least one step before relying on the connection.
 * Drift is measured from outside through the transforms: the pivot is recorded once in the frame
 * of each side, and the two copies are compared after further steps.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class JointTests
{
    /// <summary>How far apart the joint's pivot is as seen by each of its two bodies.</summary>
    private sealed class PivotGauge
    {
        private readonly Joint _joint;
        private readonly Vector3 _inConnected;

        /// <summary>
        /// Takes the current pose as the joined state, so build it before any drift has had time to
        /// grow. The pivot is stored in the connected body's local space, or in world space when
        /// the joint has no connected body.
        /// </summary>
        public PivotGauge(Joint joint)
        {
            _joint = joint;
            var pivot = joint.Transform.TransformPoint(joint.Anchor);
            _inConnected = joint.ConnectedBody is { } c ? c.Transform.InverseTransformPoint(pivot) : pivot;
        }

        /// <summary>
        /// Maps both stored copies of the pivot back to world space and returns their distance;
        /// zero means the joint is exactly closed.
        /// </summary>
        public float Gap()
        {
            var own = _joint.Transform.TransformPoint(_joint.Anchor);
            var other = _joint.ConnectedBody is { } c ? c.Transform.TransformPoint(_inConnected) : _inConnected;
            return Vector3.Distance(own, other);
        }
    }

    /// <summary>
    /// Two upright boxes of height 1, centred at y = 10 and y = 9, touch at y = 9.5. The joint sits
    /// on the lower one, and its anchor of 0.5 puts the pivot on that shared face. Only the upper
    /// box is given a speed, so the lower one has to be dragged along by the joint.
    /// </summary>
    private static (SceneObject upper, SceneObject lower, Joint joint) Chain(PhysicsFixture f, JointType type)
    {
        var upper = f.Box("Upper", new Vector3(0, 10, 0), new Vector3(0.4f, 1, 0.4f));
        var lower = f.Box("Lower", new Vector3(0, 9, 0), new Vector3(0.4f, 1, 0.4f));
        var joint = lower.AddComponent<Joint>();
        joint.Type = type;
        joint.ConnectedBody = upper.GetComponent<RigidBody>();
        joint.Anchor = new Vector3(0, 0.5f, 0);
        joint.Axis = Vector3.UnitX;
        joint.MinAngle = -60;
        joint.MaxAngle = 60;
        // Tumbling start, so the joint has work to do.
        var rb = upper.GetComponent<RigidBody>()!;
        rb.Velocity = new Vector3(2, 0, 0);
        rb.AngularVelocity = new Vector3(3, 0, 2);
        return (upper, lower, joint);
    }

    [Theory]
    [InlineData(JointType.BallSocket)]
    [InlineData(JointType.Hinge)]
    [InlineData(JointType.Fixed)]
    public void Two_part_chain_stays_joined_while_falling(JointType type)
    {
        using var f = new PhysicsFixture();
        var (upper, lower, joint) = Chain(f, type);
        f.Steps(1);
        // The joint is connected once a step has run, and the reference poses below are taken from
        // that state.
        Assert.True(joint.IsConnected);
        var gauge = new PivotGauge(joint);
        var relative = Quaternion.Inverse(upper.Transform.Rotation) * lower.Transform.Rotation;

        var worst = 0f;
        for (var i = 0; i < 100; i++)
        {
            f.Steps(1);
            // Keeps the largest gap over the whole fall, so a joint that opens and closes again is
            // still caught.
            worst = MathF.Max(worst, gauge.Gap());
        }

        Assert.True(worst < 0.03f, $"pivot drifted {worst}");
        Assert.True(upper.Transform.Position.Y < 6f, "the chain fell");
        // Both boxes start unrotated, so the hinge axis X is the same local direction in each and
        // can be compared in world space.
        var hingeUpper = Vector3.Transform(Vector3.UnitX, upper.Transform.Rotation);
        var hingeLower = Vector3.Transform(Vector3.UnitX, lower.Transform.Rotation);
        var now = Quaternion.Inverse(upper.Transform.Rotation) * lower.Transform.Rotation;
        // A ball socket leaves rotation free, so for that type the pivot gap is the whole check.
        switch (type)
        {
            case JointType.Fixed:
                // The absolute value is needed because q and -q are the same rotation. A dot
                // product of 0.999 allows a turn of about 5 degrees.
                Assert.True(MathF.Abs(Quaternion.Dot(relative, now)) > 0.999f, "fixed joint turned");
                break;
            case JointType.Hinge:
                Assert.True(Vector3.Dot(hingeUpper, hingeLower) > 0.99f, "hinge axes parted");
                break;
        }
    }

    [Fact]
    public void Joint_without_connected_body_pins_to_the_world_and_is_made_again_after_switching_off()
    {
        using var f = new PhysicsFixture();
        var bob = f.Box("Bob", new Vector3(0, 5, 0), new Vector3(0.2f, 1, 0.2f));
        var joint = bob.AddComponent<Joint>();
        joint.Anchor = new Vector3(0, 0.5f, 0);
        bob.GetComponent<RigidBody>()!.Velocity = new Vector3(3, 0, 0);
        // The anchor's world position at the start: centre height 5 plus half the box height.
        var pivot = new Vector3(0, 5.5f, 0);

        f.Steps(100);
        Assert.True(Vector3.Distance(bob.Transform.TransformPoint(joint.Anchor), pivot) < 0.02f);
        Assert.True(bob.Transform.Position.X > 0.05f || bob.Transform.Position.X < -0.05f, "it swings");

        bob.SetActive(false);
        // The connection is dropped by the switch-off itself, without waiting for a step.
        Assert.False(joint.IsConnected);
        bob.SetActive(true);
        f.Steps(50);
        Assert.True(joint.IsConnected);
        // No step ran while the bob was off, so its anchor came back where it had been and the old
        // pivot is still the point to measure against.
        Assert.True(Vector3.Distance(bob.Transform.TransformPoint(joint.Anchor), pivot) < 0.02f);
    }

    [Fact]
    public void Hinge_keeps_within_its_angle_limits()
    {
        using var f = new PhysicsFixture();
        f.System.Gravity = Vector3.Zero;
        var door = f.Box("Door", new Vector3(0.5f, 0, 0), new Vector3(1, 2, 0.1f));
        var joint = door.AddComponent<Joint>();
        joint.Type = JointType.Hinge;
        // Puts the hinge on the door's left edge, at the world origin.
        joint.Anchor = new Vector3(-0.5f, 0, 0);
        joint.Axis = Vector3.UnitY;
        joint.MinAngle = -30;
        joint.MaxAngle = 30;
        // Unhindered, 4 rad/s for 60 steps would turn the door 4.8 rad, about 275 degrees, so it
        // is certain to run into a limit.
        door.GetComponent<RigidBody>()!.AngularVelocity = new Vector3(0, 4, 0);

        var widest = 0f;
        for (var i = 0; i < 60; i++)
        {
            f.Steps(1);
            var facing = door.Transform.Right;
            // The door starts facing along X, so the X part of its right vector is the cosine of
            // the opening angle, with the same result for either direction. The clamp matters
            // because rounding can push the value just past 1, where Acos gives NaN.
            widest = MathF.Max(widest, MathF.Acos(Math.Clamp(facing.X, -1f, 1f)) * 180f / MathF.PI);
        }
        // The lower bound proves that the door really swung; the upper one grants 4 degrees of
        // overshoot past the limit of 30.
        Assert.InRange(widest, 20f, 34f);
    }

    [Fact]
    public void Jointed_bodies_overlapping_at_the_pivot_do_not_push_each_other()
    {
        using var f = new PhysicsFixture();
        f.System.Gravity = Vector3.Zero;
        var torso = f.Box("Torso", new Vector3(0, 5, 0), Vector3.One);
        // The arm spans x from 0.3 to 1.3 and the torso reaches 0.5, so they overlap by 0.2. The
        // loose pair below repeats this three units higher as a control.
        var arm = f.Box("Arm", new Vector3(0.8f, 5, 0), new Vector3(1, 0.3f, 0.3f));
        var joint = arm.AddComponent<Joint>();
        joint.ConnectedBody = torso.GetComponent<RigidBody>();
        joint.Anchor = new Vector3(-0.3f, 0, 0);
        var loose = f.Box("Loose", new Vector3(0.8f, 8, 0), new Vector3(1, 0.3f, 0.3f));
        f.Box("Block", new Vector3(0, 8, 0), Vector3.One);

        f.Steps(30);

        // Compared exactly: with no gravity and no contact response, nothing may move either body
        // at all.
        Assert.Equal(new Vector3(0.8f, 5, 0), arm.Transform.Position);
        Assert.Equal(new Vector3(0, 5, 0), torso.Transform.Position);
        // The same overlap without a joint is pushed apart.
        Assert.True(loose.Transform.Position.X > 0.85f, $"loose part at {loose.Transform.Position}");
    }
}
