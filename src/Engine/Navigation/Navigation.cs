using System.Numerics;
using Engine.Loop;

namespace Engine.Navigation;

/// <summary>Route requests on the current world's walkable area.</summary>
public static class Navigation
{
    /// <summary>
    /// Writes the route from <paramref name="from"/> to <paramref name="to"/> into <paramref name="route"/>;
    /// false when there is no walkable area or the start is off it. Check <see cref="NavRoute.Status"/> for partial routes.
    /// </summary>
    public static bool CalculatePath(Vector3 from, Vector3 to, NavRoute route) =>
        World.Current.GetSystem<NavigationSystem>().CalculateRoute(from, to, route);
}
