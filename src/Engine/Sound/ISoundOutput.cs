namespace Engine.Sound;

/// <summary>Where sounds go: the desktop host's audio device, or a recorder without one.</summary>
public interface ISoundOutput
{
    /// <summary>Whether the output plays samples; a recorder needs none rendered.</summary>
    bool WantsSamples { get; }
    /// <summary>Hands over a rendered cue once, before its first play.</summary>
    void Load(string cue, float[] samples, int sampleRate);
    /// <summary>Starts the cue at this level (master volume and cue volume multiplied), 0..1.</summary>
    void Play(string cue, float volume);
    /// <summary>Cuts every sound that is still ringing.</summary>
    void StopAll();
}
