namespace Engine.Sound;

/// <summary>
/// Mixes in our own code what the game plays: the cues that ring (a fixed set of voices, the one nearest
/// its end giving way when all are busy) and the music, two decks that crossfade from one theme to the
/// next, dipped under a ducking cue. Every level moves sample by sample, so nothing clicks; a soft limit
/// keeps a crowded mix inside full scale. Mixing allocates nothing.
/// </summary>
public sealed class Mixer
{
    public const int MaxVoices = 32;
    // A level change (volume, pause, focus) glides over this long instead of jumping.
    private const float GlideSeconds = 0.03f;
    private const float LimitKnee = 0.8f;

    private readonly float[]?[] _voice = new float[MaxVoices][];
    private readonly int[] _voicePos = new int[MaxVoices];
    private readonly float[] _voiceGain = new float[MaxVoices];
    private readonly Deck _a = new(), _b = new();
    private Deck _current, _fading;
    private float _fadeStep;
    private float _musicLevel, _musicTarget = 1f;
    private float _outLevel = 1f, _outTarget = 1f;
    private float _duck, _duckDepth;
    private int _duckHold;
    private float _duckAttack, _duckRelease;
    private readonly float _glide;

    private sealed class Deck
    {
        public float[]? Loop;
        public int Pos;
        public float Gain;
    }

    public Mixer(int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
        _current = _a;
        _fading = _b;
        _glide = 1f / (GlideSeconds * sampleRate);
        SetDuckTimes(0.04f, 0.6f);
    }

    public int SampleRate { get; }
    /// <summary>Hears every mixed block; null: nobody records.</summary>
    public IAudioTap? Tap { get; set; }
    /// <summary>Samples mixed since the start.</summary>
    public long Mixed { get; private set; }
    public int VoicesRinging
    {
        get
        {
            var n = 0;
            foreach (var v in _voice) if (v != null) n++;
            return n;
        }
    }
    /// <summary>The loop the music plays now (null: none).</summary>
    public float[]? Music => _current.Loop;

    /// <summary>The music's level, 0..1 (its volume, the pause); reached over a few milliseconds.</summary>
    public float MusicLevel { get => _musicTarget; set => _musicTarget = Level(value); }

    /// <summary>The whole mix's level, 0..1 (0 while the window has no focus); reached over a few milliseconds.</summary>
    public float OutputLevel { get => _outTarget; set => _outTarget = Level(value); }

    public void SetDuckTimes(float attackSeconds, float releaseSeconds)
    {
        _duckAttack = 1f / MathF.Max(1f, attackSeconds * SampleRate);
        _duckRelease = 1f / MathF.Max(1f, releaseSeconds * SampleRate);
    }

    /// <summary>Starts rendered samples at a level; when every voice rings, the one nearest its end stops for it.</summary>
    public void Start(float[] samples, float gain)
    {
        if (samples.Length == 0 || !(gain > 0f)) return;
        var slot = -1;
        var leastLeft = int.MaxValue;
        for (var i = 0; i < MaxVoices; i++)
        {
            if (_voice[i] == null) { slot = i; break; }
            var left = _voice[i]!.Length - _voicePos[i];
            if (left < leastLeft) { leastLeft = left; slot = i; }
        }
        _voice[slot] = samples;
        _voicePos[slot] = 0;
        _voiceGain[slot] = MathF.Min(gain, 1f);
    }

    /// <summary>Cuts every cue that rings; the music goes on.</summary>
    public void StopVoices() => Array.Clear(_voice);

    /// <summary>Dips the music by <paramref name="depth"/> (0..1) for <paramref name="seconds"/>, then lets it back.</summary>
    public void Duck(float depth, float seconds)
    {
        if (!(depth > 0f)) return;
        _duckDepth = _duckHold > 0 ? MathF.Max(_duckDepth, MathF.Min(depth, 1f)) : MathF.Min(depth, 1f);
        _duckHold = Math.Max(_duckHold, (int)(seconds * SampleRate));
    }

    /// <summary>
    /// Fades to another loop over <paramref name="fadeSeconds"/> (null fades to silence); the same loop again
    /// changes nothing. A loop starts at its beginning.
    /// </summary>
    public void PlayMusic(float[]? loop, float fadeSeconds)
    {
        if (ReferenceEquals(loop, _current.Loop)) return;
        if (ReferenceEquals(loop, _fading.Loop) && loop != null)
        {
            // Back to the theme that was fading out: it rises again from where it is.
            (_current, _fading) = (_fading, _current);
        }
        else
        {
            // A third theme during a fade: the quieter of the two is dropped.
            if (_fading.Gain > _current.Gain) (_current, _fading) = (_fading, _current);
            (_current, _fading) = (_fading, _current);
            _current.Loop = loop;
            _current.Pos = 0;
            _current.Gain = 0f;
        }
        _fadeStep = 1f / MathF.Max(1f, fadeSeconds * SampleRate);
    }

    /// <summary>Mixes the next samples into <paramref name="into"/> (overwritten) and hands them to the tap.</summary>
    public void Mix(Span<float> into)
    {
        into.Clear();
        for (var v = 0; v < MaxVoices; v++)
        {
            var samples = _voice[v];
            if (samples == null) continue;
            var pos = _voicePos[v];
            var gain = _voiceGain[v];
            var n = Math.Min(into.Length, samples.Length - pos);
            for (var i = 0; i < n; i++) into[i] += samples[pos + i] * gain;
            pos += n;
            if (pos >= samples.Length) _voice[v] = null;
            else _voicePos[v] = pos;
        }
        for (var i = 0; i < into.Length; i++)
        {
            _current.Gain = MathF.Min(1f, _current.Gain + _fadeStep);
            _fading.Gain = MathF.Max(0f, _fading.Gain - _fadeStep);
            var music = Sample(_current) + Sample(_fading);
            _musicLevel = Toward(_musicLevel, _musicTarget, _glide);
            if (_duckHold > 0)
            {
                _duckHold--;
                _duck = Toward(_duck, _duckDepth, _duckAttack);
            }
            else _duck = Toward(_duck, 0f, _duckRelease);
            _outLevel = Toward(_outLevel, _outTarget, _glide);
            into[i] = Limit((into[i] + music * _musicLevel * (1f - _duck)) * _outLevel);
        }
        if (_fading.Gain <= 0f) _fading.Loop = null;
        Mixed += into.Length;
        Tap?.Write(into, SampleRate);
    }

    private static float Sample(Deck d)
    {
        var loop = d.Loop;
        if (loop == null) return 0f;
        var s = loop[d.Pos] * d.Gain;
        if (++d.Pos >= loop.Length) d.Pos = 0;
        return s;
    }

    private static float Toward(float value, float target, float step) =>
        value < target ? MathF.Min(target, value + step) : MathF.Max(target, value - step);

    // Straight below the knee, bent smoothly towards full scale above it.
    private static float Limit(float x)
    {
        var a = MathF.Abs(x);
        if (a <= LimitKnee) return x;
        var bent = LimitKnee + (1f - LimitKnee) * MathF.Tanh((a - LimitKnee) / (1f - LimitKnee));
        return x < 0 ? -bent : bent;
    }

    private static float Level(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
