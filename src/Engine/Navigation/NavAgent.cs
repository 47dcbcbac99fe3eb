using System.Numerics;
using Engine.Content;
using Engine.Objects;

namespace Engine.Navigation;

/// <summary>
/// Walks its object along a route on the walkable area, in the frame update, at <see cref="Speed"/> in scaled time.
/// Movement is horizontal; the height is taken from the route's corners, so the object stays on the area.
/// Switching the agent or its object off drops the route; <see cref="IsStopped"/> pauses without losing it.
/// </summary>
public sealed class NavAgent : Component
{
    // Slack for float error when the walked distance should land exactly on a corner or the stopping distance.
    private const float Slack = 1e-4f;

    private readonly NavRoute _route = new();
    private NavigationSystem? _system;
    private int _next;
    private float _currentSpeed;
    private Vector3 _destination;
    private Vector3 _velocity;

    /// <summary>Top speed in units per second.</summary>
    public float Speed = 3.5f;

    /// <summary>How fast the object turns to face its direction of travel, in degrees per second.</summary>
    public float AngularSpeed = 360f;

    /// <summary>Units per second squared to reach <see cref="Speed"/> and to brake before the end; 0 or less is instant.</summary>
    public float Acceleration;

    /// <summary>The route is finished once this close to its end.</summary>
    public float StoppingDistance;

    /// <summary>Whether the agent turns its object towards the direction of travel.</summary>
    public bool UpdateRotation = true;

    /// <summary>Holds the agent in place while keeping its route; clearing it walks on.</summary>
    [NotContent]
    public bool IsStopped { get; set; }

    /// <summary>The target last asked for; setting it computes a route from the current position.</summary>
    [NotContent]
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    [NotContent]
    public bool HasPath { get; private set; }

    /// <summary>Routes are computed at once, so none is ever waiting.</summary>
    public bool PathPending => false;

    /// <summary>Status of the current route; Invalid when there is none.</summary>
    public NavRouteStatus PathStatus => HasPath ? _route.Status : NavRouteStatus.Invalid;

    /// <summary>The current route's corners, start first. Read only; empty without a route.</summary>
    public IReadOnlyList<Vector3> Corners => _route.Corners;

    /// <summary>Index into <see cref="Corners"/> of the corner being walked to.</summary>
    public int NextCorner => _next;

    /// <summary>Horizontal distance left along the route; 0 without a route.</summary>
    public float RemainingDistance => HasPath ? Remaining(Transform.Position) : 0f;

    /// <summary>Velocity of the last frame's walk, in units per second of game time; zero when not walking.</summary>
    public Vector3 Velocity => _velocity;

    private NavigationSystem System => _system ??= Object.World.GetSystem<NavigationSystem>();

    /// <summary>Routes from the current position to <paramref name="target"/>; false (no route) when the agent is off the area.</summary>
    public bool SetDestination(Vector3 target)
    {
        _destination = target;
        if (!System.CalculateRoute(Transform.Position, target, _route))
        {
            ResetPath();
            return false;
        }
        Begin();
        return true;
    }

    /// <summary>Follows a route computed elsewhere; its corners are copied, so the caller may reuse it.</summary>
    public bool SetPath(NavRoute route)
    {
        ArgumentNullException.ThrowIfNull(route);
        if (route.Status == NavRouteStatus.Invalid || route.Corners.Count == 0)
        {
            ResetPath();
            return false;
        }
        if (route != _route)
        {
            _route.Corners.Clear();
            _route.Corners.AddRange(route.Corners);
            _route.Status = route.Status;
        }
        _destination = _route.Corners[^1];
        Begin();
        return true;
    }

    public void ResetPath()
    {
        _route.Clear();
        HasPath = false;
        _next = 0;
        _currentSpeed = 0f;
        _velocity = Vector3.Zero;
    }

    /// <summary>Moves the object at once, onto the area when the point is within its snap distance; drops the route.</summary>
    /// <returns>Whether the object now stands on the walkable area.</returns>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        NavArea? area = System.Area;
        if (area is not null)
        {
            NavLocation location = area.ClosestPoint(position);
            if (location.Distance <= area.SnapDistance)
            {
                Transform.Position = location.Point;
                return true;
            }
        }
        Transform.Position = position;
        return false;
    }

    protected override void OnDisable() => ResetPath();

    protected override void OnUpdate()
    {
        if (!HasPath)
            return;
        if (IsStopped)
        {
            _currentSpeed = 0f;
            _velocity = Vector3.Zero;
            return;
        }

        float dt = Object.World.Clock.DeltaTime;
        Vector3 position = Transform.Position;
        float left = Remaining(position) - StoppingDistance;
        if (left <= Slack)
        {
            Arrive();
            return;
        }

        float speed = NextSpeed(dt, left);
        float budget = MathF.Min(speed * dt, left);
        float walked = 0f;
        Vector2 heading = Vector2.Zero;
        List<Vector3> corners = _route.Corners;
        while (_next < corners.Count)
        {
            Vector3 corner = corners[_next];
            Vector2 delta = new(corner.X - position.X, corner.Z - position.Z);
            float distance = delta.Length();
            if (distance > 0f)
                heading = delta / distance;
            float step = budget - walked;
            if (distance <= step + Slack)
            {
                position = corner;
                walked += distance;
                _next++;
                continue;
            }
            position = new Vector3(position.X + heading.X * step, corner.Y, position.Z + heading.Y * step);
            walked = budget;
            break;
        }

        Transform.Position = position;
        _velocity = new Vector3(heading.X, 0f, heading.Y) * speed;
        if (UpdateRotation && heading != Vector2.Zero)
            TurnTowards(heading, AngularSpeed * dt);
        if (_next >= corners.Count || left - walked <= Slack)
            Arrive();
    }

    private void Begin()
    {
        HasPath = true;
        _next = 0;
    }

    private void Arrive()
    {
        _route.Clear();
        HasPath = false;
        _next = 0;
        _currentSpeed = 0f;
        _velocity = Vector3.Zero;
    }

    private float NextSpeed(float dt, float left)
    {
        float top = MathF.Max(0f, Speed);
        if (!(Acceleration > 0f))
            return _currentSpeed = top;
        // Fastest speed from which the acceleration can still brake to a stop at the end.
        float braking = MathF.Sqrt(2f * Acceleration * left);
        _currentSpeed = MathF.Min(MathF.Min(_currentSpeed + Acceleration * dt, top), braking);
        return _currentSpeed;
    }

    private float Remaining(Vector3 position)
    {
        List<Vector3> corners = _route.Corners;
        if (_next >= corners.Count)
            return 0f;
        float sum = Horizontal(position, corners[_next]);
        for (int i = _next + 1; i < corners.Count; i++)
            sum += Horizontal(corners[i - 1], corners[i]);
        return sum;
    }

    private static float Horizontal(Vector3 a, Vector3 b) => new Vector2(b.X - a.X, b.Z - a.Z).Length();

    /// <summary>Turns about the vertical axis only: agents stay upright.</summary>
    private void TurnTowards(Vector2 heading, float maxDegrees)
    {
        Vector3 forward = Transform.Forward;
        float current = MathF.Atan2(forward.X, forward.Z);
        float target = MathF.Atan2(heading.X, heading.Y);
        float delta = MathF.IEEERemainder(target - current, 2f * MathF.PI);
        float limit = MathF.Max(0f, maxDegrees) * MathUtil.Deg2Rad;
        float yaw = current + Math.Clamp(delta, -limit, limit);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
    }
}
