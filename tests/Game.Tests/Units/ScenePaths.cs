using System.Numerics;

namespace Game.Tests.Hero;

/// <summary>The enemy paths of a battle scene, read from the scene file.</summary>
internal static class ScenePaths
{
    /// <summary>Every battle scene that waves may name.</summary>
    public static readonly IReadOnlyList<string> BattleScenes = ShippedContent.BattleScenes();

    public static TheoryData<string> Scenes() => new(BattleScenes);

    /// <summary>Each path's swipe name and points, one entry per path object (two objects may share a name).</summary>
    public static List<(string name, Vector3[] points)> Paths(string scene)
    {
        using var w = new GameWorld();
        w.World.Scenes.LoadNow(scene);
        var paths = new List<(string, Vector3[])>();
        foreach (var path in Instances.FindComponents<PathEnemyes>())
            paths.Add((path.GetPathName()!, path.pathPoints.Select(p => p.Position).ToArray()));
        return paths;
    }
}
