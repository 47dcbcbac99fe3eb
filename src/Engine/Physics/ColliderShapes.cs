using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// A physics shape that knows its collider, so the broad phase's pair filter, ray casts and trigger queries read
/// the collider (and whether it is a trigger) off the shape instead of looking it up for every candidate.
/// </summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

internal sealed class ColliderBoxShape(Collider collider, float x, float y, float z) : BoxShape(x, y, z), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class ColliderSphereShape(Collider collider, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class ColliderCapsuleShape(Collider collider, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class ColliderOffsetShape(Collider collider, RigidBodyShape shape, Vector3 offset) : TransformedShape(shape, offset), IColliderShape
{
    public Collider Collider { get; } = collider;
}
