/*
 * Checks how NavArea.FromJson turns level JSON into regions and how it reports bad data. The first
 * test parses three regions and then routes across the result, so the outline and hole are shown
 * to work in path finding and not only to be stored. The theory feeds in one broken document per
 * row and compares the start of the exception message with the file label and field path. File is
 * only that label; the JSON comes from the strings.
 */
using System.Numerics;
using Engine.Navigation;
using static Engine.Tests.Navigation.NavFixtures;

namespace Engine.Tests.Navigation;

public class NavAreaJsonTests
{
    private const string File = "levels/LevelVillage.json";

    [Fact]
    public void FromJson_ReadsRegionsHeightsAndHoles()
    {
        const string json = """
            {"regions":[
              {"y":0,"outline":[[0,0],[10,0],[10,10],[0,10]],"holes":[[[4.9,1],[5.1,1],[5.1,7],[4.9,7]]]},
              {"y":2.5,"outline":[[20,0],[30,0],[25,8]]},
              {"outline":[[40,0],[41,0],[41,1]],"holes":[]}
            ]}
            """;

        NavArea area = NavArea.FromJson(json, File);

        Assert.Equal(3, area.Regions.Count);
        Assert.Equal([new Vector2(0, 0), new Vector2(10, 0), new Vector2(10, 10), new Vector2(0, 10)], area.Regions[0].Outline);
        // Index 2 is the hole's third point, so this also checks that points keep their order and
        // that [x, z] becomes Vector2 (X, Y).
        Assert.Equal(new Vector2(5.1f, 7f), Assert.Single(area.Regions[0].Holes)[2]);
        Assert.Equal(2.5f, area.Regions[1].Y);
        // The third region has no "y", so its height falls back to 0.
        Assert.Equal(0f, area.Regions[2].Y);
        Assert.Empty(area.Regions[2].Holes);

        var route = new NavRoute();
        // From z 5 the hole's end at z 7 is 2 away and its end at z 1 is 4 away, so the route
        // takes the z 7 end.
        area.CalculateRoute(P(2, 5), P(8, 5), route);
        AssertCorners([P(2, 5), P(4.9f, 7), P(5.1f, 7), P(8, 5)], route.Corners);
    }

    /// <summary>
    /// Indexes in the expected path count from zero. The null row holds a bare x, which is not JSON
    /// at all, so only the file can be named.
    /// </summary>
    [Theory]
    [InlineData("""{"regions":[{"y":0}]}""", "regions[0].outline")]
    [InlineData("""{"regions":[{"outline":[[0,0],[1,0]]}]}""", "regions[0].outline")]
    [InlineData("""{"regions":[{"outline":[[0,0],[1,0],[1,1]]},{"outline":[[0,0],[1,0],[1,1],[0]]}]}""", "regions[1].outline[3]")]
    [InlineData("""{"regions":[{"outline":[[0,0],[1,"a"],[1,1]]}]}""", "regions[0].outline[1]")]
    [InlineData("""{"regions":[{"outline":[[0,0],[1,0,5],[1,1]]}]}""", "regions[0].outline[1]")]
    [InlineData("""{"regions":[{"outline":[[0,0],5,[1,1]]}]}""", "regions[0].outline[1]")]
    [InlineData("""{"regions":[{"outline":{"x":1}}]}""", "regions[0].outline")]
    [InlineData("""{"regions":[{"outline":[0,0,1,0,1,1]}]}""", "regions[0].outline")]
    [InlineData("""{"regions":[{"y":"high","outline":[[0,0],[1,0],[1,1]]}]}""", "regions[0].y")]
    [InlineData("""{"regions":[{"outline":[[0,0],[9,0],[9,9]],"holes":[[[5,1],[6,1]]]}]}""", "regions[0].holes[0]")]
    [InlineData("""{"regions":[{"outline":[[0,0],[9,0],[9,9]],"holes":[[[5,1],[6,1],[6,2]],[[5,3],[6,3],[6,x]]]}]}""", null)]
    [InlineData("""{"regions":[{"outline":[[0,0],[9,0],[9,9]],"holes":[[[5,1],[6,1],[6,2]],[[5,3],[6,3],[6]]]}]}""", "regions[0].holes[1][2]")]
    [InlineData("""{"regions":[{"outline":[[0,0],[9,0],[9,9]],"holes":[[[8,1],[12,1],[12,2]]]}]}""", "regions[0].holes[0]")]
    [InlineData("""{"regions":[{"outline":[[0,0],[9,0],[9,9]],"holes":{}}]}""", "regions[0].holes")]
    [InlineData("""{"regions":[]}""", "regions")]
    [InlineData("""{"areas":[]}""", "regions")]
    [InlineData("""[1,2]""", "regions")]
    [InlineData("""{"regions":[7]}""", "regions[0]")]
    public void FromJson_BadData_NamesFileAndField(string json, string? field)
    {
        var ex = Assert.Throws<FormatException>(() => NavArea.FromJson(json, File));

        // The colon after the field matters: without it, "regions[0].outline" would also accept a
        // message about "regions[0].outline[1]".
        Assert.StartsWith(field is null ? $"{File}: " : $"{File}: {field}: ", ex.Message);
    }
}
