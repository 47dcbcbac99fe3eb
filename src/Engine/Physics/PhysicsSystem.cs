using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Engine.Physics;

/// <summary>
/// The world's rigid-body simulation over one Jitter2 world. Each physics step: bodies built or
/// changed since the last step are made, kinematic and static bodies take their transforms' pose,
/// the simulation steps, simulated bodies write their pose back, and new trigger overlaps are reported.
/// </summary>
public sealed class PhysicsSystem : EngineSystem
{
    public override int StepOrder => 40;

    private readonly Dictionary<SceneObject, PhysicsBody> _byObject = new();
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<PhysicsBody> _dirty = new();
    private readonly List<Joint> _joints = new();
    // Bodies of removed objects, parked in the simulation without shapes (static, asleep) for the next object
    // to take: a fresh Jitter2 body allocates its lists again at its first contacts, in the frames after a fall.
    private readonly Stack<Jitter2.Dynamics.RigidBody> _spare = new();
    // Trigger passes so far: a removed object's record stays with it and serves it again when it comes back (a
    // reused copy), two passes later at the earliest, when the sets of overlapping pairs (hashed by its id) no
    // longer hold it. Kept on the object, so no list of spare records grows in the middle of a battle.
    private int _passes;
    private readonly ContactFilter _filter;
    private readonly TriggerTracker _triggers;
    private readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> _pairFilter;
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private readonly DynamicTree.RayCastFilterPost _rayCollect;
    private static readonly Comparison<RaycastHit> NearestFirst = static (a, b) => a.Distance.CompareTo(b.Distance);
    private List<RaycastHit>? _rayResults;
    private Vector3 _rayOrigin;
    private Vector3 _rayDirection;
    private static readonly Comparison<PhysicsBody> ParentsFirst = static (a, b) =>
        a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Id.CompareTo(b.Id);
    private JWorld? _sim;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private int _substeps = 2;
    private bool _orderDirty;
    private int _nextId;
    private float _step = 0.02f;

    public PhysicsSystem()
    {
        _filter = new ContactFilter();
        _triggers = new TriggerTracker();
        _pairFilter = KeepsPair;
        _rayFilter = RayAccepts;
        _rayCollect = RayCollect;
    }

    internal static PhysicsSystem Of(World world) => world.GetSystem<PhysicsSystem>();

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_sim != null) _sim.Gravity = value;
        }
    }

    /// <summary>Solver sub-steps per physics step; more keep joint chains stiffer.</summary>
    public int Substeps
    {
        get => _substeps;
        set
        {
            _substeps = Math.Max(1, value);
            if (_sim != null) _sim.SubstepCount = _substeps;
        }
    }

    /// <summary>
    /// Bytes the physics library's own step has allocated on this thread since the system was made: its bookkeeping
    /// of new contacts, out of this code's reach. The allocation benchmark and test tell them apart from the game's.
    /// </summary>
    public long LibraryAllocatedBytes { get; private set; }

    /// <summary>Objects currently in the simulation (static colliders included).</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>The physics library's own code, for a host that has it compiled ahead (the library stays behind this system).</summary>
    public static System.Reflection.Assembly LibraryAssembly => typeof(JWorld).Assembly;

    // Made on first use, so a world that never simulates holds no solver memory.
    private JWorld Sim => _sim ??= TakeFresh();

    // A simulation made ahead, empty; it becomes the next one as if it were made at that moment.
    private JWorld? _fresh;

    /// <summary>
    /// Makes the next simulation now, while the host has time to spare (the lobby idling), so the battle that needs
    /// it does not pay for its memory in its first frame. It holds nothing until then.
    /// </summary>
    public void PrepareNext() => _fresh ??= NewSim();

    private JWorld TakeFresh()
    {
        if (_fresh is not { } sim) return NewSim();
        _fresh = null;
        // The settings as they are now, not as they were when it was made.
        sim.SubstepCount = _substeps;
        sim.Gravity = _gravity;
        return sim;
    }

    private JWorld NewSim()
    {
        var sim = new JWorld { SubstepCount = _substeps, BroadPhaseFilter = _filter, Gravity = _gravity };
        sim.DynamicTree.Filter = _pairFilter;
        return sim;
    }

    /// <summary>Shapes in the physics library's tree (solid ones: triggers are kept in a grid of their own), for tests.</summary>
    public int TreeProxyCount => _sim?.DynamicTree.Proxies.Count ?? 0;

    /// <summary>Pairs of shapes the broad phase keeps as candidates for contact, for tests and benchmarks.</summary>
    public int CandidatePairCount => _sim?.DynamicTree.HashSetInfo.Count ?? 0;

    /// <summary>
    /// Which shape pairs the broad phase tracks at all. Triggers are not in the tree (<see cref="TriggerGrid"/>),
    /// and a scenery-only body meets static colliders alone; pairs the solver would never see cost bookkeeping
    /// at every move, so they never become candidates. A body's rebuild adds its shapes again, so the answer
    /// for a pair only changes when one side is rebuilt.
    /// </summary>
    private bool KeepsPair(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        if (ba == bb) return false;
        if (ba?.Tag is PhysicsBody ea && bb?.Tag is PhysicsBody eb)
        {
            if (ea.SceneryOnly && !eb.IsStatic) return false;
            if (eb.SceneryOnly && !ea.IsStatic) return false;
        }
        return true;
    }

    // ---- the step ----

    protected override void PhysicsStep(float step)
    {
        if (_sim == null && _dirty.Count == 0) return;
        if (step != _step)
        {
            _step = step;
            for (var i = 0; i < _bodies.Count; i++) ApplySettings(_bodies[i]);
        }
        Flush();
        for (var i = 0; i < _bodies.Count; i++) BeforeStep(_bodies[i], step);
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        Sim.Step(step, false);
        LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
        for (var i = 0; i < _bodies.Count; i++) AfterStep(_bodies[i]);
        _triggers.Detect(Sim.DynamicTree, World.ContactListeners, _byObject);
        _passes++;
        _triggers.Dispatch(World);
    }

    private void BeforeStep(PhysicsBody e, float step)
    {
        var body = e.Body!;
        var t = e.Object.Transform;
        var rb = e.Rigid;
        if (rb == null)
        {
            SyncFromTransform(e, t.Position, t.Rotation);
            return;
        }
        if (rb.IsKinematic)
        {
            e.WriteBack = rb.MoveTarget.HasValue || rb.RotationTarget.HasValue;
            var target = rb.MoveTarget ?? t.Position;
            var turn = rb.RotationTarget ?? t.Rotation;
            rb.ClearPending();
            // Reach the target pose by the end of the step, so contacts feel the motion.
            body.Velocity = (target - (Vector3)body.Position) / step;
            body.AngularVelocity = PhysicsMath.AngularVelocity(body.Orientation, turn, step);
            return;
        }
        SyncFromTransform(e, rb.MoveTarget ?? t.Position, rb.RotationTarget ?? t.Rotation);
        if (rb.PendingForce != Vector3.Zero) body.ApplyImpulse(rb.PendingForce * step);
        if (rb.PendingImpulse != Vector3.Zero) body.ApplyImpulse(rb.PendingImpulse);
        rb.ClearPending();
    }

    /// <summary>Moves the body where game code put the transform; the pose it last wrote is left alone.</summary>
    private static void SyncFromTransform(PhysicsBody e, Vector3 position, Quaternion rotation)
    {
        var moved = position != e.SyncedPosition;
        var turned = rotation != e.SyncedRotation;
        if (!moved && !turned) return;
        var body = e.Body!;
        // Each of Jitter2's pose setters refits the shapes in the broad phase, which is most of the cost of a
        // moving trigger; when both change, the position goes in raw and the orientation's setter refits once.
        if (!turned) body.Position = position;
        else
        {
            if (moved) body.Data.Position = position;
            body.Orientation = rotation;
        }
        e.SyncedPosition = position;
        e.SyncedRotation = rotation;
    }

    private static void AfterStep(PhysicsBody e)
    {
        var rb = e.Rigid;
        if (rb == null) return;
        var body = e.Body!;
        if (rb.IsKinematic ? !e.WriteBack : !body.IsActive) return;
        var t = e.Object.Transform;
        t.Position = body.Position;
        t.Rotation = body.Orientation;
        e.SyncedPosition = t.Position;
        e.SyncedRotation = t.Rotation;
    }

    // ---- queries ----

    /// <summary>The nearest collider along a ray up to <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool hitTriggers = true)
    {
        hit = default;
        var length = direction.Length();
        if (!(length > 1e-9f) || !(maxDistance > 0f)) return false;
        Flush();
        SyncStaticPoses();
        var dir = direction / length;
        var found = Sim.DynamicTree.RayCast(origin, dir, maxDistance, _rayFilter, null, out var proxy, out var normal, out var lambda);
        if (found) hit = new RaycastHit(origin + dir * lambda, normal, lambda, Collider.Of(proxy)!);
        if (!hitTriggers) return found;
        for (var i = 0; i < _triggers.Count; i++)
        {
            if (!RayHitsTrigger(i, origin, dir, maxDistance, out var h) || (found && h.Distance >= hit.Distance)) continue;
            hit = h;
            found = true;
        }
        return found;
    }

    /// <summary>
    /// Every collider along a ray up to <paramref name="maxDistance"/>, nearest first, written into
    /// <paramref name="results"/> (cleared first). Returns how many.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, List<RaycastHit> results, bool hitTriggers = true)
    {
        results.Clear();
        var length = direction.Length();
        if (!(length > 1e-9f) || !(maxDistance > 0f)) return 0;
        Flush();
        SyncStaticPoses();
        var dir = direction / length;
        _rayOrigin = origin;
        _rayDirection = dir;
        _rayResults = results;
        // The post filter keeps every hit and refuses it, so the tree goes on to the next one.
        Sim.DynamicTree.RayCast(origin, dir, maxDistance, _rayFilter, _rayCollect, out _, out _, out _);
        _rayResults = null;
        if (hitTriggers)
            for (var i = 0; i < _triggers.Count; i++)
                if (RayHitsTrigger(i, origin, dir, maxDistance, out var h)) results.Add(h);
        results.Sort(NearestFirst);
        return results.Count;
    }

    private bool RayCollect(DynamicTree.RayCastResult result)
    {
        if (Collider.Of(result.Entity) is { } c)
            _rayResults?.Add(new RaycastHit(_rayOrigin + _rayDirection * result.Lambda, result.Normal, result.Lambda, c));
        return false;
    }

    /// <summary>
    /// Colliders without a RigidBody follow their transforms at each physics step; a query between
    /// steps sees where game code has put them since.
    /// </summary>
    private void SyncStaticPoses()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var e = _bodies[i];
            if (e.Rigid != null || e.Body == null) continue;
            var t = e.Object.Transform;
            SyncFromTransform(e, t.Position, t.Rotation);
        }
    }

    // The tree holds solid shapes only.
    private static bool RayAccepts(IDynamicTreeProxy proxy) => Collider.Of(proxy) != null;

    /// <summary>A trigger along the ray: triggers are on no body of the library, so they are cast at one by one (taps are rare).</summary>
    private bool RayHitsTrigger(int index, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var c = _triggers[index];
        var owner = _triggers.OwnerOf(index);
        if (c.Shape is not { } shape || owner.Body == null) return false;
        TriggerTracker.PoseOf(owner, out var orientation, out var position);
        shape.CalculateBoundingBox(orientation, position, out var box);
        JVector o = origin, d = direction;
        if (!box.RayIntersect(o, d, out var enter) || enter > maxDistance) return false;
        if (!NarrowPhase.RayCast(shape, orientation, position, o, d, out var lambda, out var normal) || lambda > maxDistance) return false;
        hit = new RaycastHit(origin + direction * lambda, normal, lambda, c);
        return true;
    }

    // ---- bodies ----

    internal void MarkDirty(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        if (!_byObject.TryGetValue(obj, out var e))
        {
            if (obj.PhysicsRecord is { } kept && _passes - kept.RetiredAt >= 2)
            {
                e = kept;
                e.Reuse(obj, ++_nextId);
            }
            else e = new PhysicsBody(obj, ++_nextId);
            obj.PhysicsRecord = null;
            _byObject[obj] = e;
        }
        if (e.Dirty) return;
        e.Dirty = true;
        _dirty.Add(e);
    }

    /// <summary>A record made ahead for an object of a reused copy as it is built, which its first life takes.</summary>
    internal static void KeepRecordFor(SceneObject obj) => obj.PhysicsRecord ??= new PhysicsBody(obj, 0) { RetiredAt = int.MinValue / 2 };

    /// <summary>Builds, changes or removes the bodies whose components changed; makes waiting joints.</summary>
    private void Flush()
    {
        for (var i = 0; i < _dirty.Count; i++) Rebuild(_dirty[i]);
        _dirty.Clear();
        if (_orderDirty)
        {
            _bodies.Sort(ParentsFirst);
            _orderDirty = false;
        }
        for (var i = 0; i < _joints.Count; i++)
            if (!_joints[i].IsConnected) TryConnect(_joints[i]);
    }

    private void Rebuild(PhysicsBody e)
    {
        e.Dirty = false;
        if (e.Removed) return;
        var obj = e.Object;
        RigidBody? rb = null;
        var colliders = e.Colliders;
        DetachShapes(e);
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider { Registered: true } c) colliders.Add(c);
            else if (comps[i] is RigidBody { Registered: true } r && rb == null) rb = r;
        }
        if ((colliders.Count == 0 && rb == null) || obj.IsDestroyed || rb is { Simulated: false })
        {
            colliders.Clear();
            Remove(e);
            return;
        }

        var t = obj.Transform;
        var created = e.Body == null;
        if (created)
        {
            e.Body = _spare.Count > 0 ? _spare.Pop() : Sim.CreateRigidBody();
            e.Body.Tag = e;
            e.Body.MotionType = MotionType.Static;
            _bodies.Add(e);
            _orderDirty = true;
        }
        var body = e.Body!;
        var depth = 0;
        for (var p = obj.Parent; p != null; p = p.Parent) depth++;
        if (depth != e.Depth) _orderDirty = true;
        e.Depth = depth;

        // The pair filter reads these as the shapes go in.
        if (e.Rigid != rb)
        {
            if (e.Rigid != null) e.Rigid.Entry = null;
            e.Rigid = rb;
        }
        e.SceneryOnly = rb is { CollidesWithSceneryOnly: true };

        var scale = Vector3.Abs(t.LossyScale);
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var shape = c.CreateShape(scale);
            c.Shape = shape;
            // A trigger's shape stays off the body, out of the library's tree: the trigger grid finds its overlaps.
            if (c.IsTrigger) _triggers.Add(c, e);
            else body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }

        var motion = rb == null ? MotionType.Static : rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (created || body.MotionType != motion)
        {
            body.MotionType = motion;
            body.Position = t.Position;
            body.Orientation = t.Rotation;
            e.SyncedPosition = t.Position;
            e.SyncedRotation = t.Rotation;
            if (motion != MotionType.Static)
            {
                // A new body keeps velocities set before it existed; a switch of kind starts at rest.
                var (v, w) = rb!.TakeStartVelocity();
                body.Velocity = created ? v : Vector3.Zero;
                body.AngularVelocity = created ? w : Vector3.Zero;
            }
        }
        if (rb != null) rb.Entry = e;
        ApplySettings(e);
        if (motion != MotionType.Static) body.SetActivationState(true);
    }

    /// <summary>Mass, gravity and damping of a moving body.</summary>
    internal void ApplySettings(PhysicsBody e)
    {
        var rb = e.Rigid;
        var body = e.Body;
        if (rb == null || body == null) return;
        body.SetMassInertia(rb.Mass);
        body.AffectedByGravity = rb.UseGravity;
        body.Damping = (PerStep(rb.Drag), PerStep(rb.AngularDrag));
    }

    // Drag is per second; Jitter2 damps by a factor per step.
    private float PerStep(float drag) => drag <= 0f ? 0f : Math.Clamp(1f - 1f / (1f + drag * _step), 0f, 1f);

    private void DetachShapes(PhysicsBody e)
    {
        var colliders = e.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsTrigger || c.Shape != null) _triggers.Remove(c);
            c.Shape = null;
        }
        colliders.Clear();
        // One by one from the end: Jitter2's clear allocates on every call, even for a body without shapes.
        if (e.Body is { } body)
            for (var i = body.Shapes.Count - 1; i >= 0; i--) body.RemoveShape(body.Shapes[i], MassInertiaUpdateMode.Preserve);
    }

    private void Remove(PhysicsBody e)
    {
        if (e.Removed) return;
        e.Removed = true;
        for (var i = e.Joints.Count - 1; i >= 0; i--) Disconnect(e.Joints[i]);
        DetachShapes(e);
        if (e.Rigid != null)
        {
            e.Rigid.Entry = null;
            e.Rigid.TakeStartVelocity();
            e.Rigid = null;
        }
        if (e.Body != null)
        {
            Park(e.Body);
            e.Body = null;
            _bodies.Remove(e);
        }
        _byObject.Remove(e.Object);
        e.RetiredAt = _passes;
        e.Object.PhysicsRecord = e;
        // An emptied simulation starts afresh, so a battle's physics never depends on the scenes before it.
        if (_byObject.Count == 0 && _bodies.Count == 0 && _dirty.Count == 0 && _sim != null)
        {
            _sim.Dispose();
            _sim = null;
            _spare.Clear();
        }
    }

    /// <summary>Keeps a body whose shapes and joints are gone for the next object that needs one.</summary>
    private void Park(Jitter2.Dynamics.RigidBody body)
    {
        body.Tag = null;
        // Static comes to rest and leaves its island; a body that was static already is at rest.
        body.MotionType = MotionType.Static;
        _spare.Push(body);
    }

    protected override void ObjectRemoved(SceneObject obj)
    {
        if (_byObject.TryGetValue(obj, out var e)) Remove(e);
    }

    // ---- joints ----

    internal void AddJoint(Joint joint)
    {
        if (!_joints.Contains(joint)) _joints.Add(joint);
    }

    internal void RemoveJoint(Joint joint)
    {
        Disconnect(joint);
        _joints.Remove(joint);
    }

    private void TryConnect(Joint joint)
    {
        if (!_byObject.TryGetValue(joint.Object, out var own) || own.Body == null || own.Dirty) return;
        PhysicsBody? other = null;
        var otherBody = Sim.NullBody;
        if (joint.ConnectedBody != null)
        {
            other = joint.ConnectedBody.Entry;
            if (other?.Body == null || other == own) return;
            otherBody = other.Body;
        }
        joint.Build(Sim, own.Body, otherBody);
        joint.Own = own;
        joint.Other = other;
        own.Joints.Add(joint);
        other?.Joints.Add(joint);
        _filter.Ignore(own.Body.RigidBodyId, otherBody.RigidBodyId);
    }

    /// <summary>Takes a joint out of the simulation; it is made again when both bodies are back.</summary>
    private void Disconnect(Joint joint)
    {
        var own = joint.Own;
        if (own == null) return;
        var other = joint.Other;
        joint.Unbuild(Sim);
        _filter.Unignore(own.Body!.RigidBodyId, other?.Body?.RigidBodyId ?? Sim.NullBody.RigidBodyId);
        own.Joints.Remove(joint);
        other?.Joints.Remove(joint);
        joint.Own = null;
        joint.Other = null;
    }

    protected override void Reset()
    {
        foreach (var e in _bodies) if (e.Rigid != null) e.Rigid.Entry = null;
        foreach (var j in _joints) { j.Own = null; j.Other = null; }
        _bodies.Clear();
        _byObject.Clear();
        _dirty.Clear();
        _joints.Clear();
        _triggers.Clear();
        _filter.Clear();
        _sim?.Dispose();
        _sim = null;
        _fresh?.Dispose();
        _fresh = null;
        _spare.Clear();
    }
}
