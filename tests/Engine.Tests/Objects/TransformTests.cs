using System.Numerics;
using Engine.Objects;

namespace Engine.Tests.Objects;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_part_follows_every_change_above_it_whichever_transform_was_read_in_between()
    {
        using var w = new TestWorld();
        var root = new SceneObject(w.World, "Root");
        var arm = new SceneObject(w.World, "Arm");
        var hand = new SceneObject(w.World, "Hand");
        arm.SetParent(root, keepWorldPose: false);
        hand.SetParent(arm, keepWorldPose: false);
        arm.Transform.LocalPosition = new Vector3(1, 0, 0);
        hand.Transform.LocalPosition = new Vector3(0, 0, 1);
        Near(new Vector3(1, 0, 1), hand.Transform.Position);

        // The root moves; only the arm is read, then the hand must still see the root's move.
        root.Transform.Position = new Vector3(0, 5, 0);
        Near(new Vector3(1, 5, 0), arm.Transform.Position);
        Near(new Vector3(1, 5, 1), hand.Transform.Position);

        // A quarter turn of the root turns the whole chain, read from the bottom first.
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Near(new Vector3(1, 5, -1), hand.Transform.Position);
        Near(new Vector3(0, 5, -1), arm.Transform.Position);

        // The same value set again changes nothing; a new one shows at once.
        hand.Transform.LocalPosition = new Vector3(0, 0, 1);
        Near(new Vector3(1, 5, -1), hand.Transform.Position);
        hand.Transform.LocalPosition = new Vector3(0, 0, 2);
        Near(new Vector3(2, 5, -1), hand.Transform.Position);

        // Moved under another parent whose matrix has been worked out as often as the old one's.
        var other = new SceneObject(w.World, "Other");
        other.Transform.Position = new Vector3(10, 0, 0);
        _ = other.Transform.LocalToWorld;
        hand.SetParent(other, keepWorldPose: false);
        Near(new Vector3(10, 0, 2), hand.Transform.Position);
        hand.SetParent(null, keepWorldPose: false);
        Near(new Vector3(0, 0, 2), hand.Transform.Position);
    }
}
