using Engine.Loop;
using Engine.Objects;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Finds which objects overlap trigger volumes after each step and reports the pairs that are new.
/// Trigger shapes are kept out of the physics library's tree, in a grid of their own (<see cref="TriggerGrid"/>):
/// overlaps are tested here rather than by the solver, so static triggers see kinematic bodies too, and a moving
/// crowd of trigger boxes costs no pair bookkeeping in the tree.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly List<Collider> _triggers = new();
    private readonly List<PhysicsBody> _owners = new();
    private JBoundingBox[] _boxes = new JBoundingBox[64];
    private int[] _seen = new int[64];
    private int _stamp;
    private readonly TriggerGrid _grid = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly List<(PhysicsBody, PhysicsBody)> _starts = new();
    private HashSet<(PhysicsBody, PhysicsBody)> _now = new();
    private HashSet<(PhysicsBody, PhysicsBody)> _before = new();
    private int _pass;

    public int Count => _triggers.Count;
    public Collider this[int i] => _triggers[i];
    public PhysicsBody OwnerOf(int i) => _owners[i];

    public void Add(Collider trigger, PhysicsBody owner)
    {
        _triggers.Add(trigger);
        _owners.Add(owner);
    }

    public void Remove(Collider trigger)
    {
        var i = _triggers.IndexOf(trigger);
        if (i < 0) return;
        _triggers.RemoveAt(i);
        _owners.RemoveAt(i);
    }

    public void Clear()
    {
        _triggers.Clear();
        _owners.Clear();
        _grid.Clear();
        _now.Clear();
        _before.Clear();
        _starts.Clear();
    }

    /// <summary>Where a trigger's body stands now; triggers are on no body of the physics library.</summary>
    public static void PoseOf(PhysicsBody owner, out JQuaternion orientation, out JVector position)
    {
        var body = owner.Body!;
        orientation = body.Orientation;
        position = body.Position;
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
        // Placed for the first listener that takes part: most steps of a battle have none awake (a fireball's).
        var placed = false;
        for (var i = 0; i < listeners.Count; i++)
        {
            var listener = listeners[i];
            if (!listener.IsActiveAndEnabled || !bodies.TryGetValue(listener.Object, out var own)) continue;
            if (own.Body == null || own.ContactPass == _pass) continue;
            own.ContactPass = _pass;
            if (!placed)
            {
                Place();
                placed = true;
            }
            var colliders = own.Colliders;
            for (var c = 0; c < colliders.Count; c++) Detect(tree, own, colliders[c]);
        }
    }

    // Every trigger's box where its body stands after the step, and the grid built from them.
    private void Place()
    {
        if (_boxes.Length < _triggers.Count)
        {
            Array.Resize(ref _boxes, _triggers.Count * 2);
            Array.Resize(ref _seen, _triggers.Count * 2);
        }
        _grid.Clear();
        for (var i = 0; i < _triggers.Count; i++)
        {
            var shape = _triggers[i].Shape;
            if (shape == null || _owners[i].Body == null)
            {
                _boxes[i] = default;
                continue;
            }
            PoseOf(_owners[i], out var orientation, out var position);
            shape.CalculateBoundingBox(orientation, position, out _boxes[i]);
            _grid.Insert(i, _boxes[i]);
        }
    }

    private void Detect(DynamicTree tree, PhysicsBody own, Collider collider)
    {
        var shape = collider.Shape;
        if (shape == null) return;
        JBoundingBox box;
        if (collider.IsTrigger)
        {
            PoseOf(own, out var o, out var p);
            shape.CalculateBoundingBox(o, p, out box);
            // A trigger meets the solid shapes of the tree.
            _candidates.Clear();
            tree.Query(_candidates, in box);
            for (var k = 0; k < _candidates.Count; k++)
                if (_candidates[k] is RigidBodyShape other && other.RigidBody?.Tag is PhysicsBody body && Collider.Of(other) != null)
                    Consider(own, shape, body, other);
        }
        else box = shape.WorldBoundingBox;
        // Anything meets the triggers of the grid.
        var visitor = new GridVisit(this, own, shape, ++_stamp);
        _grid.Query(box, ref visitor);
    }

    private struct GridVisit(TriggerTracker tracker, PhysicsBody own, RigidBodyShape shape, int stamp) : TriggerGrid.IVisitor
    {
        public void Visit(int index)
        {
            if (tracker._seen[index] == stamp) return;
            tracker._seen[index] = stamp;
            if (tracker._triggers[index].Shape is { } other) tracker.Consider(own, shape, tracker._owners[index], other);
        }
    }

    private void Consider(PhysicsBody own, RigidBodyShape shape, PhysicsBody other, RigidBodyShape otherShape)
    {
        if (otherShape == shape || other == own || other.Body == null) return;
        // Two static colliders never start touching.
        if (own.IsStatic && other.IsStatic) return;
        var key = own.Id < other.Id ? (own, other) : (other, own);
        if (_now.Contains(key) || !Overlaps(own, shape, other, otherShape)) return;
        _now.Add(key);
        if (!_before.Contains(key)) _starts.Add(key);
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

    private static bool Overlaps(PhysicsBody a, RigidBodyShape sa, PhysicsBody b, RigidBodyShape sb)
    {
        PoseOf(a, out var oa, out var pa);
        PoseOf(b, out var ob, out var pb);
        return NarrowPhase.Overlap(in sa, in sb, in oa, in ob, in pa, in pb);
    }
}
