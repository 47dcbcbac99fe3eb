using System.Numerics;
using Engine.Objects;

namespace Engine.Physics;

/// <summary>
/// Makes its object a moving body. Simulated bodies are moved by the physics step and write their
/// pose to the transform; kinematic bodies follow their transform (or <see cref="MovePosition"/>)
/// and push simulated bodies out of the way. The shape comes from the object's colliders.
/// </summary>
public sealed class RigidBody : Component
{
    private bool _isKinematic;
    private bool _simulated = true;
    private bool _sceneryOnly;
    private float _mass = 1f;
    private bool _useGravity = true;
    private float _drag;
    private float _angularDrag = 0.05f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal bool Registered;
    internal PhysicsBody? Entry;
    internal Vector3 PendingForce;
    internal Vector3 PendingImpulse;
    internal Vector3? MoveTarget;
    internal Quaternion? RotationTarget;

    /// <summary>Switching to simulated starts from the current transform pose at rest.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Registered) PhysicsSystem.Of(Object.World).MarkDirty(Object);
        }
    }

    /// <summary>
    /// False keeps the object (body and colliders) out of the physics world altogether: nothing collides
    /// with it, rays pass it, and it costs nothing per step. Back on, it joins at its transform's pose.
    /// </summary>
    public bool Simulated
    {
        get => _simulated;
        set
        {
            if (_simulated == value) return;
            _simulated = value;
            if (!value) ClearPending();
            if (Registered) PhysicsSystem.Of(Object.World).MarkDirty(Object);
        }
    }

    /// <summary>
    /// True lets the body collide with static colliders only (ground, walls, props), never with another
    /// moving body: corpses piling up would otherwise cost the solver a contact for every limb they touch.
    /// </summary>
    public bool CollidesWithSceneryOnly
    {
        get => _sceneryOnly;
        set
        {
            if (_sceneryOnly == value) return;
            _sceneryOnly = value;
            if (Registered) PhysicsSystem.Of(Object.World).MarkDirty(Object);
        }
    }

    public float Mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(value, 1e-4f);
            Apply();
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            Apply();
        }
    }

    /// <summary>Linear damping per second: 0 keeps speed, larger values slow the body faster.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(value, 0f);
            Apply();
        }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(value, 0f);
            Apply();
        }
    }

    public Vector3 Velocity
    {
        get => Entry?.Body is { } b ? b.Velocity : _velocity;
        set
        {
            if (Entry?.Body is { } b) b.Velocity = value;
            else _velocity = value;
        }
    }

    /// <summary>World-space angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Entry?.Body is { } b ? b.AngularVelocity : _angularVelocity;
        set
        {
            if (Entry?.Body is { } b) b.AngularVelocity = value;
            else _angularVelocity = value;
        }
    }

    /// <summary>True while the simulation has put the body to sleep.</summary>
    public bool IsSleeping => Entry?.Body is { } b && !b.IsActive;

    /// <summary>A force in newtons applied during the next physics step only.</summary>
    public void AddForce(Vector3 force) => PendingForce += force;

    /// <summary>An instant change of momentum, applied at the next physics step.</summary>
    public void AddImpulse(Vector3 impulse) => PendingImpulse += impulse;

    /// <summary>Kinematic: the position to reach during the next step, pushing what is in the way.
    /// Simulated: moves the body there before the next step.</summary>
    public void MovePosition(Vector3 position) => MoveTarget = position;

    public void MoveRotation(Quaternion rotation) => RotationTarget = Quaternion.Normalize(rotation);

    /// <summary>Hands the velocities set before the body existed to the new body, once.</summary>
    internal (Vector3 linear, Vector3 angular) TakeStartVelocity()
    {
        var v = (_velocity, _angularVelocity);
        _velocity = _angularVelocity = Vector3.Zero;
        return v;
    }

    internal void ClearPending()
    {
        PendingForce = PendingImpulse = Vector3.Zero;
        MoveTarget = null;
        RotationTarget = null;
    }

    private void Apply()
    {
        if (Entry != null) PhysicsSystem.Of(Object.World).ApplySettings(Entry);
    }

    protected override void OnEnable()
    {
        Registered = true;
        PhysicsSystem.Of(Object.World).MarkDirty(Object);
    }

    protected override void OnDisable()
    {
        Registered = false;
        ClearPending();
        PhysicsSystem.Of(Object.World).MarkDirty(Object);
    }
}
