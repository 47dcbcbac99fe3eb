namespace Game.Enemies;

/// <summary>
/// The shielded enemy's animator: adds the block and guard poses, and reports the end of each
/// attack animation so the controller can close its guard.
/// </summary>
public class ShieldAnimatorController : EnemyAnimator
{
    protected override void OnCreate()
    {
        base.OnCreate();
        var shield = (ShieldMobController)_mobController;
        shield.OnHitShietld += ShieldBlock;
        OnCompleatedAnimationHit += shield.ProhibitsHit;
        shield.OnIdle += Idle;
        // A strike counts as seen from its start, so a stun or knock-back that cuts the attack
        // before a frame has sampled it still ends it, and closes the guard.
        shield.OnAttack += MarkAttackBegun;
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
