using Engine.Loop;
using Engine.Objects;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Finds which objects overlap trigger volumes after each step and reports the pairs that are new.
/// Overlaps are tested here rather than by the solver so that static triggers see kinematic bodies too.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly List<Collider> _triggers = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly List<(PhysicsBody, PhysicsBody)> _starts = new();
    private HashSet<(PhysicsBody, PhysicsBody)> _now = new();
    private HashSet<(PhysicsBody, PhysicsBody)> _before = new();
    private int _pass;

    public void Add(Collider trigger) => _triggers.Add(trigger);
    public void Remove(Collider trigger) => _triggers.Remove(trigger);

    public void Clear()
    {
        _triggers.Clear();
        _now.Clear();
        _before.Clear();
        _starts.Clear();
    }

    /// <summary>
    /// Finds the overlaps of a trigger with anything, looked for only around objects with a contact step:
    /// a pair with no listener on either side would tell nobody, so its shapes are never tested.
    /// </summary>
    public void Detect(DynamicTree tree, IReadOnlyList<Component> listeners, Dictionary<SceneObject, PhysicsBody> bodies)
    {
        (_now, _before) = (_before, _now);
        _now.Clear();
        _starts.Clear();
        if (_triggers.Count == 0) return;
        _pass++;
        for (var i = 0; i < listeners.Count; i++)
        {
            var listener = listeners[i];
            if (!listener.IsActiveAndEnabled || !bodies.TryGetValue(listener.Object, out var own)) continue;
            if (own.Body == null || own.ContactPass == _pass) continue;
            own.ContactPass = _pass;
            var colliders = own.Colliders;
            for (var c = 0; c < colliders.Count; c++) Detect(tree, own, colliders[c]);
        }
    }

    private void Detect(DynamicTree tree, PhysicsBody own, Collider collider)
    {
        var shape = collider.Shape;
        if (shape == null) return;
        var box = shape.WorldBoundingBox;
        _candidates.Clear();
        tree.Query(_candidates, in box);
        for (var k = 0; k < _candidates.Count; k++)
        {
            if (_candidates[k] is not RigidBodyShape otherShape || otherShape == shape) continue;
            if (Collider.Of(otherShape) is not { } otherCollider) continue;
            // Solid against solid is the solver's business, not a trigger contact.
            if (!collider.IsTrigger && !otherCollider.IsTrigger) continue;
            if (otherShape.RigidBody?.Tag is not PhysicsBody other || other == own) continue;
            // Two static colliders never start touching.
            if (own.IsStatic && other.IsStatic) continue;
            var key = own.Id < other.Id ? (own, other) : (other, own);
            if (_now.Contains(key) || !Overlaps(shape, otherShape)) continue;
            _now.Add(key);
            if (!_before.Contains(key)) _starts.Add(key);
        }
    }

    /// <summary>Calls the contact step on both objects of each new pair.</summary>
    public void Dispatch(World world)
    {
        for (var i = 0; i < _starts.Count; i++)
        {
            var (a, b) = _starts[i];
            Notify(world, a.Object, b.Object);
            Notify(world, b.Object, a.Object);
        }
        _starts.Clear();
    }

    private static void Notify(World world, SceneObject target, SceneObject other)
    {
        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            try { c.CallTriggerContact(other); }
            catch (Exception e) { world.ReportException(c, e); }
        }
    }

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody!;
        var bb = b.RigidBody!;
        JQuaternion oa = ba.Orientation, ob = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        return NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb);
    }
}
