using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

/// <summary>Small hand-checkable areas; every expected route in the tests can be worked out on paper.</summary>
internal static class NavFixtures
{
    public static Vector2[] Rect(float x0, float z0, float x1, float z1) =>
        [new(x0, z0), new(x1, z0), new(x1, z1), new(x0, z1)];

    public static Vector2[] LOutline() =>
        [new(0, 0), new(10, 0), new(10, 4), new(4, 4), new(4, 10), new(0, 10)];

    public static Vector3 P(float x, float z, float y = 0f) => new(x, y, z);

    public static NavArea Build(string name) => name switch
    {
        "square" => new NavArea(new NavRegion(Rect(0, 0, 10, 10))),
        // The wall spans z 1..7, so from mid-height passing its top end is shorter than its bottom end.
        "wall" => new NavArea(new NavRegion(Rect(0, 0, 10, 10), [Rect(4.9f, 1, 5.1f, 7)])),
        "house" => new NavArea(new NavRegion(Rect(0, 0, 10, 10), [Rect(4, 4, 6, 6)])),
        "L" => new NavArea(new NavRegion(LOutline())),
        "L-clockwise" => new NavArea(new NavRegion(LOutline().Reverse())),
        // Two walls notched into the outline, one from each side: the only way through zig-zags over one and under the other.
        "comb" => new NavArea(new NavRegion(
        [
            new(0, 0), new(5, 0), new(5, 8), new(5.2f, 8), new(5.2f, 0), new(20, 0),
            new(20, 10), new(10.2f, 10), new(10.2f, 2), new(10, 2), new(10, 10), new(0, 10),
        ])),
        "islands" => new NavArea(new NavRegion(Rect(0, 0, 10, 10)), new NavRegion(Rect(20, 0, 30, 10), y: 2f)),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, null),
    };

    /// <summary>Samples every segment densely; a route cutting through a wall or outside the outline fails here.</summary>
    public static void AssertStaysOnArea(NavArea area, NavRoute route)
    {
        for (int i = 1; i < route.Corners.Count; i++)
        {
            Vector3 a = route.Corners[i - 1], b = route.Corners[i];
            for (int k = 0; k <= 100; k++)
            {
                Vector3 p = Vector3.Lerp(a, b, k / 100f);
                Assert.True(area.Contains(p), $"segment {i - 1} leaves the area at {p}");
            }
        }
    }

    public static void AssertPoint(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void AssertCorners(IReadOnlyList<Vector3> expected, IReadOnlyList<Vector3> actual)
    {
        Assert.True(expected.Count == actual.Count, $"expected {expected.Count} corners, got [{string.Join(", ", actual)}]");
        for (int i = 0; i < expected.Count; i++)
            AssertPoint(expected[i], actual[i]);
    }
}
