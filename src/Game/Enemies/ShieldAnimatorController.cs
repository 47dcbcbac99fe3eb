using Engine.Objects;

namespace Game.Enemies;

/// <summary>
/// The shielded enemy's animator: adds the block and guard poses, and reports the end of each
/// attack animation so the controller can close its guard.
/// </summary>
public class ShieldAnimatorController : EnemyAnimator
{
    // Made once and kept by a reused copy: a handler added at every life would be garbage at every life.
    [KeptWhenReused] private Action? _onShieldBlock;
    [KeptWhenReused] private Action? _onProhibitsHit;
    [KeptWhenReused] private Action? _onIdle;
    [KeptWhenReused] private Action? _onMarkAttackBegun;

    protected override void OnCreate()
    {
        base.OnCreate();
        var shield = (ShieldMobController)_mobController;
        shield.OnHitShietld += _onShieldBlock ??= ShieldBlock;
        OnCompleatedAnimationHit += _onProhibitsHit ??= shield.ProhibitsHit;
        shield.OnIdle += _onIdle ??= Idle;
        // A strike counts as seen from its start, so a stun or knock-back that cuts the attack
        // before a frame has sampled it still ends it, and closes the guard.
        shield.OnAttack += _onMarkAttackBegun ??= MarkAttackBegun;
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (animatorStateInfo.FullPathHash != AttackHash && isEndAnim)
        {
            isEndAnim = false;
            OnCompleatedAnimationHit?.Invoke();
        }
    }

    /// <summary>For an animation event: the attack is over.</summary>
    public void CompleteAnimation() => OnCompleatedAnimationHit?.Invoke();

    private void MarkAttackBegun() => isEndAnim = true;

    private void ShieldBlock() => anim.Play("Block");

    private void Idle() => anim.Play("Idle");
}
