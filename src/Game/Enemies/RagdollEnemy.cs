using System.Collections;
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Loop;
using Engine.Objects;
using Engine.Physics;

namespace Game.Enemies;

/// <summary>
/// Switches every body part of the enemy between following the animation and falling freely. While the
/// animation leads, the parts stay out of the physics world: nothing there needs them until the fall.
/// A fallen body whose parts have all but stopped is frozen where it lies and leaves the simulation too.
/// </summary>
public sealed class RagdollEnemy : Component
{
    /// <summary>Force on each part for one physics step when the body is let go.</summary>
    [DesignerField] private float throwForce = 1300f;
    /// <summary>A part slower than this (m/s) counts as lying still; 0 never freezes the body.</summary>
    [DesignerField] private float settleSpeed = 0.15f;
    /// <summary>How long every part must lie still before the body is frozen.</summary>
    [DesignerField] private float settleSeconds = 0.5f;

    private readonly List<RigidBody> _bodies = new();
    private readonly List<Joint> _joints = new();
    private Routine? _settling;

    /// <summary>True once the fallen body has been frozen.</summary>
    public bool IsFrozen { get; private set; }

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

        IsFrozen = false;
        if (_settling != null) StopRoutine(_settling);
        _settling = !IsActive && settleSpeed > 0f ? StartRoutine(Settle()) : null;
    }

    private IEnumerator Settle()
    {
        var limit = settleSpeed * settleSpeed;
        var still = 0f;
        while (still < settleSeconds)
        {
            yield return Wait.Frame;
            var fastest = 0f;
            for (var i = 0; i < _bodies.Count; i++) fastest = MathF.Max(fastest, _bodies[i].Velocity.LengthSquared());
            still = fastest <= limit ? still + Time.DeltaTime : 0f;
        }
        // The parts keep their transforms, so the body stays exactly as it came to rest.
        for (var i = 0; i < _joints.Count; i++) _joints[i].Enabled = false;
        for (var i = 0; i < _bodies.Count; i++) _bodies[i].Simulated = false;
        IsFrozen = true;
        _settling = null;
    }
}
