using System.Numerics;
using Game.Enemies;

namespace Game.Units;

/// <summary>
/// Which enemies a strike reaches and how hard: a swipe reaches the enemies of the paths its
/// settings name, each path with its own reach and damage factor. Results are snapshots.
/// </summary>
public sealed class TargetsFinder
{
    /// <param name="dist">Multiplier of every path's reach (the hero's reach boost, 1 without).</param>
    public List<TargetAttack> FindTargetsForPath(Vector3 playerPosition, SwipeAttackSettings swipeAttack, float damage, float dist) =>
        FindTargetsForPath(playerPosition, swipeAttack, damage, dist, new List<TargetAttack>());

    /// <summary>As above, written into <paramref name="result"/> (cleared first), so a strike allocates nothing.</summary>
    public List<TargetAttack> FindTargetsForPath(Vector3 playerPosition, SwipeAttackSettings swipeAttack, float damage, float dist, List<TargetAttack> result)
    {
        result.Clear();
        foreach (var setting in swipeAttack.Settings)
        {
            var enemies = EnemyRegistry.All;
            var limit = Square(setting.AttackDistance * dist);
            for (var i = 0; i < enemies.Count; i++)
                if (Reached(enemies[i], setting.PathName, playerPosition, limit))
                    result.Add(new TargetAttack(enemies[i], setting.Damage * damage));
        }
        return result;
    }

    /// <summary>How many hits <see cref="FindTargetsForPath"/> would plan, without making the list.</summary>
    public int CountTargetsForPath(Vector3 playerPosition, SwipeAttackSettings swipeAttack, float dist)
    {
        var count = 0;
        var settings = swipeAttack.Settings;
        for (var s = 0; s < settings.Count; s++)
        {
            var enemies = EnemyRegistry.All;
            var limit = Square(settings[s].AttackDistance * dist);
            for (var i = 0; i < enemies.Count; i++)
                if (Reached(enemies[i], settings[s].PathName, playerPosition, limit)) count++;
        }
        return count;
    }

    private static float Square(float v) => v * v;

    private static bool Reached(EnemyController enemy, string? pathName, Vector3 point, float limit) =>
        IsInScene(enemy) && enemy.Path != null &&
        string.Equals(enemy.Path.GetPathName(), pathName, StringComparison.Ordinal) &&
        Vector3.DistanceSquared(enemy.Transform.Position, point) <= limit;

    private static bool IsInScene(EnemyController enemy) => enemy.IsAlive && enemy.Object.ActiveInHierarchy;

    /// <summary>Every enemy within <paramref name="distance"/>, each with the same damage.</summary>
    public List<TargetAttack> FindTargets(Vector3 playerPosition, float distance, float damage)
    {
        var result = new List<TargetAttack>();
        var enemies = EnemyRegistry.All;
        var limit = Square(distance);
        for (var i = 0; i < enemies.Count; i++)
            if (Near(enemies[i], playerPosition, limit)) result.Add(new TargetAttack(enemies[i], damage));
        return result;
    }

    /// <summary>How many enemies <see cref="FindTargets"/> would list, without making the list.</summary>
    public int CountTargets(Vector3 playerPosition, float distance)
    {
        var count = 0;
        var enemies = EnemyRegistry.All;
        var limit = Square(distance);
        for (var i = 0; i < enemies.Count; i++)
            if (Near(enemies[i], playerPosition, limit)) count++;
        return count;
    }

    private static bool Near(EnemyController enemy, Vector3 point, float limit) =>
        IsInScene(enemy) && Vector3.DistanceSquared(enemy.Transform.Position, point) <= limit;

    /// <summary>Every enemy controller on an active object of the scene.</summary>
    public IEnumerable<EnemyController> FindObjectsAll()
    {
        var enemies = EnemyRegistry.All;
        for (var i = 0; i < enemies.Count; i++)
            if (IsInScene(enemies[i])) yield return enemies[i];
    }

    /// <summary>The enemies whose path has exactly that name.</summary>
    public IEnumerable<EnemyController> FindObjectsOnPath(string pathName)
    {
        foreach (var enemy in FindObjectsAll())
            if (enemy.Path != null && string.Equals(enemy.Path.GetPathName(), pathName, StringComparison.Ordinal))
                yield return enemy;
    }

    /// <summary>Those of <paramref name="source"/> within <paramref name="distance"/> of the point, the limit included.</summary>
    public IEnumerable<EnemyController> FilterWithDistance(IEnumerable<EnemyController> source, Vector3 point, float distance)
    {
        var limit = distance * distance;
        foreach (var enemy in source)
            if (Vector3.DistanceSquared(enemy.Transform.Position, point) <= limit)
                yield return enemy;
    }

    public IEnumerable<TargetAttack> GetTargets(IEnumerable<EnemyController> source, float damage)
    {
        foreach (var enemy in source) yield return new TargetAttack(enemy, damage);
    }
}
