namespace Game.Units;

/// <summary>One planned hit: an enemy and the health it takes. A value, so planning a strike allocates nothing.</summary>
public readonly struct TargetAttack(EnemyController enemy, float damage)
{
    public EnemyController Enemy { get; } = enemy;
    public float Damage { get; } = damage;
}
