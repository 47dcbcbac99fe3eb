using System.Numerics;
using Engine.Content;
using Engine.Objects;
using Engine.Physics;

namespace Game.Enemies;

/// <summary>
/// Switches every body part of the enemy between following the animation and falling freely. While the
/// animation leads, the parts stay out of the physics world: nothing there needs them until the fall.
/// </summary>
public sealed class RagdollEnemy : Component
{
    /// <summary>Force on each part for one physics step when the body is let go.</summary>
    [DesignerField] private float throwForce = 1300f;

    private readonly List<RigidBody> _bodies = new();
    private readonly List<Joint> _joints = new();

    public void SetKinematic(bool IsActive, Vector3 deathDirection)
    {
        _bodies.Clear();
        Object.GetComponentsInChildren(false, _bodies);
        var push = deathDirection == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(deathDirection) * throwForce;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            body.IsKinematic = IsActive;
            body.Simulated = !IsActive;
            body.AddForce(push);
        }
        // A joint holds the pose its parts have when it is made; made as the body is let go, it
        // keeps the last animated pose instead of snapping the limbs back to the template's.
        _joints.Clear();
        Object.GetComponentsInChildren(false, _joints);
        for (var i = 0; i < _joints.Count; i++) _joints[i].Enabled = !IsActive;
    }
}
