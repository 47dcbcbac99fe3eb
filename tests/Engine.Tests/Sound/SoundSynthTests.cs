/*
 * Checks the samples SoundSynth.Render produces by measuring them, not by comparing them with
 * stored sound. Tests build cues in code, render them at one fixed rate and look at length, peak,
 * loudness, zero crossings and repeatability.
 */
using Engine.Sound;

namespace Engine.Tests.Sound;

public class SoundSynthTests
{
    private const int Rate = 22050;

    private static SoundCue Cue(params SoundTone[] tones)
    {
        var cue = new SoundCue { Name = "test" };
        cue.Tones.AddRange(tones);
        return cue;
    }

    private static float Peak(float[] s) => s.Max(MathF.Abs);

    /// <summary>
    /// Sums in double to keep precision over thousands of samples. The span must not be empty, or
    /// the division gives NaN.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> s)
    {
        var sum = 0.0;
        foreach (var v in s) sum += v * v;
        return (float)Math.Sqrt(sum / s.Length);
    }

    /// <summary>
    /// Counts sign changes as a rough measure of pitch. Zero counts as positive, so -1, 0, 1, -1
    /// has two crossings.
    /// </summary>
    private static int ZeroCrossings(ReadOnlySpan<float> s)
    {
        var n = 0;
        for (var i = 1; i < s.Length; i++)
            if (s[i - 1] < 0 != s[i] < 0) n++;
        return n;
    }

    [Theory]
    [InlineData(SoundWave.Sine)]
    [InlineData(SoundWave.Square)]
    [InlineData(SoundWave.Triangle)]
    [InlineData(SoundWave.Saw)]
    [InlineData(SoundWave.Noise)]
    public void EveryWaveRendersItsLengthAudiblyWithoutClippingAndAlwaysTheSame(SoundWave wave)
    {
        // 0.2 seconds at 22050 give 4410 samples. The attack and release are set so that the sound
        // can start and end at silence.
        var cue = Cue(new SoundTone { Wave = wave, Frequency = 440, EndFrequency = 220, Length = 0.2f, Attack = 0.01f, Release = 0.05f });

        var a = SoundSynth.Render(cue, Rate);
        var b = SoundSynth.Render(cue, Rate);

        Assert.Equal((int)MathF.Ceiling(0.2f * Rate), a.Length);
        Assert.InRange(Peak(a), 0.3f, SoundSynth.Peak);
        Assert.True(Rms(a) > 0.1f, $"rms {Rms(a)}");
        Assert.Equal(a, b);
        // The envelope starts and ends at silence, so the sound does not click.
        Assert.True(MathF.Abs(a[0]) < 1e-3f && MathF.Abs(a[^1]) < 1e-3f);
    }

    [Fact]
    public void LoudVoicesTogetherAreScaledDownToThePeakInsteadOfClipping()
    {
        // With no attack or release the square wave is at full level from its first sample, and
        // three equal voices add up in step.
        var loud = new SoundTone { Wave = SoundWave.Square, Frequency = 300, Length = 0.1f, Attack = 0, Release = 0 };
        var mix = SoundSynth.Render(Cue(loud, loud, loud), Rate);
        // Compared to four decimal places. For the shape check, one period is 22050 / 300 = 73
        // samples in integers, so index 73 * 3 / 4 + 2 = 56 lies in the second half of the wave
        // and index 2 in the first.
        Assert.Equal(SoundSynth.Peak, Peak(mix), 4);
        // The shape survives: still a square wave, both halves at the same level.
        Assert.Equal(-mix[Rate / 300 * 3 / 4 + 2], mix[2], 4);
    }

    [Fact]
    public void DelaysAndPitchSlidesLandWhereTheyAreSet()
    {
        var cue = Cue(new SoundTone { Frequency = 200, EndFrequency = 2000, Delay = 0.1f, Length = 0.4f, Attack = 0, Release = 0 });
        var s = SoundSynth.Render(cue, Rate);
        var delay = (int)(0.1f * Rate);
        // The delay is part of the rendered length: 2205 + 8820 = 11025 samples.
        Assert.Equal(delay + (int)(0.4f * Rate), s.Length);
        Assert.All(s[..delay], v => Assert.Equal(0f, v));
        // 0.1 seconds is a quarter of the tone, so the first and last quarters of the slide are
        // compared over equally long windows.
        var quarter = (int)(0.1f * Rate);
        var early = ZeroCrossings(s.AsSpan(delay, quarter));
        var late = ZeroCrossings(s.AsSpan(s.Length - quarter, quarter));
        Assert.True(late > 4 * early, $"crossings {early} early, {late} late");
    }

    [Fact]
    public void NoiseDiffersBetweenCuesButNotBetweenRuns()
    {
        // Both cues share this tone and differ only in name, so the name must be what changes the
        // noise.
        var tone = new SoundTone { Wave = SoundWave.Noise, Frequency = 8000, Length = 0.05f };
        var a = SoundSynth.Render(new SoundCue { Name = "a", Tones = { tone } }, Rate);
        var b = SoundSynth.Render(new SoundCue { Name = "b", Tones = { tone } }, Rate);
        Assert.NotEqual(a, b);
        Assert.Equal(a, SoundSynth.Render(new SoundCue { Name = "a", Tones = { tone } }, Rate));
    }
}
