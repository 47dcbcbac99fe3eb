using Engine.Animation;
using Engine.Objects;

namespace Game.Units;

/// <summary>
/// Plays the hero's animation states from its events, and runs the four attack states at the
/// hero's current attack speed (which decides how soon the strike lands).
/// </summary>
public sealed class HeroAnimator : Component
{
    private const string AttackRightState = "AttackRight";
    private const string AttackUpState = "AttackUp";
    private const string AttackLeftState = "AttackLeft";
    private const string AttackDawnState = "AttackDawn";
    private const string IdleState = "Idle";

    private Animator? anim;
    private HeroController? heroController;
    public float animSpeed = 1f;
    /// <summary>
    /// Full-path hashes, compared with FullPathHash in OnUpdate, so they carry the layer name that
    /// the Play calls leave out. Renaming the base layer or a state breaks the match, and attacks
    /// would then run at speed 1.
    /// </summary>
    private readonly int AttackLeftHash = Animator.StringToHash("Base Layer." + AttackLeftState);
    private readonly int AttackRightHash = Animator.StringToHash("Base Layer." + AttackRightState);
    private readonly int AttackUpHash = Animator.StringToHash("Base Layer." + AttackUpState);
    private readonly int AttackDawnHash = Animator.StringToHash("Base Layer." + AttackDawnState);
    private AnimatorStateInfo animatorStateInfo;

    // Before the hero first runs, so these reactions come before the hero's own listeners.
    protected override void OnCreate()
    {
        anim = GetComponent<Animator>();
        heroController = GetComponent<HeroController>();
        if (heroController == null) return;
        heroController.OnDeath += Death;
        heroController.OnGetHit += KnockBack;
        heroController.OnHitAnim += Attack;
        heroController.OnDistanceActivated += Distance;
        heroController.OnSlowPerkActivated += SlowDown;
        heroController.OnStun += Stun;
        heroController.OnMagicActive += Magic;
        heroController.OnGetHitAnim += Idle;
    }

    protected override void OnDestroyed()
    {
        // Must mirror the list in OnCreate: a handler added there needs its removal here.
        if (heroController == null) return;
        heroController.OnDeath -= Death;
        heroController.OnGetHit -= KnockBack;
        heroController.OnHitAnim -= Attack;
        heroController.OnDistanceActivated -= Distance;
        heroController.OnSlowPerkActivated -= SlowDown;
        heroController.OnStun -= Stun;
        heroController.OnMagicActive -= Magic;
        heroController.OnGetHitAnim -= Idle;
    }

    protected override void OnUpdate()
    {
        if (anim == null || heroController == null) return;
        animatorStateInfo = anim.GetCurrentStateInfo(0);
        var hash = animatorStateInfo.FullPathHash;
        var attacking = hash == AttackLeftHash || hash == AttackRightHash || hash == AttackUpHash || hash == AttackDawnHash;
        // Speed belongs to the whole animator, so other states must set it back to 1. It is read
        // each frame because the hero raises OnHitAnim before PeekAttack stores the new attack; a
        // read inside Attack would get the previous attack's speed. With SpeedAttack 1.5 and a
        // boost of 2, the clip runs at 3.
        anim.Speed = attacking ? heroController.GetAttackSpeed() : 1f;
    }

    public void Attack(SwipeType type)
    {
        // None has no case, so it leaves the current state playing.
        switch (type)
        {
            case SwipeType.Right: AttackRight(); break;
            case SwipeType.Up: AttackUp(); break;
            case SwipeType.Left: AttackLeft(); break;
            case SwipeType.Dawn: AttackDawn(); break;
        }
    }

    public void AttackRight() => PlayAttack(AttackRightState);
    public void AttackUp() => PlayAttack(AttackUpState);
    public void AttackLeft() => PlayAttack(AttackLeftState);
    public void AttackDawn() => PlayAttack(AttackDawnState);

    // A blow taken before the swing's strike moment does not cut it short: the swipe it came from still strikes.
    public void KnockBack(float hp)
    {
        if (anim == null) return;
        if (heroController is { StrikePending: true } && (anim.IsInState(AttackRightState) || anim.IsInState(AttackUpState) ||
            anim.IsInState(AttackLeftState) || anim.IsInState(AttackDawnState))) return;
        anim.Play("KnockBack");
    }
    public void Death() => anim?.Play("Death");
    public void Idle() => anim?.Play(IdleState);
    public void Distance() => anim?.Play("WeaponLenght");
    public void SlowDown() => anim?.Play("SlowPerk");
    public void Stun() => anim?.Play("Stun");
    public void Magic() => anim?.Play("FireBall");

    // Playing the current state goes on from where it is; an accepted attack must strike, so its clip starts over.
    private void PlayAttack(string state)
    {
        if (anim == null) return;
        // Passing through Idle makes the same attack count as a new state, so two Right swipes in
        // a row give two strikes.
        if (anim.IsInState(state)) anim.Play(IdleState);
        anim.Play(state);
    }
}
