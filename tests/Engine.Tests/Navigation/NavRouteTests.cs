/*
 * Checks NavRoute by itself: Length is worked out from whatever Corners holds, and Clear returns a
 * used route to the empty, Invalid state.
 */
using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

public class NavRouteTests
{
    [Fact]
    public void Length_SumsSegmentsIncludingHeight()
    {
        var route = new NavRoute();
        route.Corners.AddRange([new(0, 0, 0), new(3, 0, 4), new(3, 2, 4), new(3, 2, 4)]);

        // The segments are 5 (a 3-4-5 triangle), 2 straight up and 0 for the repeated corner.
        Assert.Equal(7f, route.Length, 1e-5f);
    }

    [Fact]
    public void Clear_EmptiesAndInvalidates()
    {
        NavArea area = NavFixtures.Build("square");
        var route = new NavRoute();
        area.CalculateRoute(new Vector3(1, 0, 1), new Vector3(2, 0, 2), route);

        route.Clear();

        Assert.Equal(NavRouteStatus.Invalid, route.Status);
        Assert.Empty(route.Corners);
        Assert.Equal(0f, route.Length);
    }
}
