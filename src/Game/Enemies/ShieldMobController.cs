using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Objects;

namespace Game.Enemies;

/// <summary>
/// An enemy behind a shield: ordinary blows are blocked except while it strikes, from the start of
/// a strike until its attack animation ends. Overwhelming blows always pass.
/// </summary>
public class ShieldMobController : EnemyController
{
    /// <summary>Where the block effect shows: the front of the shield.</summary>
    [DesignerField] protected Transform positionVFXShield = null!;

    private bool isCanGetHit;
    private bool isFirstHit = true;

    /// <summary>A blow was blocked.</summary>
    [NotContent] public Signal OnHitShietld = new();
    /// <summary>The enemy takes its guard pose.</summary>
    [NotContent] public Signal OnIdle = new();

    /// <summary>Its guard is open: blows land now.</summary>
    [NotContent] public bool GuardOpen => isCanGetHit;

    public override void ApplyAttack(float dmg, bool isStun, Vector3 _vectorDeath)
    {
        if (dmg >= KillingBlow || isCanGetHit)
        {
            base.ApplyAttack(dmg, isStun, _vectorDeath);
            return;
        }
        // Blocked: no damage, no hit event, no throw, no knock-back; only the shield flashes.
        GameObjectPool.Instanse?.SpawnObjectPool(PoolTag.ShieldFX, positionVFXShield.Position, Quaternion.Identity);
        OnHitShietld?.Invoke();
    }

    /// <summary>On entering the attack state and before every strike: wait a little longer, and open the guard for the strike.</summary>
    protected override void SetupAttackState()
    {
        coolDawnHit -= ((ShieldMobElite)paramsReceive.enemyProfile).RandomTimeCoolDawn();
        if (isFirstHit) isFirstHit = false;
        else isCanGetHit = true;
        OnIdle?.Invoke();
    }

    /// <summary>Leaving the attack (the hero is gone) closes the guard, so the walk away is shielded.</summary>
    protected override void SetupRunState() => isCanGetHit = false;

    /// <summary>Closes the guard; the animator calls it when an attack animation has ended.</summary>
    public void ProhibitsHit() => isCanGetHit = false;

    // For an animation event: after it, entering the attack state already opens the guard.
    private void FuckingNoobMethod() => isFirstHit = false;
}
