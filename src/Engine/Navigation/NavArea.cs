using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// A level's walkable area: flat regions on the XZ plane, each at its own height; separate regions are islands.
/// Immutable apart from <see cref="SnapDistance"/>, so queries from several threads are safe
/// as long as each uses its own <see cref="NavRoute"/>.
/// </summary>
public sealed class NavArea
{
    private readonly NavRegionGraph[] _graphs;
    private float _snapDistance = 0.5f;

    /// <exception cref="ArgumentException">No regions were given.</exception>
    public NavArea(params IEnumerable<NavRegion> regions)
    {
        ArgumentNullException.ThrowIfNull(regions);
        NavRegion[] list = regions.ToArray();
        if (list.Length == 0)
            throw new ArgumentException("A walkable area needs at least one region.", nameof(regions));
        if (Array.IndexOf(list, null) >= 0)
            throw new ArgumentNullException(nameof(regions));
        Regions = Array.AsReadOnly(list);
        _graphs = list.Select(r => new NavRegionGraph(r)).ToArray();
    }

    public IReadOnlyList<NavRegion> Regions { get; }

    /// <summary>How far (horizontally) a route's start may lie off the area and still be moved onto it.</summary>
    public float SnapDistance
    {
        get => _snapDistance;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Expected a finite, non-negative distance.");
            _snapDistance = value;
        }
    }

    /// <exception cref="FormatException">The text is not valid area data; the message names the file and field.</exception>
    public static NavArea FromJson(string json, string fileNameForErrors) =>
        NavAreaJsonReader.Read(json, fileNameForErrors);

    /// <summary>Whether the XZ position lies inside some region and outside its holes; height is ignored.</summary>
    public bool Contains(Vector3 p)
    {
        Vector2 q = NavGeometry.Ground(p);
        foreach (NavRegionGraph graph in _graphs)
        {
            if (graph.IsWalkable(q))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Nearest walkable point by horizontal distance; among equally near regions the one closest in height wins,
    /// so stacked regions resolve to the floor the point is on.
    /// </summary>
    public NavLocation ClosestPoint(Vector3 p) => Locate(p, preferredRegion: -1);

    /// <summary>
    /// Shortest route from <paramref name="from"/> to <paramref name="to"/>, written into <paramref name="result"/>.
    /// Returns false (status Invalid, no corners) when the start is farther than <see cref="SnapDistance"/> off the area.
    /// A target off the area or on another island gives a Partial route to the point of the start's region nearest the target.
    /// </summary>
    public bool CalculateRoute(Vector3 from, Vector3 to, NavRoute result)
    {
        ArgumentNullException.ThrowIfNull(result);
        result.Clear();

        NavLocation start = Locate(from, preferredRegion: -1);
        if (start.Distance > _snapDistance)
            return false;

        NavRegionGraph graph = _graphs[start.Region];
        NavLocation target = Locate(to, start.Region);
        // Only the start snaps: a target off the area still gets a route, but the status tells the caller it falls short.
        bool onArea = target.Region == start.Region && target.Distance <= NavGeometry.Epsilon;
        Vector2 goal = onArea
            ? NavGeometry.Ground(target.Point)
            : graph.ClosestPoint(NavGeometry.Ground(to), out _);

        bool reached = graph.FindPath(NavGeometry.Ground(start.Point), goal, result.Scratch, result.Corners);
        result.Status = onArea && reached ? NavRouteStatus.Complete : NavRouteStatus.Partial;
        return true;
    }

    private NavLocation Locate(Vector3 p, int preferredRegion)
    {
        Vector2 q = NavGeometry.Ground(p);
        NavLocation best = default;
        float bestHeight = float.PositiveInfinity;
        bool found = false;
        for (int r = 0; r < _graphs.Length; r++)
        {
            Vector2 point = _graphs[r].ClosestPoint(q, out float distance);
            float height = MathF.Abs(p.Y - _graphs[r].Y);
            if (found && !IsBetter(distance, height, r, best.Distance, bestHeight, preferredRegion))
                continue;
            best = new NavLocation(NavGeometry.World(point, _graphs[r].Y), r, distance);
            bestHeight = height;
            found = true;
        }
        return best;
    }

    private static bool IsBetter(float distance, float height, int region, float bestDistance, float bestHeight, int preferredRegion)
    {
        if (MathF.Abs(distance - bestDistance) > NavGeometry.Epsilon)
            return distance < bestDistance;
        if (region == preferredRegion)
            return true;
        return height < bestHeight - NavGeometry.Epsilon;
    }
}
