/*
 * Builds a box from size and scale; resizing drops the cached shape, so the next body build makes
 * another.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A box collider; <see cref="Size"/> is the full edge length along each local axis.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            _size = value;
            Changed();
        }
    }

    internal override RigidBodyShape CreateCenteredShape(Vector3 scale, Collider? owner)
    {
        // Mirrored scales still give positive edges: size 1 at scale -2 becomes 2; a zero edge is
        // raised to 0.0001.
        var s = Vector3.Abs(_size * scale);
        // Owner is null when an offset shape wraps this box and carries the collider itself.
        return owner == null
            ? new BoxShape(Positive(s.X), Positive(s.Y), Positive(s.Z))
            : new ColliderBoxShape(owner, Positive(s.X), Positive(s.Y), Positive(s.Z));
    }
}
