namespace Engine.Sound;

/// <summary>
/// Renders a cue into mono samples from -1 to 1: each voice is an oscillator with a pitch slide and an
/// envelope; the voices are summed and the mix scaled down if it would clip. The same cue always gives
/// the same samples (noise comes from a generator seeded by the cue's name).
/// </summary>
public static class SoundSynth
{
    /// <summary>The loudest a rendered sample gets; a little headroom below full scale.</summary>
    public const float Peak = 0.95f;

    public static float[] Render(SoundCue cue, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        var samples = new float[Math.Max(1, (int)MathF.Ceiling(cue.Duration * sampleRate))];
        for (var i = 0; i < cue.Tones.Count; i++) AddTone(samples, cue.Tones[i], sampleRate, Seed(cue.Name, i));
        var peak = 0f;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        if (peak > Peak)
        {
            var scale = Peak / peak;
            for (var i = 0; i < samples.Length; i++) samples[i] *= scale;
        }
        return samples;
    }

    private static void AddTone(float[] into, SoundTone tone, int rate, uint seed)
    {
        var start = (int)(tone.Delay * rate);
        var count = Math.Min((int)(tone.Length * rate), into.Length - start);
        if (count <= 0) return;
        var from = tone.Frequency;
        var to = tone.EndFrequency > 0f ? tone.EndFrequency : from;
        var attack = tone.Attack * rate;
        var release = tone.Release * rate;
        var phase = 0.0;
        var noise = seed == 0 ? 1u : seed;
        var held = NextNoise(ref noise);
        for (var n = 0; n < count; n++)
        {
            var t = count > 1 ? n / (float)(count - 1) : 0f;
            // A geometric slide sounds even: each octave takes the same time.
            var freq = from * MathF.Pow(to / from, t);
            var before = phase;
            phase += freq / rate;
            if (phase >= 1.0)
            {
                phase -= Math.Floor(phase);
                if (tone.Wave == SoundWave.Noise) held = NextNoise(ref noise);
            }
            var value = tone.Wave switch
            {
                SoundWave.Sine => MathF.Sin((float)(before * 2 * Math.PI)),
                SoundWave.Square => before < 0.5 ? 1f : -1f,
                SoundWave.Triangle => (float)(before < 0.5 ? 4 * before - 1 : 3 - 4 * before),
                SoundWave.Saw => (float)(2 * before - 1),
                _ => held,
            };
            into[start + n] += value * Envelope(n, count, attack, release) * tone.Volume;
        }
    }

    private static float Envelope(int n, int count, float attack, float release)
    {
        var level = 1f;
        if (attack > 0 && n < attack) level = n / attack;
        var left = count - 1 - n;
        if (release > 0 && left < release)
        {
            var r = left / release;
            // Squared, so the tail fades like a struck thing rather than a ramp.
            level = MathF.Min(level, r * r);
        }
        return level;
    }

    private static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (float)uint.MaxValue * 2f - 1f;
    }

    // FNV-1a: stable across runs, unlike string.GetHashCode.
    private static uint Seed(string name, int voice)
    {
        var h = 2166136261u;
        foreach (var c in name)
        {
            h ^= c;
            h *= 16777619u;
        }
        h ^= (uint)voice;
        h *= 16777619u;
        return h;
    }
}
