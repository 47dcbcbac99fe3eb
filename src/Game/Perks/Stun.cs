using System.Numerics;
using Engine.Content;

namespace Game.Perks;

/// <summary>Slows like <see cref="SlowMove"/> within its own radius, with its own effects, and stuns each enemy it catches.</summary>
public class Stun : SlowMove
{
    /// <summary>The radius used instead of the slowing one.</summary>
    [DesignerField] protected internal float distance;

    public override void Init()
    {
        base.Init();
        Distance = distance;
        poolTagEnemy = PoolTag.StunPerkForEnemy;
        poolTagHero = PoolTag.StunPerkForHero;
    }

    public override void EnemyesEffect(TargetAttack enemy, PoolTag poolTag)
    {
        base.EnemyesEffect(enemy, poolTag);
        enemy.Enemy.StunUnit();
    }

    public override void HeroEffect(PoolTag poolTag)
    {
        if (hero == null) return;
        GameObjectPool.Instanse?.SpawnObjectPool(poolTag, hero.Transform.Position, Quaternion.Identity);
        hero.StunUnit();
    }
}
