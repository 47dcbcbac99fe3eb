using Engine.Platform;
using Raylib_cs;

namespace Desktop.Input;

/// <summary>Haptics on the first connected gamepad's rumble motors; silent without one.</summary>
public sealed class GamepadHaptics : IHaptics
{
    private const int Pad = 0;
    private const float LightImpactSeconds = 0.06f;
    private const float LightImpactStrength = 0.35f;

    public bool SupportsHaptics => Raylib.IsGamepadAvailable(Pad);

    /// <summary>A gamepad's rumble motors serve as the vibrator.</summary>
    public bool HasVibrator => SupportsHaptics;

    public void LightImpact()
    {
        if (SupportsHaptics) Raylib.SetGamepadVibration(Pad, LightImpactStrength, LightImpactStrength, LightImpactSeconds);
    }

    public void Vibrate(long milliseconds)
    {
        if (milliseconds <= 0 || !SupportsHaptics) return;
        Raylib.SetGamepadVibration(Pad, 1f, 1f, milliseconds / 1000f);
    }
}
