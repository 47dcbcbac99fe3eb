using Engine;
using Engine.Animation;
using Engine.Content;
using Engine.Objects;

namespace Game.Enemies;

/// <summary>
/// Plays the enemy's states from its controller's events and keeps the playback speed in step
/// with its boosts: attacks at the attack speed, running at the movement boost's animation factor.
/// </summary>
public class EnemyAnimator : Component
{
    // Made once and kept by a reused copy: a handler added at every life would be garbage at every life.
    [KeptWhenReused] private Action? _onRun;
    [KeptWhenReused] private Action? _onAttack;
    [KeptWhenReused] private Action? _onKnockBack;
    [KeptWhenReused] private Action? _onStun;

    /// <summary>An attack animation has ended; raised by the shielded enemy's animator only.</summary>
    [NotContent] public Signal OnCompleatedAnimationHit = new();

    protected Animator anim = null!;
    protected EnemyController _mobController = null!;
    protected AnimatorStateInfo animatorStateInfo;
    protected int AttackHash = Animator.StringToHash("Base Layer.Attack");
    protected int MoveSpeedHash = Animator.StringToHash("Base Layer.Run");
    protected int StunHash = Animator.StringToHash("Base Layer.Stun");
    protected bool isEndAnim;
    protected float animStartSpeed;

    protected override void OnCreate()
    {
        anim = GetComponent<Animator>()!;
        _mobController = GetComponent<EnemyController>()!;
        _mobController.OnRun += _onRun ??= Run;
        _mobController.OnAttack += _onAttack ??= Attack;
        _mobController.OnGetHitAnim += _onKnockBack ??= KnockBack;
        _mobController.OnStun += _onStun ??= Stun;
        animStartSpeed = 1f;
    }

    protected override void OnUpdate()
    {
        animatorStateInfo = anim.GetCurrentStateInfo(0);
        var hash = animatorStateInfo.FullPathHash;
        if (hash == AttackHash)
        {
            anim.Speed = _mobController.GetAttackSpeed();
            isEndAnim = true;
        }
        if (hash == MoveSpeedHash) anim.Speed = _mobController.GetMoveSpeedAnimation() * animStartSpeed;
        if (hash != AttackHash && hash != MoveSpeedHash) anim.Speed = animStartSpeed;
    }

    // OnRun comes every walking frame; a stun is left to finish.
    private void Run()
    {
        if (animatorStateInfo.FullPathHash != StunHash) anim.Play("Run");
    }

    private void Attack() => anim.Play("Attack");

    private void KnockBack() => anim.Play("KnockBack");

    private void Stun() => anim.Play("Stun");
}
