using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class CandidatePairTests
{
    [Theory]
    // A solid ball resting on a solid box is a candidate pair; a trigger on either side is not, and still reports.
    [InlineData(false, false, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    public void Trigger_shapes_never_become_candidate_pairs_yet_still_report_contacts(bool boxTrigger, bool ballTrigger, int pairs)
    {
        using var f = new PhysicsFixture();
        var box = f.Box("Box", Vector3.Zero, new Vector3(2, 2, 2), body: false, trigger: boxTrigger);
        var ball = f.Sphere("Ball", new Vector3(0, 0.5f, 0));
        ball.GetComponent<RigidBody>()!.IsKinematic = true;
        ball.GetComponent<SphereCollider>()!.IsTrigger = ballTrigger;
        var probe = box.AddComponent<ContactProbe>();
        f.Steps(3);

        Assert.Equal(pairs, f.System.CandidatePairCount);
        if (boxTrigger || ballTrigger) Assert.Equal(new[] { ball }, probe.Contacts);
        else Assert.Empty(probe.Contacts);
    }

    [Theory]
    // Small and large, across cell borders and below zero: each trigger, out of the tree, meets a ball that
    // walks into it, and a ray from above hits it unless told to pass triggers by.
    [InlineData(0f, 0f, 2f)]
    [InlineData(1.9f, 1.9f, 0.5f)]
    [InlineData(-7.3f, -11f, 1f)]
    [InlineData(40f, -25f, 300f)]
    public void Triggers_stay_out_of_the_tree_yet_meet_what_walks_into_them_and_take_rays(float x, float z, float size)
    {
        using var f = new PhysicsFixture();
        var at = new Vector3(x, 0, z);
        var trigger = f.Box("Zone", at, new Vector3(size, 2, size), body: false, trigger: true);
        var probe = trigger.AddComponent<ContactProbe>();
        var ball = f.Sphere("Ball", at + new Vector3(size / 2 + 3, 0, 0), kinematic: true);
        f.Steps(2);
        Assert.Equal(1, f.System.TreeProxyCount);
        Assert.Empty(probe.Contacts);

        for (var i = 0; i < 60 && probe.Contacts.Count == 0; i++)
        {
            ball.Transform.Position -= new Vector3(0.1f, 0, 0);
            f.Steps(1);
        }
        Assert.Equal(new[] { ball }, probe.Contacts);

        var above = at + new Vector3(0, 10, 0);
        Assert.True(f.System.Raycast(above, -Vector3.UnitY, 20f, out var hit));
        Assert.Same(trigger, hit.Collider.Object);
        Assert.Equal(9f, hit.Distance, 2);
        Assert.False(f.System.Raycast(above, -Vector3.UnitY, 20f, out _, hitTriggers: false));
    }

    [Fact]
    public void A_trigger_moved_while_no_listener_was_awake_is_met_where_it_now_stands()
    {
        using var f = new PhysicsFixture();
        var zone = f.Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), body: false, trigger: true);
        // The first listener in the world's list stays asleep throughout.
        var sleeper = f.Sphere("Sleeper", new Vector3(-30, 0, 0), kinematic: true);
        var asleep = sleeper.AddComponent<ContactProbe>();
        asleep.Enabled = false;
        var ball = f.Sphere("Ball", Vector3.Zero, kinematic: true);
        var probe = ball.AddComponent<ContactProbe>();
        f.Steps(2);
        Assert.Equal(new[] { zone }, probe.Contacts);

        // With no listener awake the triggers are not placed; the zone walks off from where they were last placed.
        probe.Enabled = false;
        ball.Transform.Position = new Vector3(30, 0, 0);
        for (var i = 0; i < 20; i++)
        {
            zone.Transform.Position += new Vector3(0.5f, 0, 0);
            f.Steps(1);
        }
        ball.Transform.Position = zone.Transform.Position;
        probe.Enabled = true;
        f.Steps(2);

        Assert.Equal(new[] { zone, zone }, probe.Contacts);
        Assert.Empty(asleep.Contacts);
    }

    [Fact]
    public void Scenery_only_bodies_rest_on_the_ground_and_pass_through_each_other_and_moving_bodies()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        // A kinematic paddle and a second corpse lie in the falling corpse's way; only the ground stops it.
        var paddle = f.Box("Paddle", new Vector3(0, 2, 0), new Vector3(3, 0.2f, 3));
        paddle.GetComponent<RigidBody>()!.IsKinematic = true;
        var lower = f.Sphere("Lower", new Vector3(0, 0.5f, 0));
        var upper = f.Sphere("Upper", new Vector3(0, 4, 0));
        lower.GetComponent<RigidBody>()!.CollidesWithSceneryOnly = true;
        upper.GetComponent<RigidBody>()!.CollidesWithSceneryOnly = true;
        f.Steps(150);

        Assert.Equal(0.5f, lower.Transform.Position.Y, 1);
        Assert.Equal(0.5f, upper.Transform.Position.Y, 1);
        Assert.Equal(2f, paddle.Transform.Position.Y, 3);

        // Switched back, the same bodies collide again: the upper one is lifted off the lower.
        upper.GetComponent<RigidBody>()!.CollidesWithSceneryOnly = false;
        lower.GetComponent<RigidBody>()!.CollidesWithSceneryOnly = false;
        f.Steps(100);
        Assert.True(MathF.Abs(upper.Transform.Position.Y - lower.Transform.Position.Y) > 0.5f,
            $"{upper.Transform.Position} {lower.Transform.Position}");
    }
}
