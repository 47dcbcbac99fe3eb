using System.Numerics;
using Engine.Objects;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;
using JJoint = Jitter2.Dynamics.Constraints.Joint;
using JWorld = Jitter2.World;

namespace Engine.Physics;

/// <summary>
/// Links this object's body to <see cref="ConnectedBody"/> (or to the world when none), holding
/// the pose the two have when the joint is made. Jointed bodies do not collide with each other.
/// Settings are read when the joint is made: when both bodies are in the simulation.
/// </summary>
public sealed class Joint : Component
{
    private readonly List<Constraint> _constraints = new();
    private JJoint? _joint;

    internal PhysicsBody? Own;
    internal PhysicsBody? Other;
    internal bool Registered;

    public RigidBody? ConnectedBody;
    public JointType Type = JointType.BallSocket;
    /// <summary>The pivot, in this object's local frame.</summary>
    public Vector3 Anchor;
    /// <summary>Hinge axis, or the centre of the swing cone of a ball socket, in this object's local frame.</summary>
    public Vector3 Axis = Vector3.UnitX;
    /// <summary>Hinge limits in degrees, relative to the pose at creation.</summary>
    public float MinAngle = -90f;
    public float MaxAngle = 90f;
    /// <summary>Ball socket: largest tilt of <see cref="Axis"/> in degrees; 0 leaves it free.</summary>
    public float SwingLimit;

    public bool IsConnected => Own != null;

    internal void Build(JWorld world, JBody own, JBody other)
    {
        var anchor = Transform.TransformPoint(Anchor);
        var axis = Transform.TransformDirection(Axis);
        axis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitX;
        switch (Type)
        {
            case JointType.Hinge:
                _joint = new HingeJoint(world, own, other, anchor, axis, HingeLimit(), JointDrive.None);
                break;
            case JointType.Fixed:
                _joint = new WeldJoint(world, own, other, anchor);
                break;
            default:
                var socket = world.CreateConstraint<BallSocket>(own, other);
                socket.Initialize(anchor);
                _constraints.Add(socket);
                if (SwingLimit > 0f)
                {
                    var cone = world.CreateConstraint<ConeLimit>(own, other);
                    cone.Initialize(axis, AngularLimit.FromDegree(0f, MathF.Min(SwingLimit, 179f)));
                    _constraints.Add(cone);
                }
                break;
        }
    }

    internal void Unbuild(JWorld world)
    {
        _joint?.Remove();
        _joint = null;
        foreach (var c in _constraints) world.Remove(c);
        _constraints.Clear();
    }

    private AngularLimit HingeLimit()
    {
        var min = Math.Clamp(MathF.Min(MinAngle, MaxAngle), -180f, 180f);
        var max = Math.Clamp(MathF.Max(MinAngle, MaxAngle), -180f, 180f);
        return min <= -180f && max >= 180f ? AngularLimit.Full : AngularLimit.FromDegree(min, max);
    }

    protected override void OnEnable()
    {
        Registered = true;
        PhysicsSystem.Of(Object.World).AddJoint(this);
    }

    protected override void OnDisable()
    {
        Registered = false;
        PhysicsSystem.Of(Object.World).RemoveJoint(this);
    }
}
