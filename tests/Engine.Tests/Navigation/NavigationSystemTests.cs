/*
 * Checks how NavigationSystem gets its current area and how the rest of the engine uses it. An
 * area comes from a level file's "navigation" section through LoadArea, directly through SetArea,
 * or from a NavigationArea component in a scene. The static facade takes no world, yet its answers
 * follow the area set on the test world's system. It is aliased because the plain name Navigation
 * would mean this namespace here. Each test writes its files before touching System, World or
 * Host, since the first use starts the host and WithFile then throws.
 */
using System.Numerics;
using Engine.Content;
using Engine.Navigation;
using Engine.Objects;
using static Engine.Tests.Navigation.NavFixtures;
using NavFacade = Engine.Navigation.Navigation;

namespace Engine.Tests.Navigation;

public class NavigationSystemTests
{
    /// <summary>
    /// The path as error messages show it, with the content folder in front; WithFile takes it
    /// without that folder.
    /// </summary>
    private const string LevelFile = "content/levels/Test.json";

    // The wall fixture as level data, next to keys that belong to other systems.
    private const string Level = """
        {
          "props": [{"shape": "Box", "position": [5, 0, 4]}],
          "navigation": {"regions": [{"y": 0.5,
            "outline": [[0,0],[10,0],[10,10],[0,10]],
            "holes": [[[4.9,1],[5.1,1],[5.1,7],[4.9,7]]]}]},
          "spawnPoints": [[1, 0, 1]]
        }
        """;

    /// <summary>
    /// The agent starts at (2, 5), across the wall from the destination used below, so it has to
    /// walk around.
    /// </summary>
    private const string Arena = """
        {"objects": [
          {"name": "Ground", "components": [{"$type": "NavigationArea", "Level": "Test"}]},
          {"name": "Enemy", "position": [2, 0.5, 5], "components": [{"$type": "NavAgent", "Speed": 3, "StoppingDistance": 0.25}]}
        ]}
        """;

    [Fact]
    public void LoadArea_ReadsTheNavigationSectionOfTheLevelFile()
    {
        using var test = new NavTestWorld().WithFile("levels/Test.json", Level);

        NavArea area = test.System.LoadArea("Test");

        Assert.Same(area, test.System.Area);
        Assert.Equal("Test", test.System.LevelName);
        Assert.Equal(0.5f, Assert.Single(area.Regions).Y);
        var route = new NavRoute();
        // Points given at height 0 come back at the region's 0.5.
        Assert.True(NavFacade.CalculatePath(P(2, 5), P(8, 5), route));
        AssertCorners([P(2, 5, 0.5f), P(4.9f, 7, 0.5f), P(5.1f, 7, 0.5f), P(8, 5, 0.5f)], route.Corners);
        // Asking again for the level in use returns the same object.
        Assert.Same(area, test.System.LoadArea("Test"));
    }

    /// <summary>
    /// Field paths start at the file's root, so errors inside the regions carry the "navigation."
    /// prefix. A section that is missing or not an object is reported as "navigation" itself.
    /// </summary>
    [Theory]
    [InlineData("""{"props": []}""", "navigation")]
    [InlineData("""[1, 2]""", "navigation")]
    [InlineData("""{"navigation": [1]}""", "navigation")]
    [InlineData("""{"navigation": {"areas": []}}""", "navigation.regions")]
    [InlineData("""{"navigation": {"regions": [{"outline": [[0,0],[1,"a"],[1,1]]}]}}""", "navigation.regions[0].outline[1]")]
    [InlineData("""{"navigation": {"regions": [{"outline": [[0,0],[9,0],[9,9]], "holes": [[[8,1],[12,1],[12,2]]]}]}}""", "navigation.regions[0].holes[0]")]
    public void LoadArea_BadData_NamesFileAndField(string json, string field)
    {
        using var test = new NavTestWorld().WithFile("levels/Test.json", json);

        var ex = Assert.Throws<ContentException>(() => test.System.LoadArea("Test"));

        Assert.Equal(LevelFile, ex.File);
        Assert.Equal(field, ex.Field);
        Assert.StartsWith($"{LevelFile}, field '{field}': ", ex.Message);
        // No area was set before, so a failed load must not leave one behind.
        Assert.Null(test.System.Area);
    }

    [Fact]
    public void LoadArea_MissingLevel_NamesTheFile()
    {
        using var test = new NavTestWorld();

        var ex = Assert.Throws<ContentException>(() => test.System.LoadArea("Nowhere"));

        Assert.Equal("content/levels/Nowhere.json", ex.File);
    }

    [Fact]
    public void NoArea_RoutesAreInvalid()
    {
        using var test = new NavTestWorld();
        var route = new NavRoute();
        // A working route is calculated first, so the checks below show that it is wiped once the
        // area is gone.
        test.System.SetArea(Build("square"));
        NavFacade.CalculatePath(P(1, 1), P(9, 9), route);

        test.System.ClearArea();

        Assert.False(NavFacade.CalculatePath(P(1, 1), P(9, 9), route));
        Assert.Equal(NavRouteStatus.Invalid, route.Status);
        Assert.Empty(route.Corners);
    }

    [Fact]
    public void SceneDeclaresItsArea_AgentsWalkIt_AndLeavingTheSceneClearsIt()
    {
        using var test = new NavTestWorld().WithFile("levels/Test.json", Level).WithFile("scenes/Arena.json", Arena);
        // A scene with nothing in it, so loading it later only removes what Arena brought in.
        test.World.Scenes.Register("Empty", _ => { });

        test.World.Scenes.LoadNow("Arena");
        test.Host.Frame();

        NavArea? area = test.System.Area;
        Assert.NotNull(area);
        Assert.Equal("Test", test.System.LevelName);
        NavAgent agent = test.World.FindByName("Enemy")!.GetComponent<NavAgent>()!;
        Assert.True(agent.SetDestination(P(8, 5)));
        // -1 means the frame limit ran out before the agent's route ended.
        Assert.NotEqual(-1, test.FramesUntilArrival(agent));
        // The agent stops its StoppingDistance of 0.25 short, measured to the destination at floor
        // height 0.5 although it was requested at height 0.
        Assert.Equal(0.25f, Vector3.Distance(P(8, 5, 0.5f), agent.Transform.Position), 3);

        test.World.Scenes.LoadNow("Empty");
        test.Host.Frame();

        Assert.Null(test.System.Area);
    }

    [Fact]
    public void NavigationArea_DestroyedAfterAnotherAreaTookOver_LeavesThatArea()
    {
        using var test = new NavTestWorld().WithFile("levels/Test.json", Level);
        Template template = Template.FromCode("Ground", root => root.AddComponent<NavigationArea>().Level = "Test");
        // The component loads its level during instantiation; no frame has run when the next line
        // checks it.
        SceneObject first = template.Instantiate(test.World, null, null, null);
        Assert.Equal("Test", test.System.LevelName);
        NavArea replacement = Build("square");
        test.System.SetArea(replacement);

        // The component may clear only the area it brought in itself. Clearing without that check
        // would remove the replacement and leave agents without ground.
        test.World.DestroyNow(first);

        Assert.Same(replacement, test.System.Area);
    }

    [Fact]
    public void NavigationArea_BrokenLevel_LogsFileAndField()
    {
        using var test = new NavTestWorld().WithFile("levels/Test.json", """{"navigation": {"regions": [{"y": "up", "outline": [[0,0],[1,0],[1,1]]}]}}""");
        Template template = Template.FromCode("Ground", root => root.AddComponent<NavigationArea>().Level = "Test");

        // The bad height does not throw out of Instantiate; the error shows up in the host's log,
        // and no area is set.
        template.Instantiate(test.World, null, null, null);

        Assert.Contains(test.Host.LogLines, line => line.Contains($"{LevelFile}, field 'navigation.regions[0].y'"));
        Assert.Null(test.System.Area);
    }
}
