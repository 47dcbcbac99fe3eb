using Engine.Loop;
using Engine.Sound.Music;

namespace Engine.Sound;

/// <summary>
/// Plays the cues of the current sound bank and the music through our own <see cref="Mixer"/>, which the
/// host's device pulls from at its pace; without a device the mix is made by frame time, but only when a tap
/// records it. Cues play at the effects volume, music at its own. Quiet while the window has no focus;
/// while the game is paused (time scale 0) only interface cues start and the music plays lower. Whatever
/// still rings is cut when it turns quiet. A cue starts at most once a frame (ten enemies struck by one blow
/// make one hit sound, not one ten times as loud).
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private const int ChunkSeconds = 8; // the headless mix is made in blocks of an eighth of a second
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float[]> _themes = new(StringComparer.Ordinal);
    private ISoundOutput _output = new SoundRecorder();
    private SoundBank? _bank;
    private MusicSettings _music = new();
    private Mixer _mixer = new(44100);
    private float[] _chunk = new float[44100 / ChunkSeconds];
    private double _owed;
    private float _master = 1f;
    private float _musicVolume = 1f;
    private bool _wasQuiet;
    private string? _theme;
    private RenderAhead? _ahead;
    private string? _waitingFor;

    /// <summary>The content folder below assets/ that holds the music themes.</summary>
    public const string ThemeFolder = "music";

    /// <summary>
    /// Set by a host that shows the game (the window): once mixing starts, the cues and every theme are rendered on a
    /// worker thread ahead of their first use. The samples, and so what is heard or recorded, are the same without it.
    /// </summary>
    public bool RendersAhead { get; set; }

    public SoundBank? Bank => _bank;
    public Mixer Mixer => _mixer;

    public ISoundOutput Output
    {
        get => _output;
        set
        {
            _output = value ?? new SoundRecorder();
            StartMixing();
        }
    }

    /// <summary>Records the mix (a WAV file); set, the mix is made even without a device.</summary>
    public IAudioTap? Recording
    {
        get => _mixer.Tap;
        set
        {
            _mixer.Tap = value;
            StartMixing();
        }
    }

    /// <summary>Whether anything hears the mix: a device or a tap.</summary>
    public bool Mixing => _output.WantsSamples || _mixer.Tap != null;

    /// <summary>The effects' volume: 0 (silent) to 1.</summary>
    public float MasterVolume
    {
        get => _master;
        set => _master = Level(value);
    }

    /// <summary>The music's volume: 0 (silent) to 1.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set => _musicVolume = Level(value);
    }

    /// <summary>The window has the focus; the host clears it when the player switches away.</summary>
    public bool Focused { get; set; } = true;

    public bool Paused => World.Clock.TimeScale <= 0f;

    /// <summary>Plays made since the start; plays that quiet or a missing cue swallowed are not counted.</summary>
    public int Played { get; private set; }

    /// <summary>The theme asked for last (null: silence).</summary>
    public string? Theme => _theme;

    public void UseBank(SoundBank bank)
    {
        _bank = bank;
        _missing.Clear();
        if (bank.SampleRate != _mixer.SampleRate)
        {
            var tap = _mixer.Tap;
            _mixer = new Mixer(bank.SampleRate) { Tap = tap };
            _chunk = new float[bank.SampleRate / ChunkSeconds];
            _themes.Clear();
        }
        UseMusicSettings(_music);
        StartMixing();
    }

    public void UseMusicSettings(MusicSettings settings)
    {
        _music = settings;
        _mixer.SetDuckTimes(settings.DuckAttackSeconds, settings.DuckReleaseSeconds);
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
        Played++;
        var volume = _master * c.Volume;
        if (Mixing)
        {
            _mixer.Start(Samples(c), volume);
            if (c.Duck > 0f) _mixer.Duck(c.Duck, c.Duration);
        }
        _output.Play(c.Name, volume);
    }

    /// <summary>Crossfades to the theme of that name (a <see cref="MusicTheme"/> asset); null fades to silence.</summary>
    public void PlayMusic(string? theme)
    {
        if (theme == _theme) return;
        _theme = theme;
        if (Mixing) FadeTo(theme);
    }

    protected override void FrameAdvance(float deltaTime)
    {
        if (_waitingFor != null && _waitingFor == _theme && Mixing && _ahead!.ThemeReady(_waitingFor)) FadeTo(_waitingFor);
        var quiet = !Focused || _master <= 0f || Paused;
        if (quiet && !_wasQuiet)
        {
            _mixer.StopVoices();
            _output.StopAll();
        }
        _wasQuiet = quiet;
        _mixer.OutputLevel = Focused ? 1f : 0f;
        _mixer.MusicLevel = _musicVolume * (Paused ? _music.PausedLevel : 1f);
        if (_output.WantsSamples)
        {
            _output.Pump(_mixer);
            return;
        }
        if (_mixer.Tap == null) return;
        // No device sets the pace: the frame's real time does.
        _owed += World.Clock.UnscaledDeltaTime * (double)_mixer.SampleRate;
        while (_owed >= 1)
        {
            var n = (int)Math.Min(_owed, _chunk.Length);
            _mixer.Mix(_chunk.AsSpan(0, n));
            _owed -= n;
        }
    }

    // Something began to hear the mix: every cue is rendered now, not in the middle of a battle.
    private void StartMixing()
    {
        if (!Mixing) return;
        if (_bank != null)
        {
            if (RendersAhead && (_ahead == null || _ahead.Bank != _bank || _ahead.SampleRate != _mixer.SampleRate))
                _ahead = new RenderAhead(_bank, ThemesToRender(), _mixer.SampleRate);
            var seconds = 0f;
            foreach (var c in _bank.Cues)
            {
                // Rendered ahead on the worker, or here.
                if (_ahead == null) Samples(c);
                seconds += c.Duration;
            }
            World.Log.Write($"Sound: {_bank.Cues.Count} sounds generated ({seconds:0.00} s of samples at {_bank.SampleRate} Hz)");
        }
        if (_theme != null && _mixer.Music == null) FadeTo(_theme);
    }

    private void FadeTo(string? theme)
    {
        // The window keeps the music it has until the new theme is rendered, rather than holding the frame for it.
        _waitingFor = null;
        if (theme != null && _ahead?.SampleRate == _mixer.SampleRate && !_themes.ContainsKey(theme) && !_ahead.ThemeReady(theme))
        {
            _waitingFor = theme;
            return;
        }
        _mixer.PlayMusic(Loop(theme), _music.CrossfadeSeconds);
        // Where in a recording the fade begins, so it can be found and measured.
        World.Log.Write($"Music: fading to {(theme == null ? "silence" : $"'{theme}'")} at {_mixer.Mixed / (double)_mixer.SampleRate:0.000} s of the mix");
    }

    private float[] Samples(SoundCue c)
    {
        if (c.Samples == null || c.SampleRate != _mixer.SampleRate)
        {
            c.Samples = (_ahead?.SampleRate == _mixer.SampleRate ? _ahead.Cue(c) : null) ?? SoundSynth.Render(c, _mixer.SampleRate);
            c.SampleRate = _mixer.SampleRate;
        }
        return c.Samples;
    }

    private float[]? Loop(string? name)
    {
        if (name == null) return null;
        if (_themes.TryGetValue(name, out var loop)) return loop;
        try
        {
            var theme = World.Content.LoadAsset<MusicTheme>(name);
            loop = (_ahead?.SampleRate == _mixer.SampleRate ? _ahead.Theme(name) : null) ?? MusicSynth.Render(theme, _mixer.SampleRate);
            World.Log.Write($"Music: theme '{name}' rendered ({loop.Length / (double)_mixer.SampleRate:0.000} s loop)");
        }
        catch (Content.ContentException e)
        {
            // Once per name, like a missing cue; the music falls silent rather than the game stopping.
            if (_missing.Add(name)) World.Log.Write($"Music: {e.Message}");
            return null;
        }
        _themes[name] = loop;
        return loop;
    }

    // Every theme in the music folder that reads; one that does not is left to fail where it is asked for, as before.
    private List<(string, MusicTheme)> ThemesToRender()
    {
        var themes = new List<(string, MusicTheme)>();
        foreach (var name in World.Content.NamesIn(Content.ContentKind.Assets, ThemeFolder))
        {
            try
            {
                if (World.Content.LoadAsset(name) is MusicTheme theme) themes.Add((name, theme));
            }
            catch (Content.ContentException)
            {
            }
        }
        return themes;
    }

    private static float Level(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
