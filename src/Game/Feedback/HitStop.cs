using Engine;
using Engine.Content;
using Engine.Objects;
using Engine.Platform;

namespace Game.Feedback;

/// <summary>
/// Holds the battle almost still for a few hundredths of a second when a blow kills, so the kill
/// reads. Started by the enemies' own blow reports and timed in the frame time a replay records,
/// so a playback stops at the same frames.
/// </summary>
public sealed class HitStop : Component
{
    public HitStopSettings? settings;

    private readonly TimeHold _hold = new();
    private float _left;

    public static HitStop? Instance { get; private set; }

    [ResetStatics]
    private static void ResetStatics() => Instance = null;

    /// <summary>Kills that stopped the battle since it began.</summary>
    [NotContent] public int Stops { get; private set; }

    [NotContent] public bool Holding => _left > 0 && _hold.Holding;

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroyed()
    {
        _hold.Release();
        if (Instance == this) Instance = null;
    }

    /// <summary>A blow killed an enemy; <paramref name="outright"/> when it was of the kind that kills anything.</summary>
    public void Kill(bool outright)
    {
        if (settings == null) return;
        var seconds = (outright ? settings.OutrightSeconds : settings.KillSeconds) * Comfort.HitStop;
        if (seconds <= 0 || !_hold.Hold(settings.Scale)) return;
        // A kill during a running stop makes it last, not add up.
        _left = MathF.Max(_left, seconds);
        Stops++;
        if (outright) ScreenShake.Instance?.Kick(settings.OutrightShake);
    }

    // Counts only while it holds: a pause in the middle hands the hold back on Continue, and the rest of it runs then.
    protected override void OnUpdate()
    {
        if (_left <= 0 || !_hold.Holding) return;
        _left -= Time.UnscaledDeltaTime;
        if (_left > 0) return;
        _left = 0;
        _hold.Release();
    }
}
