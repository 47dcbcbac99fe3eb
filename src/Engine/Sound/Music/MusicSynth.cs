namespace Engine.Sound.Music;

/// <summary>
/// Renders a theme into one loop of mono samples. Every note is written modulo the loop's length, so a
/// note still ringing at the end goes on at the start: played end to start the loop has no seam. The mix is
/// brought to the theme's level below full scale.
/// </summary>
public static class MusicSynth
{
    public static float[] Render(MusicTheme theme, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        var step = theme.StepSamples(sampleRate);
        var loop = new float[theme.Steps * step];
        var noise = 0x9E3779B9u;
        foreach (var note in theme.Notes)
        {
            var track = theme.Tracks[note.Track];
            var ins = theme.FindInstrument(track.Instrument);
            if (ins == null) continue;
            AddNote(loop, note.Step * step, note.Steps * step, note.Frequency, ins, ins.Volume * track.Volume, sampleRate, ref noise);
        }
        var peak = 0f;
        foreach (var s in loop) peak = MathF.Max(peak, MathF.Abs(s));
        if (peak > 0f)
        {
            var scale = SoundSynth.Peak * theme.Volume / peak;
            for (var i = 0; i < loop.Length; i++) loop[i] *= scale;
        }
        return loop;
    }

    private static void AddNote(float[] loop, int start, int held, float freq, MusicInstrument ins, float level, int rate, ref uint noise)
    {
        var attack = ins.Attack * rate;
        var decay = ins.Decay * rate;
        var release = ins.Release * rate;
        // A note never rings longer than the loop, or it would sound over itself.
        var total = Math.Min(held + (int)release, loop.Length);
        var length = total / (float)rate;
        var detune = ins.Detune > 0f ? MathF.Pow(2f, ins.Detune / 1200f) : 0f;
        double phase = 0, phase2 = 0.25;
        var held1 = NextNoise(ref noise);
        var releaseFrom = 0f;
        for (var n = 0; n < total; n++)
        {
            var t = n / (float)rate;
            var f = ins.Slide == 1f ? freq : freq * MathF.Pow(ins.Slide, t / length);
            float env;
            if (n < held)
            {
                env = n < attack ? n / attack
                    : n < attack + decay ? 1f - (1f - ins.Sustain) * ((n - attack) / decay)
                    : ins.Sustain;
                releaseFrom = env;
            }
            else
            {
                var r = 1f - (n - held) / release;
                env = releaseFrom * r * r;
            }
            // The note's last sample fades to nothing even when the loop cut its release short.
            if (total - n < attack) env *= (total - n) / attack;
            var before = phase;
            phase += f / rate;
            if (phase >= 1.0)
            {
                phase -= Math.Floor(phase);
                if (ins.Wave == SoundWave.Noise) held1 = NextNoise(ref noise);
            }
            var v = Wave(ins.Wave, before, held1);
            if (detune > 0f && ins.Wave != SoundWave.Noise)
            {
                v = 0.5f * (v + Wave(ins.Wave, phase2, 0f));
                phase2 += f * detune / rate;
                phase2 -= Math.Floor(phase2);
            }
            loop[(start + n) % loop.Length] += v * env * level;
        }
    }

    private static float Wave(SoundWave wave, double p, float noise) => wave switch
    {
        SoundWave.Sine => MathF.Sin((float)(p * 2 * Math.PI)),
        SoundWave.Square => p < 0.5 ? 1f : -1f,
        SoundWave.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
        SoundWave.Saw => (float)(2 * p - 1),
        _ => noise,
    };

    private static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (float)uint.MaxValue * 2f - 1f;
    }
}
