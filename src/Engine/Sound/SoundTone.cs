namespace Engine.Sound;

/// <summary>
/// One voice of a sound: an oscillator whose pitch slides from <see cref="Frequency"/> to
/// <see cref="EndFrequency"/> over its length, shaped by a linear attack and an exponential-feeling release.
/// </summary>
public sealed class SoundTone
{
    public SoundWave Wave = SoundWave.Sine;
    /// <summary>Pitch at the start, in hertz (for noise: how often the noise picks a new value).</summary>
    public float Frequency = 440f;
    /// <summary>Pitch at the end; 0 keeps the start pitch.</summary>
    public float EndFrequency;
    /// <summary>Seconds of silence before this voice starts.</summary>
    public float Delay;
    /// <summary>Seconds the voice sounds, attack and release included.</summary>
    public float Length = 0.1f;
    /// <summary>Seconds from silence to full level.</summary>
    public float Attack = 0.005f;
    /// <summary>Seconds from full level to silence at the end.</summary>
    public float Release = 0.05f;
    public float Volume = 1f;
}
