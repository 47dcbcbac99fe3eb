/*
 * Plays a light impact where the world's haptics support it, otherwise a timed buzz through a
 * vibrator that is looked up on first use and shared by all instances.
 */
using Engine.Loop;
using Engine.Objects;
using Engine.Platform;

namespace Game.Feedback;

/// <summary>The short buzz played when an enemy is hit.</summary>
public sealed class Vibrator : Component
{
    private const long FallbackMilliseconds = 10;

    /// <summary>The device's plain vibrator, looked up once; none on machines without one.</summary>
    private static IHaptics? _systemVibrator;
    /// <summary>
    /// Kept apart from the vibrator field so that a null result also counts as resolved and is not
    /// looked up again.
    /// </summary>
    private static bool _resolved;

    [ResetStatics]
    private static void ResetStatics()
    {
        _systemVibrator = null;
        // Must be cleared with the vibrator; left true, the getter would keep returning null and
        // the fallback would stay silent.
        _resolved = false;
    }

    private static IHaptics? SystemVibrator
    {
        get
        {
            if (!_resolved)
            {
                _resolved = true;
                var haptics = World.Current.Haptics;
                _systemVibrator = haptics.HasVibrator ? haptics : null;
            }
            return _systemVibrator;
        }
    }

    public void Vibrate()
    {
        var haptics = Object.World.Haptics;
        if (haptics.SupportsHaptics) haptics.LightImpact();
        else VibrateAndroid(FallbackMilliseconds);
    }

    public void VibrateAndroid(long milliseconds) => SystemVibrator?.Vibrate(milliseconds);
}
