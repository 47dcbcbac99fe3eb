/*
 * Checks that a jointed figure described in a JSON template is loaded with its physics settings
 * and behaves as one connected body. WithDummy writes the template into the fixture's content
 * directory, and each test then loads it by name and instantiates it. The first test reads the
 * component fields without stepping; the second drops the figure on a floor and tracks how far its
 * joints open.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class RagdollContentTests
{
    /// <summary>
    /// Six parts with bodies, five of them jointed to the torso, plus a trigger box that has
    /// neither body nor joint. Each anchor lies on the torso's surface, and a changed position or
    /// size must keep it there. For the head that is 3.65 - 0.25 = 3.4 = 3 + 0.4, for the left arm
    /// -0.55 + 0.25 = -0.3, and for the legs 2.2 + 0.4 = 2.6 = 3 - 0.4.
    /// </summary>
    private const string Dummy = """
    {
      "name": "Dummy",
      "children": [
        { "name": "Torso", "position": [0, 3, 0], "components": [
          { "$type": "BoxCollider", "Size": [0.6, 0.8, 0.3] },
          { "$type": "RigidBody", "Mass": 3, "AngularVelocity": [0, 0, 2], "Drag": 0.1 } ] },
        { "name": "Head", "position": [0, 3.65, 0], "components": [
          { "$type": "SphereCollider", "Radius": 0.25 },
          { "$type": "RigidBody", "Mass": 0.5 },
          { "$type": "Joint", "ConnectedBody": "@Torso", "Anchor": [0, -0.25, 0], "Axis": [0, 1, 0], "SwingLimit": 40 } ] },
        { "name": "ArmL", "position": [-0.55, 3.1, 0], "components": [
          { "$type": "BoxCollider", "Size": [0.5, 0.2, 0.2] },
          { "$type": "RigidBody", "Mass": 0.5 },
          { "$type": "Joint", "ConnectedBody": "@Torso", "Anchor": [0.25, 0, 0] } ] },
        { "name": "ArmR", "position": [0.55, 3.1, 0], "components": [
          { "$type": "BoxCollider", "Size": [0.5, 0.2, 0.2] },
          { "$type": "RigidBody", "Mass": 0.5 },
          { "$type": "Joint", "ConnectedBody": "@Torso", "Anchor": [-0.25, 0, 0] } ] },
        { "name": "LegL", "position": [-0.15, 2.2, 0], "components": [
          { "$type": "CapsuleCollider", "Radius": 0.12, "Height": 0.8 },
          { "$type": "RigidBody", "Mass": 1 },
          { "$type": "Joint", "ConnectedBody": "@Torso", "Type": "Hinge", "Anchor": [0, 0.4, 0],
            "Axis": [1, 0, 0], "MinAngle": -90, "MaxAngle": 10 } ] },
        { "name": "LegR", "position": [0.15, 2.2, 0], "components": [
          { "$type": "CapsuleCollider", "Radius": 0.12, "Height": 0.8, "Center": [0, 0, 0] },
          { "$type": "RigidBody", "Mass": 1, "IsKinematic": false, "UseGravity": true },
          { "$type": "Joint", "ConnectedBody": "@Torso", "Type": "Hinge", "Anchor": [0, 0.4, 0],
            "Axis": [1, 0, 0], "MinAngle": -90, "MaxAngle": 10 } ] },
        { "name": "Hitbox", "position": [0, 3, 0], "components": [
          { "$type": "BoxCollider", "Size": [1, 2, 1], "IsTrigger": true } ] }
      ]
    }
    """;

    /// <summary>
    /// The template has to be on disk before the host starts, hence the callback. The file name
    /// without its extension is the name passed to LoadTemplate.
    /// </summary>
    private static PhysicsFixture WithDummy() => new(content =>
    {
        Directory.CreateDirectory(Path.Combine(content, "templates"));
        File.WriteAllText(Path.Combine(content, "templates", "Dummy.json"), Dummy);
    });

    [Fact]
    public void Template_fills_every_physics_field()
    {
        using var f = WithDummy();
        var dummy = f.World.Content.LoadTemplate("Dummy").Instantiate(f.World, null, null, null);

        var torso = dummy.FindChild("Torso")!.GetComponent<RigidBody>()!;
        Assert.Equal(3f, torso.Mass);
        Assert.Equal(0.1f, torso.Drag);
        Assert.Equal(new Vector3(0.6f, 0.8f, 0.3f), dummy.FindChild("Torso")!.GetComponent<BoxCollider>()!.Size);
        var leg = dummy.FindChild("LegL")!;
        Assert.Equal(0.12f, leg.GetComponent<CapsuleCollider>()!.Radius);
        var hinge = leg.GetComponent<Joint>()!;
        Assert.Same(torso, hinge.ConnectedBody);
        Assert.Equal(JointType.Hinge, hinge.Type);
        Assert.Equal((-90f, 10f), (hinge.MinAngle, hinge.MaxAngle));
        Assert.Equal(40f, dummy.FindChild("Head")!.GetComponent<Joint>()!.SwingLimit);
        Assert.True(dummy.FindChild("Hitbox")!.GetComponent<BoxCollider>()!.IsTrigger);
    }

    [Fact]
    public void Ragdoll_from_a_template_falls_to_the_floor_and_stays_in_one_piece()
    {
        using var f = WithDummy();
        f.Ground();
        // The position raises the whole figure by 1, so the torso starts at y = 4 and has room to
        // fall.
        var dummy = f.World.Content.LoadTemplate("Dummy").Instantiate(f.World, new Vector3(0, 1, 0), null, null);
        var joints = dummy.GetComponentsInChildren<Joint>();
        // One joint for each part other than the torso and the hitbox.
        Assert.Equal(5, joints.Count);
        f.Steps(1);
        Assert.All(joints, j => Assert.True(j.IsConnected, j.Name));
        // Remembers each pivot in the torso's local space, after the first step has connected the
        // joints. Mapping it back later and comparing it with the joint's own anchor gives the
        // gap.
        var gauges = joints.Select(j =>
        {
            var pivot = j.Transform.TransformPoint(j.Anchor);
            return (j, local: j.ConnectedBody!.Transform.InverseTransformPoint(pivot));
        }).ToList();

        var worst = 0f;
        // 200 steps are 4 s, enough for the fall, the impact and the settling. The worst gap is
        // taken over all of them, since the impact strains the joints more than the rest
        // afterwards.
        for (var i = 0; i < 200; i++)
        {
            f.Steps(1);
            foreach (var (j, local) in gauges)
            {
                var gap = Vector3.Distance(j.Transform.TransformPoint(j.Anchor), j.ConnectedBody!.Transform.TransformPoint(local));
                worst = MathF.Max(worst, gap);
            }
        }

        Assert.True(worst < 0.08f, $"a joint opened by {worst}");
        var torso = dummy.FindChild("Torso")!.Transform.Position;
        // Down from y = 4 to lying or slumped on the floor. The torso is 0.3 deep, so flat on its
        // back its centre is at about 0.15.
        Assert.InRange(torso.Y, 0.1f, 1.2f);
        // The hitbox is left out by the RigidBody test: it does not fall with the figure, so its
        // height says nothing here.
        foreach (var part in dummy.Children)
            if (part.GetComponent<RigidBody>() != null)
                Assert.True(part.Transform.Position.Y > -0.05f, $"{part.Name} sank into the floor");
    }
}
