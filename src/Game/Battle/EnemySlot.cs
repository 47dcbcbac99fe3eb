using Engine;
using Engine.Content;

namespace Game.Battle;

/// <summary>One enemy of a wave: what comes, when, and on which path. Caches the path it found.</summary>
public sealed class EnemySlot
{
    public Template? prefab;
    public float TimeSpawn = 1f;
    [DesignerField] private string? nameSpawn;
    private string? oldNameSpawn;
    private PathEnemyes? _spwan;

    [NotContent]
    public string? NameSpawn
    {
        get
        {
            if (oldNameSpawn != nameSpawn)
            {
                oldNameSpawn = nameSpawn;
                _spwan = null;
            }
            return nameSpawn;
        }
        set { }
    }

    /// <summary>The path object named by the slot; looked up again once the cached one is gone.</summary>
    [NotContent]
    public PathEnemyes? Spawn
    {
        get
        {
            if (_spwan != null && _spwan.IsAlive) return _spwan;
            _spwan = nameSpawn == null ? null : Instances.FindByName(nameSpawn)?.GetComponent<PathEnemyes>();
            return _spwan;
        }
        set { }
    }

    internal void SetNameSpawn(string? name) => nameSpawn = name;
}
