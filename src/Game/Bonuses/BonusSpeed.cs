/*
 * Registers a reward that hands the hero both modifiers and their duration, then spawns the speed
 * effect where the hero stands at that moment; with no hero found, no reward is added.
 */
using System.Numerics;

namespace Game.Bonuses;

/// <summary>Faster attacks and shorter cool-downs for the hero for a while.</summary>
public sealed class BonusSpeed : TapObject
{
    public float modSpeedAttack = 1f;
    public float modCoolDawn = 1f;
    public float time;

    protected override void TapDrop()
    {
        var hero = FindHero();
        if (hero == null) return;
        OnTapCoins += () =>
        {
            hero.ActivatedSpeedBonus(modSpeedAttack, modCoolDawn, time);
            GameObjectPool.Instanse?.SpawnObjectPool(PoolTag.HeroSpeed, hero.Transform.Position, Quaternion.Identity);
        };
        VFX = PoolTag.TapBonusFx;
    }
}
