using Engine.Sound;
using Raylib_cs;

namespace Desktop.Audio;

/// <summary>
/// Plays the game's own mix on the audio device: one stream of 16-bit mono samples, refilled from the
/// mixer whenever the device has played a block. Without a device it stays silent and says so once.
/// </summary>
public sealed unsafe class RaylibSoundOutput : ISoundOutput, IDisposable
{
    // About 46 ms a block at 44.1 kHz: two of them ride out a slow frame without a gap.
    private const int BlockFrames = 2048;
    private readonly float[] _mix = new float[BlockFrames];
    private readonly short[] _pcm = new short[BlockFrames];
    private AudioStream _stream;
    private int _rate;
    private bool _open;

    /// <summary>Opens the audio device; false when there is none (the game then runs silently).</summary>
    public bool Open()
    {
        AlsaErrorSilencer.Install();
        // The device's failure is told by the game's own log line; the library's warning would say it twice.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        _open = Raylib.IsAudioDeviceReady();
        return _open;
    }

    public bool WantsSamples => _open;

    public void Pump(Mixer mixer)
    {
        if (!_open) return;
        if (_rate != mixer.SampleRate) Restart(mixer);
        while (Raylib.IsAudioStreamProcessed(_stream)) Feed(mixer);
    }

    public void Play(string cue, float volume) { }

    public void StopAll() { }

    private void Restart(Mixer mixer)
    {
        if (_rate != 0) Raylib.UnloadAudioStream(_stream);
        Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
        _stream = Raylib.LoadAudioStream((uint)mixer.SampleRate, 16, 1);
        _rate = mixer.SampleRate;
        // Both blocks filled before it starts, so the first one played is not a gap.
        Feed(mixer);
        Feed(mixer);
        Raylib.PlayAudioStream(_stream);
    }

    private void Feed(Mixer mixer)
    {
        mixer.Mix(_mix);
        for (var i = 0; i < _mix.Length; i++) _pcm[i] = (short)(Math.Clamp(_mix[i], -1f, 1f) * short.MaxValue);
        fixed (short* data = _pcm) Raylib.UpdateAudioStream(_stream, data, BlockFrames);
    }

    public void Dispose()
    {
        if (!_open) return;
        if (_rate != 0) Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
        _open = false;
    }
}
