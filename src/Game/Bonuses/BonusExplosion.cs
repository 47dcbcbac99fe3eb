/*
 * Registers the blast as the tap reward when a hero is found; without one, neither reward nor
 * pick-up effect is set.
 */
using System.Numerics;
using Engine;
using Engine.Content;

namespace Game.Bonuses;

/// <summary>Kills every enemy within <see cref="radius"/> of the hero, shields or not, and throws them away from it.</summary>
public sealed class BonusExplosion : TapObject
{
    public float radius;
    public DeathHitDirection? deathHitDirection;
    private readonly TargetsFinder _targets = new();

    protected override void TapDrop()
    {
        var hero = FindHero();
        if (hero == null) return;
        OnTapCoins += () =>
        {
            // Read when the reward runs, not at set-up, so the blast is centred on where the hero
            // stands then.
            var at = hero.Transform.Position;
            Damagable(at);
            GameObjectPool.Instanse?.SpawnObjectPool(PoolTag.HeroTapExplosion, at, Quaternion.Identity);
        };
        VFX = PoolTag.TapBonusFx;
    }

    public void Damagable(Vector3 heroPosition)
    {
        foreach (var target in _targets.FindTargets(heroPosition, radius, UnitController.KillingBlow))
        {
            var enemy = target.Enemy;
            // With no deathHitDirection assigned the direction is zero, and the killing blow is
            // still applied.
            var direction = deathHitDirection?.GetDeathDirection(heroPosition, enemy.Transform.Position) ?? Vector3.Zero;
            enemy.ApplyAttack(UnitController.KillingBlow, false, direction);
            Log.Write(enemy.Object.Name);
        }
    }
}
