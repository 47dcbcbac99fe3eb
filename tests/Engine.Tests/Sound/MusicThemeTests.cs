/*
 * Checks how theme files are read, refused and rendered: note names to pitches, patterns to timed
 * notes, faults to messages that name the field, and notes to a seamless loop. Tests pass a
 * fragment of JSON to a helper that wraps it in a theme, loads it through the real content code
 * and returns the result or lets the exception through. The rendering test then feeds a loaded
 * theme to the synth and examines the samples.
 */
using Engine.Content;
using Engine.Sound.Music;

namespace Engine.Tests.Sound;

public class MusicThemeTests
{
    /// <summary>
    /// The world is disposed even when loading throws, which many callers expect. The theme is used
    /// after that, so it must not depend on the world that loaded it.
    /// </summary>
    private static MusicTheme Load(string body)
    {
        var w = new TestWorld(writeContent: dir =>
        {
            Directory.CreateDirectory(Path.Combine(dir, "assets"));
            File.WriteAllText(Path.Combine(dir, "assets", "Theme.json"), $$"""{ "$type": "MusicTheme", {{body}} }""");
        });
        try { return w.World.Content.LoadAsset<MusicTheme>("Theme"); }
        finally { w.Dispose(); }
    }

    /// <summary>
    /// A fragment without a trailing comma, so callers add one before their own fields. No decay
    /// and full sustain keep a held note level, and the 0.2 s release gives it a tail to ring past
    /// the loop's end.
    /// </summary>
    private const string Sine = """ "Instruments": [ { "Name": "S", "Wave": "Sine", "Attack": 0.005, "Decay": 0, "Sustain": 1, "Release": 0.2 } ] """;

    /// <summary>
    /// Pitches are equal-tempered from A4 = 440 Hz: C4 is nine semitones lower, 440 * 2^(-9/12) =
    /// 261.626. Sharps, flats and a lower-case letter are accepted.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("C4", 261.626f)]
    [InlineData("F#3", 184.997f)]
    [InlineData("Bb2", 116.541f)]
    [InlineData("c0", 16.352f)]
    public void NoteNamesArePitches(string name, float hertz) => Assert.Equal(hertz, MusicTheme.ParseNote(name)!.Value, 0.01f);

    /// <summary>
    /// A bad name gives null, not an exception, which leaves the caller to report it with the
    /// field's path. An octave is required and is a single digit, and C9 is out of range.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("C9")]
    [InlineData("C#")]
    [InlineData("C#44")]
    [InlineData("x")]
    public void WhatIsNoNoteIsRefused(string name) => Assert.Null(MusicTheme.ParseNote(name));

    /// <summary>
    /// A pattern has to fit the loop a whole number of times, so three steps in eight are refused.
    /// A leading '-' has no earlier note to hold. At tempo 10 a minute holds only ten beats, far
    /// too few for 1024 steps.
    /// </summary>
    [Theory]
    [InlineData("\"Steps\": 8, \"Tracks\": [ { \"Instrument\": \"S\", \"Pattern\": \"C4 . .\" } ]", "Tracks[0].Pattern", "do not divide")]
    [InlineData("\"Steps\": 4, \"Tracks\": [ { \"Instrument\": \"S\", \"Pattern\": \"C4 H2 . .\" } ]", "Tracks[0].Pattern", "'H2' is not a note")]
    [InlineData("\"Steps\": 4, \"Tracks\": [ { \"Instrument\": \"S\", \"Pattern\": \"- C4 . .\" } ]", "Tracks[0].Pattern", "cannot start with '-'")]
    [InlineData("\"Steps\": 4, \"Tracks\": [ { \"Instrument\": \"Drum\", \"Pattern\": \"x\" } ]", "Tracks[0].Instrument", "no instrument is named 'Drum'")]
    [InlineData("\"Steps\": 4, \"Tracks\": []", "Tracks", "at least one track")]
    [InlineData("\"Tempo\": 10, \"Steps\": 1024, \"Tracks\": [ { \"Instrument\": \"S\", \"Pattern\": \"C4\" } ]", "Steps", "longer than 60 s")]
    public void ABrokenThemeNamesItsFileAndField(string body, string field, string problem)
    {
        var e = Assert.Throws<ContentException>(() => Load(Sine + ", " + body));
        Assert.Contains("Theme.json", e.Message);
        Assert.Contains(field, e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void AnInstrumentWithASharpEdgeIsRefused()
    {
        // Writes its own instrument because the shared one has a valid attack.
        var e = Assert.Throws<ContentException>(() => Load("""
            "Instruments": [ { "Name": "S", "Attack": 0 } ], "Steps": 1, "Tracks": [ { "Instrument": "S", "Pattern": "C4" } ]
            """));
        Assert.Contains("Instruments[0].Attack", e.Message);
    }

    [Fact]
    public void HeldStepsLengthenANoteAndAShortPatternRepeats()
    {
        var theme = Load(Sine + """, "Steps": 8, "Tracks": [ { "Instrument": "S", "Pattern": "C4+E4 - . G4" } ] """);
        // The four-step pattern runs twice in eight steps. The chord gives two notes at step 0,
        // held by '-' for 2 steps; '.' is a rest, and G4 takes step 3 alone. The second pass adds
        // 4 to each start.
        Assert.Equal(new[] { (0, 2), (0, 2), (3, 1), (4, 2), (4, 2), (7, 1) }, theme.Notes.Select(n => (n.Step, n.Steps)));
        // Notes of a chord keep the order they are written in.
        Assert.Equal(MusicTheme.ParseNote("E4")!.Value, theme.Notes[1].Frequency);
    }

    [Fact]
    public void TheLoopIsExactlyItsStepsAndANoteRingingPastTheEndGoesOnAtTheStart()
    {
        const int rate = 8000;
        // The one note starts on the last step and is held for it, then rings for its release.
        var theme = Load(Sine + """, "Tempo": 120, "Steps": 8, "Tracks": [ { "Instrument": "S", "Pattern": ". . . . . . . A4" } ] """);
        var loop = MusicSynth.Render(theme, rate);
        var step = theme.StepSamples(rate);
        Assert.Equal(8 * step, loop.Length);
        // By step 6 the wrapped tail has died away and the note on step 7 has not begun, so the
        // loop is silent here.
        Assert.Equal(0f, loop[6 * step]);
        // No note is written on the first step, so sound here can only be the release carried over
        // the end.
        Assert.InRange(loop.Take(step / 2).Max(MathF.Abs), 0.1f, 1f);
        // Played end to start: the jump over the seam is no larger than any step inside the loop.
        var inside = 0f;
        for (var i = 1; i < loop.Length; i++) inside = MathF.Max(inside, MathF.Abs(loop[i] - loop[i - 1]));
        Assert.True(MathF.Abs(loop[0] - loop[^1]) <= inside, $"seam {MathF.Abs(loop[0] - loop[^1])} > {inside}");
        // The loudest sample is scaled to the theme's volume times the common peak.
        Assert.Equal(theme.Volume * Engine.Sound.SoundSynth.Peak, loop.Max(MathF.Abs), 3);
    }
}
