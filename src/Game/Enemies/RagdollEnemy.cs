using System.Collections;
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Loop;
using Engine.Objects;
using Engine.Physics;
using Engine.Platform;

namespace Game.Enemies;

/// <summary>
/// Switches every body part of the enemy between following the animation and falling freely. While the
/// animation leads, the parts stay out of the physics world: nothing there needs them until the fall.
/// A fallen body whose parts have all but stopped is frozen where it lies and leaves the simulation too.
/// Falling limbs meet the ground and scenery only, never another body; and no more than a designer-set
/// number of bodies fall at once: a new fall freezes the oldest still falling, so a pile at the hero
/// costs the solver no more than a few corpses do.
/// </summary>
public sealed class RagdollEnemy : Component
{
    /// <summary>Force on each part for one physics step when the body is let go.</summary>
    [DesignerField] private float throwForce = 1300f;
    /// <summary>The push a killing blow gives each part, along the blow.</summary>
    public float ThrowForce => throwForce;
    /// <summary>A part slower than this (m/s) counts as lying still; 0 never freezes the body.</summary>
    [DesignerField] private float settleSpeed = 0.15f;
    /// <summary>How long every part must lie still before the body is frozen.</summary>
    [DesignerField] private float settleSeconds = 0.5f;
    /// <summary>How many fallen bodies may be simulated at once; the oldest is frozen when a new one falls.</summary>
    [DesignerField] private int maxFalling = 24;

    // The bodies falling now, oldest first.
    private static readonly List<RagdollEnemy> Falling = new();

    private readonly List<RigidBody> _bodies = new();
    private readonly List<Joint> _joints = new();
    private Routine? _settling;

    public int MaxFalling => maxFalling;

    /// <summary>True once the fallen body has been frozen.</summary>
    public bool IsFrozen { get; private set; }

    // Room for every part, which each life lists again.
    protected override void OnCopyBuilt()
    {
        Object.GetComponentsInChildren(true, _bodies);
        Object.GetComponentsInChildren(true, _joints);
        _bodies.Clear();
        _joints.Clear();
    }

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
            body.CollidesWithSceneryOnly = !IsActive;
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
        Falling.Remove(this);
        if (IsActive) return;
        Falling.Add(this);
        while (Falling.Count > Math.Max(1, maxFalling)) Falling[0].Freeze();
    }

    /// <summary>Fallen bodies being simulated now, for tests and benchmarks.</summary>
    public static int FallingCount => Falling.Count;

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
        _settling = null;
        Freeze();
    }

    /// <summary>The parts keep their transforms, so the body stays exactly as it lies now.</summary>
    private void Freeze()
    {
        if (_settling != null) StopRoutine(_settling);
        _settling = null;
        for (var i = 0; i < _joints.Count; i++) _joints[i].Enabled = false;
        for (var i = 0; i < _bodies.Count; i++) _bodies[i].Simulated = false;
        IsFrozen = true;
        Falling.Remove(this);
    }

    // A switched-off body leaves the simulation with its object; it no longer counts as falling.
    protected override void OnDisable() => Falling.Remove(this);

    protected override void OnDestroyed() => Falling.Remove(this);

    [ResetStatics]
    private static void ResetStatics() => Falling.Clear();
}
