using Engine.Loop;

namespace Engine.Sound;

/// <summary>
/// Plays the cues of the current sound bank through the host's output, at the master volume. Quiet while
/// the window has no focus, and while the game is paused (time scale 0) except for interface cues;
/// whatever still rings is cut when it turns quiet. A cue starts at most once a frame (ten enemies struck
/// by one blow make one hit sound, not one ten times as loud).
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private readonly HashSet<string> _loaded = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    private ISoundOutput _output = new SoundRecorder();
    private SoundBank? _bank;
    private float _master = 1f;
    private bool _wasQuiet;

    public SoundBank? Bank => _bank;
    public ISoundOutput Output
    {
        get => _output;
        set
        {
            _output = value ?? new SoundRecorder();
            _loaded.Clear();
            if (_bank != null) LoadAll();
        }
    }

    /// <summary>0 (silent) to 1.</summary>
    public float MasterVolume
    {
        get => _master;
        set => _master = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>The window has the focus; the host clears it when the player switches away.</summary>
    public bool Focused { get; set; } = true;

    public bool Paused => World.Clock.TimeScale <= 0f;

    /// <summary>Plays made since the start; plays that quiet or a missing cue swallowed are not counted.</summary>
    public int Played { get; private set; }

    public void UseBank(SoundBank bank)
    {
        _bank = bank;
        _loaded.Clear();
        _missing.Clear();
        LoadAll();
    }

    public void Play(string cue)
    {
        if (_bank == null) return;
        var c = _bank.Find(cue);
        if (c == null)
        {
            // Once per name: a missing cue in a busy battle would flood the log.
            if (_missing.Add(cue)) World.Log.Write($"Sound: no cue '{cue}' in the sound bank");
            return;
        }
        if (!Focused || _master <= 0f || (Paused && !c.Interface)) return;
        var frame = World.Clock.FrameCount;
        if (c.LastFrame == frame) return;
        c.LastFrame = frame;
        Ensure(c);
        Played++;
        _output.Play(c.Name, _master * c.Volume);
    }

    protected override void FrameAdvance(float deltaTime)
    {
        var quiet = !Focused || _master <= 0f || Paused;
        if (quiet && !_wasQuiet) _output.StopAll();
        _wasQuiet = quiet;
    }

    private void LoadAll()
    {
        if (_bank == null || !_output.WantsSamples) return;
        var seconds = 0f;
        foreach (var c in _bank.Cues)
        {
            Ensure(c);
            seconds += c.Duration;
        }
        World.Log.Write($"Sound: {_bank.Cues.Count} sounds generated ({seconds:0.00} s of samples at {_bank.SampleRate} Hz)");
    }

    private void Ensure(SoundCue c)
    {
        if (!_output.WantsSamples || !_loaded.Add(c.Name)) return;
        _output.Load(c.Name, SoundSynth.Render(c, _bank!.SampleRate), _bank.SampleRate);
    }
}
