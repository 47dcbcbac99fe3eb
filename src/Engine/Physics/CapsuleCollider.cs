using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// A capsule along the object's local Y axis. <see cref="Height"/> is the full length, caps included;
/// a height below two radii gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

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

    public float Height
    {
        get => _height;
        set
        {
            if (_height == value) return;
            _height = value;
            Changed();
        }
    }

    internal override RigidBodyShape CreateCenteredShape(Vector3 scale, Collider? owner)
    {
        var s = Vector3.Abs(scale);
        var radius = Positive(_radius * MathF.Max(s.X, s.Z));
        var length = MathF.Max(0f, _height * s.Y - 2f * radius);
        return owner == null ? new CapsuleShape(radius, length) : new ColliderCapsuleShape(owner, radius, length);
    }
}
