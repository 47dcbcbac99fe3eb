using Engine;
using Engine.Objects;

namespace Game.Sound;

/// <summary>
/// The sounds of one unit, from its own events: a blow taken, its death, a blow its shield stopped, for
/// the hero each attack it starts, and an enemy kind's own move (its tell: a wind-up, a mending, a leap).
/// Cue names are designer data; an empty one stays silent.
/// </summary>
public sealed class UnitSounds : Component
{
    // Made once and kept by a reused copy: a handler added at every life would be garbage at every life.
    [KeptWhenReused] private Action<float>? _onHandleHit;
    [KeptWhenReused] private Action? _onHandleDeath;
    [KeptWhenReused] private Action? _onHandleBlock;
    [KeptWhenReused] private Action? _onHandleTell;

    public string? hitCue;
    public string? deathCue;
    public string? blockCue;
    public string? attackCue;
    public string? tellCue;

    private UnitController? _unit;
    private ShieldMobController? _shield;
    private HeroController? _hero;
    private EnemyController? _enemy;

    protected override void OnCreate()
    {
        _unit = GetComponent<UnitController>();
        if (_unit == null) return;
        _unit.OnGetHit += _onHandleHit ??= HandleHit;
        _unit.OnDeath += _onHandleDeath ??= HandleDeath;
        _shield = _unit as ShieldMobController;
        if (_shield != null) _shield.OnHitShietld += _onHandleBlock ??= HandleBlock;
        _hero = _unit as HeroController;
        if (_hero != null) _hero.OnHitAnim += HandleAttack;
        _enemy = _unit as EnemyController;
        if (_enemy != null) _enemy.OnTell += _onHandleTell ??= HandleTell;
    }

    protected override void OnDestroyed()
    {
        if (_unit == null) return;
        _unit.OnGetHit -= _onHandleHit ??= HandleHit;
        _unit.OnDeath -= _onHandleDeath ??= HandleDeath;
        if (_shield != null) _shield.OnHitShietld -= _onHandleBlock ??= HandleBlock;
        if (_hero != null) _hero.OnHitAnim -= HandleAttack;
        if (_enemy != null) _enemy.OnTell -= _onHandleTell ??= HandleTell;
    }

    private void HandleHit(float damage)
    {
        // The blow that kills sounds as the death alone.
        if (_unit != null && (_unit.IsDead || _unit.Hp - damage <= 0) && !string.IsNullOrEmpty(deathCue)) return;
        Play(hitCue);
    }

    private void HandleDeath() => Play(deathCue);

    private void HandleBlock() => Play(blockCue);

    private void HandleAttack(SwipeType direction) => Play(attackCue);

    private void HandleTell() => Play(tellCue);

    private static void Play(string? cue)
    {
        if (!string.IsNullOrEmpty(cue)) Audio.Play(cue);
    }
}
