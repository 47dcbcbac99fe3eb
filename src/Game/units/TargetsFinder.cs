using System.Numerics;
using Engine;

namespace Game.Units;

/// <summary>
/// Which enemies a strike reaches and how hard: a swipe reaches the enemies of the paths its
/// settings name, each path with its own reach and damage factor. Results are snapshots.
/// </summary>
public sealed class TargetsFinder
{
    /// <param name="dist">Multiplier of every path's reach (the hero's reach boost, 1 without).</param>
    public List<TargetAttack> FindTargetsForPath(Vector3 playerPosition, SwipeAttackSettings swipeAttack, float damage, float dist)
    {
        var result = new List<TargetAttack>();
        foreach (var setting in swipeAttack.Settings)
        {
            var onPath = FilterWithDistance(FindObjectsOnPath(setting.PathName), playerPosition, setting.AttackDistance * dist);
            foreach (var enemy in onPath) result.Add(new TargetAttack(enemy, setting.Damage * damage));
        }
        return result;
    }

    /// <summary>Every enemy within <paramref name="distance"/>, each with the same damage.</summary>
    public List<TargetAttack> FindTargets(Vector3 playerPosition, float distance, float damage) =>
        new(GetTargets(FilterWithDistance(FindObjectsAll(), playerPosition, distance), damage));

    /// <summary>Every enemy controller on an active object of the scene.</summary>
    public IEnumerable<EnemyController> FindObjectsAll() => Instances.FindComponents<EnemyController>();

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
