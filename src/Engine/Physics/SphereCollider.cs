/*
 * Turns a radius and a scale into a Jitter2 sphere; only a different radius calls Changed.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A sphere collider; the largest scale axis scales the radius.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            if (_radius == value) return;
            _radius = value;
            Changed();
        }
    }

    internal override RigidBodyShape CreateCenteredShape(Vector3 scale, Collider? owner)
    {
        var s = Vector3.Abs(scale);
        // A sphere cannot stretch per axis, so radius 0.5 at scale (1, -3, 2) passes 0.5 * 3 = 1.5
        // to Positive.
        var radius = Positive(_radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
        return owner == null ? new SphereShape(radius) : new ColliderSphereShape(owner, radius);
    }
}
