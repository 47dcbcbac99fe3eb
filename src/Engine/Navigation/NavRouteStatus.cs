namespace Engine.Navigation;

public enum NavRouteStatus
{
    /// <summary>No route: the start is not on the area.</summary>
    Invalid,

    /// <summary>The route reaches the requested target.</summary>
    Complete,

    /// <summary>The target is unreachable; the route ends at the reachable point nearest to it.</summary>
    Partial,
}
