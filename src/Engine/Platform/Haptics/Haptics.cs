namespace Engine.Platform;

/// <summary>Short haptic buzzes; the desktop host rumbles a connected gamepad.</summary>
public interface IHaptics
{
    bool SupportsHaptics { get; }
    /// <summary>Whether the device has a plain vibrator for <see cref="Vibrate"/>.</summary>
    bool HasVibrator { get; }
    void LightImpact();
    /// <summary>A plain vibration of the given length, where the device has a vibrator.</summary>
    void Vibrate(long milliseconds);
}

public sealed class NoHaptics : IHaptics
{
    public bool SupportsHaptics => false;
    public bool HasVibrator => false;
    public void LightImpact() { }
    public void Vibrate(long milliseconds) { }
}
