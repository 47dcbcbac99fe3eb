/*
 * Checks which cue requests turn into sound, at what volume, and which samples reach a device or a
 * tap. Content is written as JSON into a test world, loaded as a bank and handed to the audio
 * system; requests then go through the static Engine.Audio while host frames move time on. Simple
 * cases read the list of starts kept by the recorder that serves as output, and the sample cases
 * put in a device that pulls the mix or attach a tap. The tests create their world before they
 * touch Engine.Audio.
 */
using Engine.Content;
using Engine.Sound;

namespace Engine.Tests.Sound;

public class AudioSystemTests
{
    /// <summary>
    /// Hit is an ordinary cue and Tap an interface cue, a difference the pause test relies on. The
    /// number of cues is part of an expected log line ("2 sounds generated"), so adding one here
    /// means changing that test as well.
    /// </summary>
    private const string Bank = """
        { "$type": "SoundBank", "SampleRate": 22050, "Cues": [
          { "Name": "Hit", "Volume": 0.5, "Tones": [ { "Wave": "Noise", "Frequency": 4000, "Length": 0.05, "Release": 0.03 } ] },
          { "Name": "Tap", "Volume": 0.8, "Interface": true, "Tones": [ { "Frequency": 900, "Length": 0.03, "Release": 0.02 } ] }
        ] }
        """;

    private sealed class Fixture : IDisposable
    {
        public readonly TestWorld W = new(writeContent: dir =>
        {
            Directory.CreateDirectory(Path.Combine(dir, "assets"));
            File.WriteAllText(Path.Combine(dir, "assets", "Sounds.json"), Bank);
        });

        /// <summary>
        /// The field initializer for W has run before this body, so Sounds.json is on disk and the
        /// world exists when the bank is loaded.
        /// </summary>
        public Fixture()
        {
            Audio = W.World.GetSystem<AudioSystem>();
            Audio.UseBank(W.World.Content.LoadAsset<SoundBank>("Sounds"));
            W.Host.Frame();
        }

        public AudioSystem Audio { get; }
        /// <summary>
        /// The cast holds only while a SoundRecorder is the output. Once a test has set its own
        /// Device, reading this throws InvalidCastException.
        /// </summary>
        public SoundRecorder Out => (SoundRecorder)Audio.Output;
        public void Dispose() => W.Dispose();
    }

    /// <summary>
    /// Hit is recorded at 0.5 * 1 = 0.5 and Tap at 0.8 * 0.5 = 0.4. A master volume of 7 is clamped
    /// to 1, so the second Hit is 0.5 again, and NaN becomes 0 instead of spreading into the
    /// volumes.
    /// </summary>
    [Fact]
    public void CuesPlayAtTheirVolumeTimesTheMasterVolume()
    {
        using var f = new Fixture();
        Engine.Audio.Play("Hit");
        Engine.Audio.MasterVolume = 0.5f;
        Engine.Audio.Play("Tap");
        Engine.Audio.MasterVolume = 7f;
        // Without a new frame the second Hit would be dropped as a repeat of the first.
        f.W.Host.Frame();
        Engine.Audio.Play("Hit");
        Assert.Equal(new[] { ("Hit", 0.5f), ("Tap", 0.4f), ("Hit", 0.5f) }, f.Out.Recent);
        Assert.Equal(1f, Engine.Audio.MasterVolume);
        Engine.Audio.MasterVolume = float.NaN;
        Assert.Equal(0f, Engine.Audio.MasterVolume);
    }

    [Fact]
    public void QuietWithoutFocusAtZeroVolumeAndWhilePausedExceptInterfaceCues()
    {
        using var f = new Fixture();

        // Interface cues are exempt from the pause but not from the loss of focus, so Tap is
        // refused here too. The output is told to stop once.
        f.W.Host.Focus(false);
        Engine.Audio.Play("Hit");
        Engine.Audio.Play("Tap");
        f.W.Host.Frame();
        Assert.Empty(f.Out.Recent);
        Assert.Equal(1, f.Out.StopCount);

        f.W.Host.Focus(true);
        f.W.Host.Frame();
        Time.TimeScale = 0f;
        // The stop that comes with a pause is seen after a frame, which takes the count from 1 to
        // 2.
        f.W.Host.Frame();
        Engine.Audio.Play("Hit");
        Engine.Audio.Play("Tap");
        Assert.Equal(new[] { "Tap" }, f.Out.Recent.Select(p => p.Cue));
        Assert.Equal(2, f.Out.StopCount);

        // No frame runs from here on, yet Hit plays at the end: lifting the pause and the zero
        // volume works at once. Hit was also refused earlier in this same frame, so a refused
        // request does not use up a cue's one start.
        Time.TimeScale = 1f;
        Engine.Audio.MasterVolume = 0f;
        Engine.Audio.Play("Tap");
        Engine.Audio.MasterVolume = 1f;
        Engine.Audio.Play("Hit");
        Assert.Equal(new[] { "Tap", "Hit" }, f.Out.Recent.Select(p => p.Cue));
    }

    /// <summary>
    /// The limit is kept per cue: Tap still starts in the frame where the second Hit is dropped,
    /// and Hit may start again in the next.
    /// </summary>
    [Fact]
    public void ACueStartsAtMostOnceAFrame()
    {
        using var f = new Fixture();
        Engine.Audio.Play("Hit");
        Engine.Audio.Play("Hit");
        Engine.Audio.Play("Tap");
        f.W.Host.Frame();
        Engine.Audio.Play("Hit");
        Assert.Equal(new[] { "Hit", "Tap", "Hit" }, f.Out.Recent.Select(p => p.Cue));
    }

    /// <summary>
    /// An unknown name must not throw, since game code calls Play without checking it, and repeats
    /// must not fill the log.
    /// </summary>
    [Fact]
    public void AMissingCueIsLoggedOnceAndPlaysNothing()
    {
        using var f = new Fixture();
        Engine.Audio.Play("Nope");
        Engine.Audio.Play("Nope");
        Assert.Empty(f.Out.Recent);
        Assert.Single(f.W.Host.LogLines, l => l == "Sound: no cue 'Nope' in the sound bank");
    }

    /// <summary>
    /// Stands for a real sound device: by asking for samples it gets the mixer on each pump. Its
    /// block of 441 samples is 0.02 s at the bank's 22050 Hz, and a new pump overwrites the last.
    /// Play and StopAll can be empty because the sound arrives through the mix.
    /// </summary>
    private sealed class Device : ISoundOutput
    {
        public readonly float[] Block = new float[441];
        public int Pumps;
        public bool WantsSamples => true;
        public void Pump(Mixer mixer)
        {
            Pumps++;
            mixer.Mix(Block);
        }
        public void Play(string cue, float volume) { }
        public void StopAll() { }
    }

    private sealed class Tap : IAudioTap
    {
        public readonly List<float> Samples = new();
        public void Write(ReadOnlySpan<float> samples, int sampleRate) => Samples.AddRange(samples.ToArray());
    }

    [Fact]
    public void ADevicePullsTheMixAtItsOwnPaceWithEveryCueRenderedUpFront()
    {
        using var f = new Fixture();
        var device = new Device();
        f.Audio.Output = device;
        // The log line is there before a cue has been played, which shows that setting the device
        // is what renders the bank.
        Assert.Contains(f.W.Host.LogLines, l => l.StartsWith("Sound: 2 sounds generated"));
        Engine.Audio.Play("Hit");
        f.W.Host.Frame();
        // One frame gives one pump, and the mixer advances by the 441 samples the device took, not
        // by the frame's length. Hit lasts 0.05 s, so it is still sounding through the whole 0.02
        // s block.
        Assert.Equal(1, device.Pumps);
        Assert.InRange(device.Block.Max(MathF.Abs), 0.05f, 1f);
        Assert.Equal(441, f.Audio.Mixer.Mixed);
    }

    /// <summary>
    /// The square wave with full sustain holds a steady peak, so the level can be read straight
    /// from the samples.
    /// </summary>
    [Fact]
    public void WithoutADeviceATapGetsTheMixByFrameTimeAndPausingLowersTheMusic()
    {
        using var w = new TestWorld(writeContent: dir =>
        {
            Directory.CreateDirectory(Path.Combine(dir, "assets"));
            File.WriteAllText(Path.Combine(dir, "assets", "Sounds.json"), Bank);
            File.WriteAllText(Path.Combine(dir, "assets", "Hum.json"), """
                { "$type": "MusicTheme", "Tempo": 60, "StepsPerBeat": 1, "Steps": 1, "Volume": 0.5,
                  "Instruments": [ { "Name": "S", "Wave": "Square", "Sustain": 1, "Decay": 0, "Attack": 0.002, "Release": 0.002 } ],
                  "Tracks": [ { "Instrument": "S", "Pattern": "A4" } ] }
                """);
            File.WriteAllText(Path.Combine(dir, "assets", "Music.json"), """
                { "$type": "MusicSettings", "CrossfadeSeconds": 0.05, "PausedLevel": 0.5 }
                """);
        });
        var audio = w.World.GetSystem<AudioSystem>();
        audio.UseMusicSettings(w.World.Content.LoadAsset<Engine.Sound.Music.MusicSettings>("Music"));
        audio.UseBank(w.World.Content.LoadAsset<SoundBank>("Sounds"));
        Engine.Audio.PlayMusic("Hum");
        // Asking for music mixes nothing by itself; samples are made only as frames pass.
        Assert.Equal(0, audio.Mixer.Mixed);
        var tap = new Tap();
        audio.Recording = tap;
        w.Host.Frame(30);
        // 30 frames of the host's fixed time, every sample of them.
        Assert.InRange(tap.Samples.Count, (int)(30 * w.World.Clock.UnscaledDeltaTime * 22050) - 1, (int)(30 * w.World.Clock.UnscaledDeltaTime * 22050) + 1);
        // The last 200 samples span almost four periods of A4 (22050 / 440 is about 50 samples),
        // enough to catch the peak, and they lie well after the fade-in.
        var playing = tap.Samples.Skip(tap.Samples.Count - 200).Max(MathF.Abs);
        Assert.Equal(0.5f * SoundSynth.Peak, playing, 2);
        // The mix goes on while game time stands still, otherwise the tap would still end on the
        // louder samples. The level falls to PausedLevel, half of what it was.
        Time.TimeScale = 0f;
        w.Host.Frame(10);
        Assert.Equal(0.5f * playing, tap.Samples.Skip(tap.Samples.Count - 200).Max(MathF.Abs), 2);
        // A theme that cannot be loaded fades the current one out and logs the problem; the ten
        // frames have to outlast the 0.05 s crossfade.
        Engine.Audio.PlayMusic("NoSuchTheme");
        w.Host.Frame(10);
        Assert.Equal(0f, tap.Samples[^1]);
        Assert.Contains(w.Host.LogLines, l => l.StartsWith("Music: ") && l.Contains("NoSuchTheme"));
    }

    private const string Hum = """
        { "$type": "MusicTheme", "Tempo": 60, "StepsPerBeat": 1, "Steps": 2, "Volume": 0.5,
          "Instruments": [ { "Name": "S", "Wave": "Square", "Sustain": 1, "Decay": 0, "Attack": 0.002, "Release": 0.002 } ],
          "Tracks": [ { "Instrument": "S", "Pattern": "A4 C5" } ] }
        """;

    /// <summary>
    /// Rendered ahead on a worker (the window's way), the cues and a theme are the very samples rendered where they are
    /// asked for; a theme outside the music folder, which the worker never sees, still plays at once.
    /// </summary>
    [Fact]
    public void RenderedAheadTheCuesAndThemesAreTheSamplesRenderedWhereTheyAreAskedFor()
    {
        using var w = new TestWorld(writeContent: dir =>
        {
            Directory.CreateDirectory(Path.Combine(dir, "assets", AudioSystem.ThemeFolder));
            File.WriteAllText(Path.Combine(dir, "assets", "Sounds.json"), Bank);
            File.WriteAllText(Path.Combine(dir, "assets", AudioSystem.ThemeFolder, "Hum.json"), Hum);
            // Drone is the same theme with other notes, so a mix-up between the two would show in
            // the samples. It lies outside the theme folder on purpose.
            File.WriteAllText(Path.Combine(dir, "assets", "Drone.json"), Hum.Replace("A4 C5", "E4 G4", StringComparison.Ordinal));
        });
        var audio = w.World.GetSystem<AudioSystem>();
        // Set before the device and the bank are given, so that their rendering already goes the
        // worker's way.
        audio.RendersAhead = true;
        audio.Output = new Device();
        var bank = w.World.Content.LoadAsset<SoundBank>("Sounds");
        audio.UseBank(bank);
        Engine.Audio.PlayMusic("Hum");
        // The worker finishes in its own time, so frames run until the mixer has music. The frame
        // limit keeps a worker that never delivers from hanging the test.
        Assert.True(w.Host.RunUntil(() => audio.Mixer.Music != null, maxFrames: 1_000_000));
        var hum = w.World.Content.LoadAsset<Engine.Sound.Music.MusicTheme>("Hum");
        Assert.Equal(Engine.Sound.Music.MusicSynth.Render(hum, bank.SampleRate), audio.Mixer.Music);

        // No frame runs between the request and the check: this theme has to be rendered within
        // the call.
        Engine.Audio.PlayMusic("Drone");
        Assert.Equal(Engine.Sound.Music.MusicSynth.Render(w.World.Content.LoadAsset<Engine.Sound.Music.MusicTheme>("Drone"), bank.SampleRate), audio.Mixer.Music);

        Engine.Audio.Play("Hit");
        Engine.Audio.Play("Tap");
        // The comparison is exact, sample by sample, so rendering must be repeatable. That
        // includes Hit, whose noise has to come out the same each time.
        foreach (var cue in bank.Cues) Assert.Equal(SoundSynth.Render(cue, bank.SampleRate), cue.Samples);
    }

    /// <summary>
    /// Loading itself must refuse a bad bank, with the path of the faulty field in the message. In
    /// the third case Attack and Release add up to 0.13 s in a tone of 0.1 s.
    /// </summary>
    [Theory]
    [InlineData("\"Tones\": []", "Cues[0].Tones")]
    [InlineData("\"Tones\": [ { \"Frequency\": 20000, \"Length\": 0.1 } ]", "Cues[0].Tones[0].Frequency")]
    [InlineData("\"Tones\": [ { \"Length\": 0.1, \"Attack\": 0.08, \"Release\": 0.05 } ]", "Cues[0].Tones[0].Attack")]
    [InlineData("\"Volume\": 2, \"Tones\": [ { \"Length\": 0.1 } ]", "Cues[0].Volume")]
    public void ABrokenCueNamesItsFileAndField(string body, string field)
    {
        using var w = new TestWorld(writeContent: dir =>
        {
            Directory.CreateDirectory(Path.Combine(dir, "assets"));
            // With two dollar signs single braces stay literal JSON, and only the doubled ones
            // take in the body.
            File.WriteAllText(Path.Combine(dir, "assets", "Sounds.json"),
                $$"""{ "$type": "SoundBank", "SampleRate": 22050, "Cues": [ { "Name": "X", {{body}} } ] }""");
        });
        var e = Assert.Throws<ContentException>(() => w.World.Content.LoadAsset<SoundBank>("Sounds"));
        Assert.Contains("Sounds.json", e.Message);
        Assert.Contains(field, e.Message);
    }
}
