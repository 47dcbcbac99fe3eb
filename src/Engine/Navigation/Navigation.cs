using System.Numerics;

namespace Engine.Navigation;

/// <summary>Route requests over the current level's walkable area.</summary>
public static class Navigation
{
    internal static NavArea? Area;

    public static bool CalculatePath(Vector3 from, Vector3 to, NavRoute route)
    {
        if (Area == null)
        {
            route.Clear();
            return false;
        }
        return Area.CalculateRoute(from, to, route);
    }
}
