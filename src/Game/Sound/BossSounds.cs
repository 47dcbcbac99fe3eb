/*
 * Turns the phase changes and guard blocks of the BossController on the same object into cues.
 * OnCreate subscribes and OnDestroyed unsubscribes; without a controller both return early and
 * nothing sounds.
 */
using Engine;
using Engine.Objects;

namespace Game.Sound;

/// <summary>A boss's own cues: the roar of its wind-up, its opening, and the clang of its guard.</summary>
public sealed class BossSounds : Component
{
    public string? windUpCue;
    public string? openCue;
    public string? guardCue;

    private BossController? _boss;

    protected override void OnCreate()
    {
        _boss = GetComponent<BossController>();
        if (_boss == null) return;
        _boss.OnPhase += HandlePhase;
        _boss.OnGuardBlock += HandleGuard;
    }

    protected override void OnDestroyed()
    {
        if (_boss == null) return;
        _boss.OnPhase -= HandlePhase;
        _boss.OnGuardBlock -= HandleGuard;
    }

    /// <summary>
    /// Phases other than WindUp and Open give null, which Play ignores, so entering them is silent.
    /// </summary>
    private void HandlePhase(BossPhase phase) =>
        Play(phase switch { BossPhase.WindUp => windUpCue, BossPhase.Open => openCue, _ => null });

    private void HandleGuard() => Play(guardCue);

    private static void Play(string? cue)
    {
        if (!string.IsNullOrEmpty(cue)) Audio.Play(cue);
    }
}
