/*
 * Drives the mixer directly, without a world, and checks crossfades, looping, ducking, voice
 * limits, level changes and allocation by the samples that come out. Most inputs are constant
 * signals, so an output sample reads directly as the gain applied to it. A mixer keeps its place
 * between calls, so the blocks in a test follow each other in time and their lengths and order are
 * part of what is checked.
 */
using Engine.Sound;

namespace Engine.Tests.Sound;

public class MixerTests
{
    /// <summary>
    /// At this rate one sample is one millisecond: a fade of 0.1 s is 100 samples, and indices in
    /// the checks can be read as times.
    /// </summary>
    private const int Rate = 1000;

    private static float[] Constant(float value, int length) => Enumerable.Repeat(value, length).ToArray();

    private static float[] Mix(Mixer m, int samples)
    {
        var buffer = new float[samples];
        m.Mix(buffer);
        return buffer;
    }

    [Fact]
    public void ACrossfadeMovesFromOneThemeToTheOtherWithoutAJump()
    {
        var m = new Mixer(Rate);
        var a = Constant(0.5f, 300);
        var b = Constant(-0.5f, 300);
        m.PlayMusic(a, 0.1f);
        Assert.Equal(0.5f, Mix(m, 200)[^1], 3);
        m.PlayMusic(b, 0.1f);
        var fade = Mix(m, 200);
        // Halfway through the 100 samples both themes have equal weight, so 0.5 and -0.5 cancel.
        Assert.Equal(0f, fade[49], 1);
        Assert.Equal(-0.5f, fade[^1], 3);
        // The level moves by 1.0 over 100 samples, about 0.01 each, so 0.02 allows for some curve
        // but catches a jump.
        for (var i = 1; i < fade.Length; i++) Assert.True(MathF.Abs(fade[i] - fade[i - 1]) < 0.02f, $"jump at {i}");
        // The same theme again changes nothing; a return to the one fading out rises from where it is.
        m.PlayMusic(b, 0.1f);
        Assert.Equal(-0.5f, Mix(m, 10)[^1], 3);
        m.PlayMusic(a, 0.1f);
        Mix(m, 20);
        m.PlayMusic(b, 0.1f);
        // After 20 of 100 samples towards a, the mix is near 0.8 * -0.5 + 0.2 * 0.5 = -0.3.
        // Turning back must go on from there, below -0.3.
        Assert.True(Mix(m, 1)[0] < -0.3f);
    }

    [Fact]
    public void AThemeLoopsFromItsEndToItsStart()
    {
        var m = new Mixer(Rate);
        var ramp = Enumerable.Range(0, 100).Select(i => i / 200f).ToArray();
        m.PlayMusic(ramp, 0.001f);
        var out1 = Mix(m, 250);
        // Samples 149 and 249 are position 49 of the second and third pass through the 100-sample
        // ramp.
        Assert.Equal(ramp[49], out1[149], 3);
        Assert.Equal(ramp[49], out1[249], 3);
    }

    [Fact]
    public void ADuckingCueDipsTheMusicWhileItRingsAndLetsItBack()
    {
        var m = new Mixer(Rate);
        m.SetDuckTimes(0.01f, 0.05f);
        m.PlayMusic(Constant(0.5f, 100), 0.001f);
        Mix(m, 20);
        // A duck of 0.6 leaves 0.4 of the music, 0.5 * 0.4 = 0.2, for 100 samples. Index 50 is
        // past the 10-sample attack, and the next block starts with the 50-sample release.
        m.Duck(0.6f, 0.1f);
        var ducked = Mix(m, 100);
        Assert.Equal(0.2f, ducked[50], 3);
        var back = Mix(m, 100);
        Assert.Equal(0.5f, back[^1], 3);
        Assert.True(back[10] < 0.45f, "the music comes back over the release, not at once");
    }

    [Fact]
    public void CuesSumUnderTheLimitAndTheOneNearestItsEndGivesWayWhenEveryVoiceRings()
    {
        var m = new Mixer(Rate);
        var shortOne = Constant(0.04f, 10);
        m.Start(shortOne, 1f);
        for (var i = 1; i < Mixer.MaxVoices; i++) m.Start(Constant(0.04f, 1000), 1f);
        m.Start(Constant(0.5f, 1000), 1f);
        Assert.Equal(Mixer.MaxVoices, m.VoicesRinging);
        var loud = Mix(m, 20);
        // 31 long voices at 0.04 and the new one at 0.5 (the short one gave way): 1.74, bent below full scale.
        Assert.InRange(loud[15], 0.9f, 1f);
        // Had the short voice stayed, its 0.04 would drop out after sample 10 and the two values
        // would differ.
        Assert.Equal(loud[0], loud[15]);
        m.StopVoices();
        Assert.Equal(0f, Mix(m, 1)[0]);
    }

    [Fact]
    public void LevelsGlideAndTheTapHearsEveryBlock()
    {
        var m = new Mixer(Rate);
        var tap = new Tap();
        m.Tap = tap;
        m.PlayMusic(Constant(0.5f, 100), 0.001f);
        Mix(m, 50);
        m.OutputLevel = 0f;
        var fading = Mix(m, 50);
        Assert.True(fading[5] > 0.1f, "no jump to silence");
        Assert.Equal(0f, fading[^1]);
        m.OutputLevel = 1f;
        m.MusicLevel = 0.5f;
        Assert.Equal(0.25f, Mix(m, 100)[^1], 3);
        // The blocks were 50, 50 and 100 samples; the tap gets them even while the output fades to
        // silence.
        Assert.Equal(200, tap.Samples);
        Assert.Equal(200, m.Mixed);
    }

    [Fact]
    public void MixingAllocatesNothing()
    {
        var m = new Mixer(44100) { Tap = new Tap() };
        m.PlayMusic(Constant(0.2f, 44100), 0.5f);
        var cue = Constant(0.1f, 4410);
        // 735 samples are a sixtieth of a second at 44100 Hz. The 120 blocks make two seconds, so
        // the one-second theme loops and the fade ends inside the measured stretch.
        var buffer = new float[735];
        // Every path the loop takes runs once first: a method's first call may allocate as the runtime prepares it.
        m.Start(cue, 0.8f);
        m.Duck(0.5f, 0.2f);
        m.Mix(buffer);
        // The counter covers this thread only, so the mixing has to run here, and buffers must be
        // made before this point.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 120; frame++)
        {
            if (frame % 10 == 0) m.Start(cue, 0.8f);
            if (frame == 60) m.Duck(0.5f, 0.2f);
            m.Mix(buffer);
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    /// <summary>
    /// Only counts, because a tap that stored samples would itself allocate and spoil the
    /// allocation test.
    /// </summary>
    private sealed class Tap : IAudioTap
    {
        public int Samples;
        public void Write(ReadOnlySpan<float> samples, int sampleRate) => Samples += samples.Length;
    }
}
