using System.Numerics;

namespace Game.Tests.Battle;

/// <summary>Enemy paths made in code: an object with one child point per position.</summary>
internal static class TestPaths
{
    public static PathEnemyes Make(string name, params Vector3[] points)
    {
        var obj = new SceneObject(name);
        var path = new PathEnemyes { pathName = name };
        foreach (var p in points)
        {
            var point = new SceneObject("P");
            point.SetParent(obj);
            point.Transform.Position = p;
            path.pathPoints.Add(point.Transform);
        }
        obj.AddComponent(path);
        return path;
    }
}
