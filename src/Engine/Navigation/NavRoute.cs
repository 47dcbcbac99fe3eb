using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Result of a route query. Keep one per agent and pass it to every query:
/// the corner list and the search buffers are reused, so steady-state queries do not allocate.
/// </summary>
public sealed class NavRoute
{
    private NavSearchScratch? _scratch;

    public NavRouteStatus Status { get; internal set; } = NavRouteStatus.Invalid;

    /// <summary>Corner points from start to end inclusive, at the walkable area's height.</summary>
    public List<Vector3> Corners { get; } = [];

    /// <summary>Sum of the segment lengths between consecutive corners.</summary>
    public float Length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < Corners.Count; i++)
                sum += Vector3.Distance(Corners[i - 1], Corners[i]);
            return sum;
        }
    }

    /// <summary>Empties the route without releasing its buffers.</summary>
    public void Clear()
    {
        Status = NavRouteStatus.Invalid;
        Corners.Clear();
    }

    internal NavSearchScratch Scratch => _scratch ??= new NavSearchScratch();
}
