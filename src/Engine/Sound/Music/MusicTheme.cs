/*
 * Turns the track patterns of a designer's theme into a flat list of notes with start step, length
 * and pitch, which MusicSynth.Render mixes into the loop. OnLoaded compiles the patterns and
 * stores the first pattern error; FindProblem checks the settings and hands out that stored error
 * last. Pattern errors therefore show up only once OnLoaded has run, and a pattern changed later
 * has no effect until it runs again. Tracks refer to instruments by name, both here and while
 * rendering.
 */
using Engine.Content;

namespace Engine.Sound.Music;

/// <summary>
/// A piece of music as designer data: a tempo, instruments and tracks of step patterns. It is rendered once
/// into a loop whose end runs straight into its start (notes ringing past the end sound on at the start),
/// so it repeats without a seam.
/// </summary>
public sealed class MusicTheme : ConfigAsset
{
    public const int MaxSteps = 1024;
    public const float MaxLoopSeconds = 60f;
    /// <summary>
    /// In seconds; the lower limit for an instrument's release as well as its attack.
    /// </summary>
    public const float MinAttack = 0.002f;

    /// <summary>Beats a minute.</summary>
    public float Tempo = 100f;
    public int StepsPerBeat = 4;
    /// <summary>Steps in the loop.</summary>
    public int Steps = 64;
    /// <summary>The whole theme's level, 0..1, after the mix is brought to full scale.</summary>
    public float Volume = 0.7f;
    public List<MusicInstrument> Instruments = new();
    public List<MusicTrack> Tracks = new();

    /// <summary>
    /// Ordered by track, then by step. MusicSynth.Render enumerates this list, possibly on a worker
    /// thread of RenderAhead, so recompiling during a render would break that enumeration.
    /// </summary>
    [NotContent] internal readonly List<MusicNote> Notes = new();
    private (string Field, string Problem)? _problem;

    /// <summary>
    /// With the defaults, 60 / (100 * 4) = 0.15 s, which StepSamples turns into 6615 samples at
    /// 44100 Hz.
    /// </summary>
    public float StepSeconds => 60f / (Tempo * StepsPerBeat);

    /// <summary>Samples in one step at this rate; the loop is exactly <see cref="Steps"/> of them.</summary>
    public int StepSamples(int sampleRate) => Math.Max(1, (int)MathF.Round(sampleRate * StepSeconds));

    public MusicInstrument? FindInstrument(string name)
    {
        // Names match exactly, case included, and the first match wins.
        foreach (var i in Instruments)
            if (i.Name == name) return i;
        return null;
    }

    protected internal override void OnLoaded()
    {
        // Compile only appends, so without this a second load would double the notes.
        Notes.Clear();
        _problem = Compile();
    }

    protected internal override (string Field, string Problem)? FindProblem()
    {
        // Written as a negated range so that NaN, which fails every comparison, is refused too.
        if (!(Tempo is > 0f and <= 400f)) return ("Tempo", "must be above 0 and at most 400 beats a minute");
        if (StepsPerBeat is < 1 or > 16) return ("StepsPerBeat", "must be from 1 to 16");
        if (Steps is < 1 or > MaxSteps) return ("Steps", $"must be from 1 to {MaxSteps}");
        // Needs the tempo and steps-per-beat checks above, since StepSeconds divides by both. At
        // 0.15 s a step, 64 steps last 9.6 s and pass; 1024 would last 153.6 s and fail.
        if (Steps * StepSeconds > MaxLoopSeconds) return ("Steps", $"the loop lasts longer than {MaxLoopSeconds} s");
        if (Volume is < 0f or > 1f) return ("Volume", "must be from 0 to 1");
        if (Tracks.Count == 0) return ("Tracks", "a theme needs at least one track");
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < Instruments.Count; i++)
        {
            var ins = Instruments[i];
            var at = $"Instruments[{i}]";
            if (string.IsNullOrWhiteSpace(ins.Name)) return ($"{at}.Name", "an instrument needs a name");
            if (!names.Add(ins.Name)) return ($"{at}.Name", $"the name '{ins.Name}' is used twice");
            if (ins.Volume is < 0f or > 1f) return ($"{at}.Volume", "must be from 0 to 1");
            if (ins.Sustain is < 0f or > 1f) return ($"{at}.Sustain", "must be from 0 to 1");
            if (!(ins.Attack >= MinAttack) || ins.Attack > 10f) return ($"{at}.Attack", $"must be from {MinAttack} to 10 s (a sharper start clicks)");
            if (!(ins.Decay >= 0f) || ins.Decay > 10f) return ($"{at}.Decay", "must be from 0 to 10 s");
            if (!(ins.Release >= MinAttack) || ins.Release > 10f) return ($"{at}.Release", $"must be from {MinAttack} to 10 s (a sharper end clicks)");
            if (!(ins.Slide is >= 0.05f and <= 20f)) return ($"{at}.Slide", "must be from 0.05 to 20");
            if (!(ins.Detune is >= 0f and <= 100f)) return ($"{at}.Detune", "must be from 0 to 100 cents");
            if (!(ins.Pitch is > 0f and < 20000f)) return ($"{at}.Pitch", "must be above 0 and below 20000 Hz");
        }
        for (var i = 0; i < Tracks.Count; i++)
        {
            var t = Tracks[i];
            if (FindInstrument(t.Instrument) == null) return ($"Tracks[{i}].Instrument", $"no instrument is named '{t.Instrument}'");
            if (t.Volume is < 0f or > 1f) return ($"Tracks[{i}].Volume", "must be from 0 to 1");
        }
        // Comes last so that a wrong setting is named before the pattern errors it may have
        // caused.
        return _problem;
    }

    // Patterns into notes, each held over its "-" steps; a repeated pattern fills the loop.
    private (string Field, string Problem)? Compile()
    {
        // No notes are made for a step count out of range; FindProblem reports it under Steps.
        if (Steps is < 1 or > MaxSteps) return null;
        for (var ti = 0; ti < Tracks.Count; ti++)
        {
            var tokens = Tracks[ti].Pattern.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            var at = $"Tracks[{ti}].Pattern";
            if (tokens.Length == 0) return (at, "a pattern needs at least one step");
            // With 64 steps, a pattern of 16 plays four times; one of 12 leaves 4 over and is
            // refused.
            if (Steps % tokens.Length != 0) return (at, $"has {tokens.Length} steps, which do not divide the theme's {Steps}");
            // The fallback lets compiling go on when the instrument is missing; FindProblem
            // reports the unknown name.
            var pitch = FindInstrument(Tracks[ti].Instrument)?.Pitch ?? 440f;
            for (var rep = 0; rep < Steps / tokens.Length; rep++)
            {
                // Index of the first note that a "-" would lengthen; the notes from here to the
                // end of the list are the ones still held.
                var open = Notes.Count;
                for (var s = 0; s < tokens.Length; s++)
                {
                    var token = tokens[s];
                    var step = rep * tokens.Length + s;
                    // Moving the index past the last note closes it, so a "-" after a rest
                    // lengthens nothing and stays silent.
                    if (token == ".") { open = Notes.Count; continue; }
                    if (token == "-")
                    {
                        if (rep == 0 && s == 0) return (at, "cannot start with '-': no note before it goes on");
                        // Lengthens the whole chord: "C4+E4 - -" gives two notes of 3 steps each.
                        for (var n = open; n < Notes.Count; n++) Notes[n] = Notes[n] with { Steps = Notes[n].Steps + 1 };
                        continue;
                    }
                    open = Notes.Count;
                    // An empty part, as in "C4++E4", is not a note and ends in the error below.
                    foreach (var part in token.Split('+'))
                    {
                        float freq;
                        if (part == "x") freq = pitch;
                        else if (ParseNote(part) is { } f) freq = f;
                        else return (at, $"step {s + 1}: '{token}' is not a note (C4, F#3, Bb2), x, - or .");
                        Notes.Add(new MusicNote(ti, step, 1, freq));
                    }
                }
            }
        }
        return null;
    }

    /// <summary>A note name's pitch in hertz (A4 is 440), or null when it is not one.</summary>
    public static float? ParseNote(string name)
    {
        if (name.Length < 2) return null;
        var semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -1,
        };
        if (semitone < 0) return null;
        var i = 1;
        // The letter may be in either case but the flat sign is a small b, so "bb2" reads as B
        // flat.
        if (name[i] == '#') { semitone++; i++; }
        else if (name[i] == 'b') { semitone--; i++; }
        // Exactly one octave digit must end the name. For "C#" the index is already past the end,
        // and the first test stops before it is read.
        if (i != name.Length - 1 || name[i] is < '0' or > '8') return null;
        // Semitones on the MIDI scale, where A4 is 69: C4 gives 5 * 12 + 0 = 60, about 261.6 Hz.
        // Cb4 gives 59, the same as B3.
        var midi = (name[i] - '0' + 1) * 12 + semitone;
        return 440f * MathF.Pow(2f, (midi - 69) / 12f);
    }
}
