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
