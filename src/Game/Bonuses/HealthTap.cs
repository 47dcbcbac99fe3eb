/*
 * Registers a reward that passes HealtRepair to the hero, then spawns the healing effect at the
 * hero's position, not where the drop was tapped.
 */
using System.Numerics;

namespace Game.Bonuses;

/// <summary>Heals the hero, never above its maximum.</summary>
public sealed class HealthTap : TapObject
{
    public float HealtRepair;

    protected override void TapDrop()
    {
        var hero = FindHero();
        if (hero == null) return;
        OnTapCoins += () =>
        {
            hero.GetHealth(HealtRepair);
            GameObjectPool.Instanse?.SpawnObjectPool(PoolTag.HeroHealth, hero.Transform.Position, Quaternion.Identity);
        };
        VFX = PoolTag.TapBonusFx;
    }
}
