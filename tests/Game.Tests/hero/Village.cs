using System.Numerics;

namespace Game.Tests.Hero;

/// <summary>The enemy paths of the village battle scene, read from the scene file.</summary>
internal static class Village
{
    public static List<(string name, Vector3[] points)> Paths()
    {
        using var w = new GameWorld();
        w.World.Scenes.LoadNow("LevelVillage");
        var paths = new List<(string, Vector3[])>();
        foreach (var path in Instances.FindComponents<PathEnemyes>())
            paths.Add((path.GetPathName()!, path.pathPoints.Select(p => p.Position).ToArray()));
        return paths;
    }
}
