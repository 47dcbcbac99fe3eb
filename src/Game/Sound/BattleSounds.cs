/*
 * Plays a cue when the battle loop reports a win or a loss, or when a perk button fires.
 * OnFirstRun subscribes the handlers and OnDestroyed removes them again.
 */
using Engine;
using Engine.Objects;

namespace Game.Sound;

/// <summary>The battle's own sounds: the win, the defeat and every perk that fires from the interface's perk buttons.</summary>
public sealed class BattleSounds : Component
{
    public string? winCue;
    public string? loseCue;
    public string? perkCue;

    private readonly List<ButtonPerk> _perkButtons = new();
    /// <summary>
    /// Kept so that OnDestroyed unsubscribes from the same loop, even if CoreLoopGame.Instance has
    /// changed by then.
    /// </summary>
    private CoreLoopGame? _loop;

    protected override void OnFirstRun()
    {
        _loop = CoreLoopGame.Instance;
        if (_loop != null)
        {
            _loop.OnWin += HandleWin;
            _loop.OnLose += HandleLose;
        }
        // Collected only once, so a button added under this object later makes no sound.
        Object.GetComponentsInChildren(true, _perkButtons);
        foreach (var b in _perkButtons) b.OnFired += HandlePerk;
    }

    protected override void OnDestroyed()
    {
        if (_loop != null)
        {
            _loop.OnWin -= HandleWin;
            _loop.OnLose -= HandleLose;
        }
        foreach (var b in _perkButtons) b.OnFired -= HandlePerk;
        _perkButtons.Clear();
    }

    private void HandleWin() => Play(winCue);

    private void HandleLose() => Play(loseCue);

    private void HandlePerk(AbstractPerk perk) => Play(perkCue);

    private static void Play(string? cue)
    {
        if (!string.IsNullOrEmpty(cue)) Audio.Play(cue);
    }
}
