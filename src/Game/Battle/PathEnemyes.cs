/*
 * Turns the designer's points into navigation routes, one search for each pair of neighbours. The
 * routes found on creation stay in paths for GetPathMesh, while Distance runs its own search when
 * first read and caches the sum.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Navigation;
using Engine.Objects;

namespace Game.Battle;

/// <summary>A designer-laid enemy path: its points and the walkable routes between them.</summary>
public sealed class PathEnemyes : Component
{
    public Color gizmoColor = new(0, 255, 0);
    public bool isDrawLine = true;
    public string? pathName;
    public List<Transform> pathPoints = new();
    public bool isCalculateForRunTume = true;
    public float distance;
    [NotContent] public List<NavRoute> paths = new();

    protected override void OnCreate() => paths = CalculatePaths();

    /// <summary>
    /// Needs at least one point; an empty list throws.
    /// </summary>
    public Vector3 GetSpawnLine() => pathPoints[0].Position;

    public IReadOnlyList<NavRoute> GetPathMesh() => paths;

    public string? GetPathName() => pathName;

    [NotContent]
    public float Distance
    {
        get
        {
            // Zero stands for not measured, so a path without a complete route is searched again
            // at each read.
            if (distance == 0)
            {
                var sum = 0f;
                foreach (var route in CalculatePaths()) sum += route.Length;
                distance = sum;
            }
            return distance;
        }
        set
        {
            if (value != 0) return;
            Log.Write("!");
            distance = 0;
        }
    }

    /// <summary>Routes between consecutive points; only complete ones are kept.</summary>
    private List<NavRoute> CalculatePaths()
    {
        var result = new List<NavRoute>();
        for (var i = 0; i < pathPoints.Count - 1; i++)
        {
            var route = new NavRoute();
            // A blocked leg is left out: four points with the middle leg blocked give two routes,
            // and Distance omits the gap.
            if (Navigation.CalculatePath(pathPoints[i].Position, pathPoints[i + 1].Position, route) &&
                route.Status == NavRouteStatus.Complete)
                result.Add(route);
        }
        return result;
    }
}
