namespace Game.Battle;

/// <summary>The running wave's enemies that have not died yet.</summary>
public sealed class AliveEnemy
{
    public readonly List<EnemyController> aliveEnemyes = new();

    public void AddEnemy(EnemyController enemy)
    {
        enemy.OnDeath += () => aliveEnemyes.Remove(enemy);
        aliveEnemyes.Add(enemy);
    }

    /// <summary>
    /// True when no enemy of the wave is left. An enemy whose object went away without dying
    /// (it walked off the end of its path) is dropped here, so its wave can still end.
    /// </summary>
    public bool IsAliveEnemy()
    {
        for (var i = aliveEnemyes.Count - 1; i >= 0; i--)
            if (!aliveEnemyes[i].IsAlive) aliveEnemyes.RemoveAt(i);
        return aliveEnemyes.Count == 0;
    }
}
