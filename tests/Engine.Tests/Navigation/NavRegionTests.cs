/*
 * Checks what the NavRegion constructor refuses and what it tidies up. Bad shapes must throw an
 * ArgumentException whose message starts with the faulty field, while repeated points are dropped
 * without an error.
 */
using System.Numerics;
using Engine.Navigation;
using static Engine.Tests.Navigation.NavFixtures;

namespace Engine.Tests.Navigation;

public class NavRegionTests
{
    /// <summary>
    /// Each row is the message start, the outline and the holes. Edge n starts at point n, so in
    /// the third row edge 0, (0,0) to (3,3), crosses edge 2, (3,0) to (0,2). The last three rows
    /// show that partial overlap, full containment and a merely shared side all count as
    /// overlapping.
    /// </summary>
    public static TheoryData<string, Vector2[], Vector2[][]> BadShapes => new()
    {
        { "outline: expected at least 3 points", [new(0, 0), new(1, 0)], [] },
        { "outline: polygon has no area", [new(0, 0), new(1, 0), new(2, 0)], [] },
        { "outline: edges 0 and 2 cross or touch", [new(0, 0), new(3, 3), new(3, 0), new(0, 2)], [] },
        { "holes[0]: touches or crosses the outline", Rect(0, 0, 10, 10), [Rect(0, 2, 1, 3)] },
        { "holes[0]: touches or crosses the outline", Rect(0, 0, 10, 10), [Rect(4, -1, 5, 11)] },
        { "holes[0]: lies outside the outline", Rect(0, 0, 10, 10), [Rect(20, 2, 21, 3)] },
        { "holes[1]: overlaps holes[0]", Rect(0, 0, 10, 10), [Rect(2, 2, 4, 4), Rect(3, 3, 5, 5)] },
        { "holes[1]: overlaps holes[0]", Rect(0, 0, 10, 10), [Rect(2, 2, 6, 6), Rect(3, 3, 4, 4)] },
        { "holes[1]: overlaps holes[0]", Rect(0, 0, 10, 10), [Rect(2, 2, 4, 4), Rect(4, 2, 6, 4)] },
    };

    [Theory]
    [MemberData(nameof(BadShapes))]
    public void Constructor_RejectsBadShapesNamingTheField(string expectedMessage, Vector2[] outline, Vector2[][] holes)
    {
        var ex = Assert.Throws<ArgumentException>(() => new NavRegion(outline, holes));

        Assert.StartsWith(expectedMessage, ex.Message);
    }

    [Fact]
    public void Constructor_DropsRepeatedAndClosingPoints()
    {
        // Five points become three: the second (4, 0) repeats its neighbour, and the last point
        // repeats the first.
        var region = new NavRegion([new(0, 0), new(4, 0), new(4, 0), new(4, 3), new(0, 0)], y: 1.5f);

        Assert.Equal([new Vector2(0, 0), new Vector2(4, 0), new Vector2(4, 3)], region.Outline);
        Assert.Empty(region.Holes);
        Assert.Equal(1.5f, region.Y);
    }
}
