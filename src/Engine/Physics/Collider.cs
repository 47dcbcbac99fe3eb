using System.Numerics;
using Engine.Objects;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// A collision shape on a scene object. The colliders of one object make one body: moved by the
/// object's RigidBody if it has one, otherwise a static collider that follows its transform.
/// Sizes take the object's scale when the body is built.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;

    internal bool Registered;
    internal RigidBodyShape? Shape;
    // The last shape made and the scale it was made at: a ragdoll's limbs are rebuilt at every fall.
    [KeptWhenReused] private RigidBodyShape? _made;
    [KeptWhenReused] private Vector3 _madeAt;

    /// <summary>A trigger volume pushes nothing and reports bodies that start overlapping it.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Changed();
        }
    }

    /// <summary>Offset of the shape from the object's origin, in the object's own frame.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center == value) return;
            _center = value;
            Changed();
        }
    }

    /// <summary>The enabled RigidBody that moves this collider; null for a static collider.</summary>
    public RigidBody? AttachedRigidBody
    {
        get
        {
            var comps = Object.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody { Registered: true } rb) return rb;
            return null;
        }
    }

    /// <summary>The shape centred on the origin, with the object's scale applied; one that knows <paramref name="owner"/> when given.</summary>
    internal abstract RigidBodyShape CreateCenteredShape(Vector3 scale, Collider? owner);

    /// <summary>The shape the body carries: it knows this collider (<see cref="IColliderShape"/>).</summary>
    internal RigidBodyShape CreateShape(Vector3 scale)
    {
        if (_made is { RigidBody: null } made && _madeAt == scale) return made;
        var offset = _center * scale;
        _made = offset == Vector3.Zero ? CreateCenteredShape(scale, this) : new ColliderOffsetShape(this, CreateCenteredShape(scale, null), offset);
        _madeAt = scale;
        return _made;
    }

    /// <summary>The collider of a shape this code made; null for any other.</summary>
    internal static Collider? Of(object? shape) => (shape as IColliderShape)?.Collider;

    // The shape the copy's lives will take, at the scale it was built at, and the physics record of its object.
    protected override void OnCopyBuilt()
    {
        CreateShape(Vector3.Abs(Transform.LossyScale));
        PhysicsSystem.KeepRecordFor(Object);
    }

    /// <summary>Rebuilds the object's body before the next step or query.</summary>
    protected void Changed()
    {
        _made = null;
        if (Registered) PhysicsSystem.Of(Object.World).MarkDirty(Object);
    }

    protected override void OnEnable()
    {
        Registered = true;
        PhysicsSystem.Of(Object.World).MarkDirty(Object);
    }

    protected override void OnDisable()
    {
        Registered = false;
        PhysicsSystem.Of(Object.World).MarkDirty(Object);
    }

    internal static float Positive(float value) => MathF.Max(value, 1e-4f);
}
