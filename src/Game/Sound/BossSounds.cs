using Engine;
using Engine.Objects;

namespace Game.Sound;

/// <summary>A boss's own cues: the roar of its wind-up, its opening, the clang of its guard, and its theme while it fights.</summary>
public sealed class BossSounds : Component
{
    public string? windUpCue;
    public string? openCue;
    public string? guardCue;
    /// <summary>The theme while the boss fights; the one before comes back when it falls.</summary>
    public string? musicTheme;

    private string? _themeBefore;
    private bool _themed;

    private BossController? _boss;

    protected override void OnCreate()
    {
        _boss = GetComponent<BossController>();
        if (_boss == null) return;
        _boss.OnPhase += HandlePhase;
        _boss.OnGuardBlock += HandleGuard;
        _boss.OnDeath += HandleDeath;
        if (string.IsNullOrEmpty(musicTheme) || Game.App.Startup.LaunchOptions.MusicTheme != null) return;
        _themeBefore = Audio.Theme;
        _themed = true;
        Audio.PlayMusic(musicTheme);
    }

    private void HandleDeath()
    {
        // Only if nothing else changed the music since (the scene closing, a defeat).
        if (_themed && Audio.Theme == musicTheme) Audio.PlayMusic(_themeBefore);
        _themed = false;
    }

    protected override void OnDestroyed()
    {
        if (_boss == null) return;
        _boss.OnPhase -= HandlePhase;
        _boss.OnGuardBlock -= HandleGuard;
        _boss.OnDeath -= HandleDeath;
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
