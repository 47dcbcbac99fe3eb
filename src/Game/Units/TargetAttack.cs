namespace Game.Units;

/// <summary>One planned hit: an enemy and the health it takes.</summary>
public sealed class TargetAttack
{
    public TargetAttack(EnemyController enemy, float damage)
    {
        Enemy = enemy;
        Damage = damage;
    }

    public EnemyController Enemy { get; set; }
    public float Damage { get; set; }
}
