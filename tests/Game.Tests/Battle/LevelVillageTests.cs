/*
 * Loads LevelVillage and checks that the second leg of its left path bends: a straight route has
 * only two corners.
 */
namespace Game.Tests.Battle;

public class LevelVillageTests
{
    [Fact]
    public void TheLeftRoadBendsAroundTheFenceInItsWay()
    {
        using var w = new GameWorld();
        w.World.Scenes.LoadNow("LevelVillage");
        var left = Instances.FindComponents<PathEnemyes>().Single(p => p.pathName == "Left");
        Assert.True(left.paths[1].Corners.Count > 2);
    }
}
