using Engine.Animation;
using Engine.Objects;

namespace Game.Enemies;

/// <summary>Plays the boss's own states for its phases: rearing up before a strike, slumped while open.</summary>
public sealed class BossAnimation : Component
{
    private static readonly int AttackHash = Animator.StringToHash("Base Layer.Attack");
    private Animator? _anim;
    private BossController? _boss;

    protected override void OnCreate()
    {
        _anim = GetComponent<Animator>();
        _boss = GetComponent<BossController>();
        if (_boss != null) _boss.OnPhase += HandlePhase;
    }

    protected override void OnDestroyed()
    {
        if (_boss != null) _boss.OnPhase -= HandlePhase;
    }

    private void HandlePhase(BossPhase phase)
    {
        if (_anim == null || !_anim.Enabled) return;
        // The strike itself opens the boss: its own clip plays first and hands over to the slump.
        if (phase == BossPhase.WindUp) _anim.Play("WindUp");
        else if (phase == BossPhase.Guard) _anim.Play("Idle");
        else if (_anim.GetCurrentStateInfo(0).FullPathHash != AttackHash) _anim.Play("Open");
    }
}
