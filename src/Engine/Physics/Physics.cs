using System.Numerics;
using Engine.Loop;

namespace Engine.Physics;

/// <summary>Ray casts and settings of the current world's physics.</summary>
public static class Physics
{
    private static PhysicsSystem S => PhysicsSystem.Of(World.Current);

    public static Vector3 Gravity
    {
        get => S.Gravity;
        set => S.Gravity = value;
    }

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>, triggers included.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit) =>
        S.Raycast(origin, direction, maxDistance, out hit, hitTriggers: true);

    /// <summary>As above; with <paramref name="hitTriggers"/> false the ray passes through trigger volumes.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool hitTriggers) =>
        S.Raycast(origin, direction, maxDistance, out hit, hitTriggers);
}
