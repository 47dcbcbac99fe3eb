namespace Engine.Sound;

/// <summary>Hears every block the mixer makes, in order (a WAV recording of what plays).</summary>
public interface IAudioTap
{
    void Write(ReadOnlySpan<float> samples, int sampleRate);
}
