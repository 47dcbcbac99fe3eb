using Engine.Sound;
using Raylib_cs;

namespace Desktop.Audio;

/// <summary>
/// Plays rendered cues on the audio device. Each cue gets a few voices (aliases of one sound) so quick
/// repeats overlap instead of cutting each other off. Without a device it stays silent and says so once.
/// </summary>
public sealed unsafe class RaylibSoundOutput : ISoundOutput, IDisposable
{
    private const int VoicesPerCue = 4;
    private readonly Dictionary<string, Voices> _cues = new(StringComparer.Ordinal);
    private bool _open;

    private sealed class Voices
    {
        public Sound Main;
        public readonly List<Sound> All = new();
        public int Next;
    }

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

    public void Load(string cue, float[] samples, int sampleRate)
    {
        if (!_open || _cues.ContainsKey(cue)) return;
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++) pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        Sound sound;
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)sampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // The sound keeps its own copy of the samples.
            sound = Raylib.LoadSoundFromWave(wave);
        }
        if (!Raylib.IsSoundValid(sound)) return;
        var voices = new Voices { Main = sound };
        voices.All.Add(sound);
        for (var i = 1; i < VoicesPerCue; i++) voices.All.Add(Raylib.LoadSoundAlias(sound));
        _cues[cue] = voices;
    }

    public void Play(string cue, float volume)
    {
        if (!_open || !_cues.TryGetValue(cue, out var voices)) return;
        var sound = voices.All[voices.Next];
        voices.Next = (voices.Next + 1) % voices.All.Count;
        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);
    }

    public void StopAll()
    {
        foreach (var v in _cues.Values)
            foreach (var s in v.All) Raylib.StopSound(s);
    }

    public void Dispose()
    {
        if (!_open) return;
        foreach (var v in _cues.Values)
        {
            for (var i = 1; i < v.All.Count; i++) Raylib.UnloadSoundAlias(v.All[i]);
            Raylib.UnloadSound(v.Main);
        }
        _cues.Clear();
        Raylib.CloseAudioDevice();
        _open = false;
    }
}
