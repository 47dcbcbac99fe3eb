/*
 * Checks NavArea.CalculateRoute from start to target on the small areas of NavFixtures. The start
 * is first snapped onto the area, and a start too far away gives an Invalid route without corners.
 * A target that cannot be reached gives a Partial route to the nearest point on the start's
 * region, and otherwise the route is Complete. Corners hold the start, each bend and the end, all
 * at the region's height. The caller owns the NavRoute and may pass it again, since each call
 * replaces its contents.
 */
using System.Numerics;
using Engine.Navigation;
using static Engine.Tests.Navigation.NavFixtures;

namespace Engine.Tests.Navigation;

public class NavAreaRouteTests
{
    /// <summary>
    /// Bends are flat x, z pairs without start and end. In the comb the first wall reaches up to z
    /// 8 and the second down to z 2, so the route passes at z 8, then at z 2, with two corners per
    /// wall for its thickness. In the L, the line from (8, 2) to (2, 8) would cross the notch at
    /// (5, 5), so it bends at (4, 4).
    /// </summary>
    [Theory]
    [InlineData("wall", 2f, 5f, 8f, 5f, new[] { 4.9f, 7f, 5.1f, 7f })]
    [InlineData("wall", 8f, 5f, 2f, 5f, new[] { 5.1f, 7f, 4.9f, 7f })]
    [InlineData("wall", 2f, 2f, 8f, 2f, new[] { 4.9f, 1f, 5.1f, 1f })]
    [InlineData("L", 8f, 2f, 2f, 8f, new[] { 4f, 4f })]
    [InlineData("L", 7f, 2f, 2f, 7f, new[] { 4f, 4f })]
    [InlineData("L-clockwise", 8f, 2f, 2f, 8f, new[] { 4f, 4f })]
    [InlineData("comb", 2f, 5f, 18f, 5f, new[] { 5f, 8f, 5.2f, 8f, 10f, 2f, 10.2f, 2f })]
    [InlineData("comb", 18f, 5f, 2f, 5f, new[] { 10.2f, 2f, 10f, 2f, 5.2f, 8f, 5f, 8f })]
    public void Route_IsShortestAndBendsOnlyAtObstacleCorners(string areaName, float fx, float fz, float tx, float tz, float[] bends)
    {
        NavArea area = Build(areaName);
        var route = new NavRoute();

        Assert.True(area.CalculateRoute(P(fx, fz), P(tx, tz), route));

        Assert.Equal(NavRouteStatus.Complete, route.Status);
        var expected = new List<Vector3> { P(fx, fz) };
        for (int i = 0; i < bends.Length; i += 2)
            expected.Add(P(bends[i], bends[i + 1]));
        expected.Add(P(tx, tz));
        AssertCorners(expected, route.Corners);
        // Matching corners say nothing about the ground between them, so the segments are sampled
        // as well.
        AssertStaysOnArea(area, route);
    }

    [Fact]
    public void WallRoute_IsLongerThanStraightLineButShorterThanDetours()
    {
        NavArea area = Build("wall");
        var route = new NavRoute();

        area.CalculateRoute(P(2, 5), P(8, 5), route);

        // Start and target mirror each other about the wall, so each way round is two equal
        // slanted legs plus the wall's thickness of 0.2. That gives about 7.25 over the top, 10.08
        // under the bottom and 7.86 when passing half a unit clear of the top.
        float overTop = 2f * Vector2.Distance(new(2, 5), new(4.9f, 7)) + 0.2f;
        float underBottom = 2f * Vector2.Distance(new(2, 5), new(4.9f, 1)) + 0.2f;
        float wideBerth = 2f * Vector2.Distance(new(2, 5), new(4.9f, 7.5f)) + 0.2f;
        Assert.Equal(overTop, route.Length, 1e-4f);
        Assert.True(route.Length > 6f);
        Assert.True(route.Length < underBottom);
        Assert.True(route.Length < wideBerth);
    }

    [Fact]
    public void RouteThroughHouseCorners_GoesAroundTheHouse()
    {
        // The diagonal passes exactly through two opposite corners of the house, crossing its inside.
        NavArea area = Build("house");
        var route = new NavRoute();

        area.CalculateRoute(P(2, 2), P(8, 8), route);

        Assert.Equal(NavRouteStatus.Complete, route.Status);
        Assert.Equal(3, route.Corners.Count);
        Vector3 bend = route.Corners[1];
        // Both ways round the house are equally long, so either corner is accepted.
        Assert.True(Vector3.Distance(bend, P(4, 6)) < 1e-4f || Vector3.Distance(bend, P(6, 4)) < 1e-4f, $"bend at {bend}");
        // Each leg covers 2 along one axis and 4 along the other, which is the square root of 20.
        Assert.Equal(2f * MathF.Sqrt(20f), route.Length, 1e-4f);
        AssertStaysOnArea(area, route);
    }

    [Theory]
    [InlineData("square", 1f, 1f, 9f, 8f)]
    [InlineData("house", 2f, 4f, 8f, 4f)]   // runs along the house's bottom edge
    [InlineData("house", 2f, 6f, 6f, 2f)]   // grazes the house's corner at (4, 4)
    [InlineData("house", 4f, 7f, 4f, 3f)]   // along the house's whole left face and beyond
    [InlineData("L", 6f, 2f, 2f, 6f)]       // passes exactly through the inner corner
    [InlineData("L", 10f, 0f, 0f, 0f)]      // along the outline
    public void LineOfSight_GivesJustStartAndEnd(string areaName, float fx, float fz, float tx, float tz)
    {
        NavArea area = Build(areaName);
        var route = new NavRoute();

        Assert.True(area.CalculateRoute(P(fx, fz), P(tx, tz), route));

        Assert.Equal(NavRouteStatus.Complete, route.Status);
        // An obstacle corner that the line only touches must not be added as a bend, so the count
        // has to be exactly two.
        AssertCorners([P(fx, fz), P(tx, tz)], route.Corners);
        Assert.Equal(Vector3.Distance(P(fx, fz), P(tx, tz)), route.Length, 1e-4f);
    }

    /// <summary>
    /// The first target is clamped to (10, 5), behind the wall, so the route still goes over it.
    /// The second is 0.05 from the left face and 0.15 from the right, so it ends on the start's
    /// side. For the third, the line to (7, 10) is at z 7.9 when it reaches the wall and clears its
    /// top at 7.
    /// </summary>
    [Theory]
    [InlineData(15f, 5f, 10f, 5f, true)]   // beyond the outline, behind the wall
    [InlineData(4.95f, 4f, 4.9f, 4f, false)]  // inside the wall, nearer its left face
    [InlineData(7f, 14f, 7f, 10f, false)]  // off the top edge
    public void TargetOffArea_IsPartialEndingAtNearestWalkablePoint(float tx, float tz, float ex, float ez, bool bendsOverWall)
    {
        NavArea area = Build("wall");
        var route = new NavRoute();

        Assert.True(area.CalculateRoute(P(2, 5), P(tx, tz), route));

        Assert.Equal(NavRouteStatus.Partial, route.Status);
        AssertPoint(P(2, 5), route.Corners[0]);
        AssertPoint(P(ex, ez), route.Corners[^1]);
        Assert.Equal(bendsOverWall, route.Corners.Any(c => Vector3.Distance(c, P(4.9f, 7)) < 1e-4f));
        AssertStaysOnArea(area, route);
    }

    [Fact]
    public void TargetOnAnotherIsland_IsPartialEndingOnStartRegionAtItsHeight()
    {
        NavArea area = Build("islands");
        var route = new NavRoute();

        // The target is walkable itself, but no ground joins the islands. The call still returns
        // true, and the route ends at the start island's edge, at height 0 and not 2.
        Assert.True(area.CalculateRoute(P(2, 5), P(25, 5, 2f), route));

        Assert.Equal(NavRouteStatus.Partial, route.Status);
        AssertCorners([P(2, 5), P(10, 5)], route.Corners);
    }

    [Fact]
    public void RouteOnRaisedIsland_KeepsTheIslandHeight()
    {
        NavArea area = Build("islands");
        var route = new NavRoute();

        // Both points are given 2 below the floor. The start is still accepted with the default
        // snap distance of 0.5, so height does not count against it, and the corners take the
        // island's height.
        area.CalculateRoute(P(22, 2, 0f), P(28, 8, 0f), route);

        Assert.Equal(NavRouteStatus.Complete, route.Status);
        AssertCorners([P(22, 2, 2f), P(28, 8, 2f)], route.Corners);
    }

    [Theory]
    [InlineData(-5f, 5f)]
    [InlineData(5f, 50f)]
    [InlineData(-0.6f, 5f)]
    [InlineData(5f, 10.6f)]
    public void StartBeyondSnapDistance_IsInvalidWithNoCorners(float fx, float fz)
    {
        NavArea area = Build("square");
        var route = new NavRoute();
        // Fills the route first, so the empty corners below prove that a failed call removes the
        // earlier result.
        area.CalculateRoute(P(1, 1), P(9, 9), route);

        Assert.False(area.CalculateRoute(P(fx, fz), P(5, 5), route));

        Assert.Equal(NavRouteStatus.Invalid, route.Status);
        Assert.Empty(route.Corners);
    }

    [Theory]
    [InlineData(0.5f, 0.3f, NavRouteStatus.Complete)]
    [InlineData(0.5f, 0.49f, NavRouteStatus.Complete)]
    [InlineData(0.2f, 0.3f, NavRouteStatus.Invalid)]
    [InlineData(1.0f, 0.9f, NavRouteStatus.Complete)]
    public void StartNearTheEdge_SnapsOntoTheAreaWithinSnapDistance(float snap, float outside, NavRouteStatus expected)
    {
        NavArea area = Build("square");
        // Must be set before routing. A start 0.3 outside is accepted with 0.5 but refused with
        // 0.2.
        area.SnapDistance = snap;
        var route = new NavRoute();

        area.CalculateRoute(P(-outside, 5), P(5, 5), route);

        Assert.Equal(expected, route.Status);
        if (expected == NavRouteStatus.Complete)
            AssertCorners([P(0, 5), P(5, 5)], route.Corners);
    }

    [Fact]
    public void StartInsideWall_SnapsToWallFaceAndRoutesAround()
    {
        NavArea area = Build("wall");
        var route = new NavRoute();

        // The start is 0.05 from the right face and 0.15 from the left, so it snaps to x 5.1. From
        // z 3 the wall's lower end is 2 away and its upper end 4, so the route goes underneath.
        area.CalculateRoute(P(5.05f, 3), P(2, 3), route);

        Assert.Equal(NavRouteStatus.Complete, route.Status);
        AssertCorners([P(5.1f, 3), P(5.1f, 1), P(4.9f, 1), P(2, 3)], route.Corners);
    }

    [Fact]
    public void ReusedRoute_ReplacesCornersAndDoesNotAllocate()
    {
        NavArea area = Build("comb");
        var route = new NavRoute();
        // Both queries run once before measuring, so that one-time allocations, such as growing
        // buffers, are not counted.
        area.CalculateRoute(P(2, 5), P(18, 5), route);
        area.CalculateRoute(P(1, 1), P(3, 3), route);

        // The counter covers only this thread, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            area.CalculateRoute(P(2, 5), P(18, 5), route);
            area.CalculateRoute(P(1, 1), P(3, 3), route);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Checked after the measurement because building the expected list allocates. It also
        // shows that two corners fully replace the six of the comb route.
        AssertCorners([P(1, 1), P(3, 3)], route.Corners);
        Assert.Equal(0, allocated);
    }
}
