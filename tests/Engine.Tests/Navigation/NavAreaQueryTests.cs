/*
 * Checks the point queries of NavArea, which work on the x/z footprint and bring in height only
 * where floors lie above each other. Contains is a yes/no test that counts borders as walkable,
 * while ClosestPoint also gives the region and the flat distance. The last test covers the guard
 * on SnapDistance.
 */
using System.Numerics;
using Engine.Navigation;
using static Engine.Tests.Navigation.NavFixtures;

namespace Engine.Tests.Navigation;

public class NavAreaQueryTests
{
    [Theory]
    [InlineData("wall", 2f, 5f, true)]
    [InlineData("wall", 5f, 4f, false)]    // inside the wall
    [InlineData("wall", 4.9f, 4f, true)]   // on the wall face
    [InlineData("wall", 0f, 3f, true)]     // on the outline
    [InlineData("wall", 10.1f, 3f, false)]
    [InlineData("L", 2f, 8f, true)]
    [InlineData("L", 7f, 7f, false)]       // in the notch of the L
    [InlineData("islands", 25f, 5f, true)]
    [InlineData("islands", 15f, 5f, false)] // between the islands
    public void Contains_ReportsWalkableFootprint(string areaName, float x, float z, bool expected)
    {
        // Height 7 is far from the floors at 0 and 2, so the true rows pass only if Contains
        // ignores height.
        Assert.Equal(expected, Build(areaName).Contains(P(x, z, y: 7f)));
    }

    [Theory]
    [InlineData("wall", 2f, 5f, 2f, 5f, 0, 0f)]
    [InlineData("wall", 5.05f, 4f, 5.1f, 4f, 0, 0f)]  // from inside the wall to its nearer face
    [InlineData("wall", 13f, 14f, 10f, 10f, 0, 0f)]   // outside, nearest a corner
    [InlineData("L", 7f, 5f, 7f, 4f, 0, 0f)]
    [InlineData("islands", 16f, 5f, 20f, 5f, 1, 2f)]  // nearer the raised island
    [InlineData("islands", 14f, 5f, 10f, 5f, 0, 0f)]
    public void ClosestPoint_FindsNearestWalkablePointAndRegion(string areaName, float x, float z, float ex, float ez, int region, float ey)
    {
        NavLocation location = Build(areaName).ClosestPoint(P(x, z));

        AssertPoint(P(ex, ez, ey), location.Point);
        Assert.Equal(region, location.Region);
        // Distance is measured flat: (16, 5) to the raised island gives 4, although the point
        // found lies 2 higher.
        Assert.Equal(Vector2.Distance(new(x, z), new(ex, ez)), location.Distance, 1e-4f);
    }

    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(4.5f, 1)]
    public void ClosestPoint_OnStackedRegions_PicksTheNearestFloor(float height, int expectedRegion)
    {
        // (5, 5) is inside both footprints, so height decides: 4.5 is 0.5 from the upper floor and
        // 4.5 from the lower.
        var area = new NavArea(new NavRegion(Rect(0, 0, 10, 10)), new NavRegion(Rect(2, 2, 8, 8), y: 5f));

        Assert.Equal(expectedRegion, area.ClosestPoint(P(5, 5, height)).Region);
    }

    [Fact]
    public void SnapDistance_RejectsNegative()
    {
        NavArea area = Build("square");

        Assert.Throws<ArgumentOutOfRangeException>(() => area.SnapDistance = -1f);
        // The rejected value must not be stored; the default of 0.5 is still in place.
        Assert.Equal(0.5f, area.SnapDistance);
    }
}
