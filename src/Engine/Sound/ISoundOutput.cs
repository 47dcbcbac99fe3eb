namespace Engine.Sound;

/// <summary>Where the mix goes: the desktop host's audio device, or a recorder of plays without one.</summary>
public interface ISoundOutput
{
    /// <summary>A device that plays the mix; it takes mixed samples at its own pace through <see cref="Pump"/>.</summary>
    bool WantsSamples { get; }
    /// <summary>Called once a frame: takes from the mixer as many samples as the device is ready for.</summary>
    void Pump(Mixer mixer);
    /// <summary>Told of each cue started, at its level (effects volume and cue volume multiplied), 0..1.</summary>
    void Play(string cue, float volume);
    /// <summary>Told that every ringing cue was cut.</summary>
    void StopAll();
}
