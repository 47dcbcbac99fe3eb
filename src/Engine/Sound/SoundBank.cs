/*
 * Finds cues by name through a dictionary that Index builds from the cue list, on loading or when
 * code calls it. A cue added or renamed afterwards is not found under its new name until Index
 * runs again. FindProblem walks the list itself, not the dictionary, and returns the first problem
 * it meets.
 */
using Engine.Content;

namespace Engine.Sound;

/// <summary>The game's sound effects by name, as designer data.</summary>
public sealed class SoundBank : ConfigAsset
{
    public const int MinSampleRate = 8000;
    public const float MaxCueSeconds = 5f;

    public int SampleRate = 44100;
    public List<SoundCue> Cues = new();

    private readonly Dictionary<string, SoundCue> _byName = new(StringComparer.Ordinal);

    public SoundCue? Find(string name) => _byName.TryGetValue(name, out var c) ? c : null;

    protected internal override void OnLoaded() => Index();

    /// <summary>Rebuilds the look-up after cues were added in code.</summary>
    public void Index()
    {
        _byName.Clear();
        // The first cue of a name wins and a duplicate does not throw, which leaves FindProblem to
        // report it.
        foreach (var c in Cues) _byName.TryAdd(c.Name, c);
    }

    protected internal override (string Field, string Problem)? FindProblem()
    {
        if (SampleRate < MinSampleRate) return ("SampleRate", $"must be at least {MinSampleRate}");
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < Cues.Count; i++)
        {
            var cue = Cues[i];
            var at = $"Cues[{i}]";
            if (string.IsNullOrWhiteSpace(cue.Name)) return ($"{at}.Name", "a cue needs a name");
            if (!names.Add(cue.Name)) return ($"{at}.Name", $"the name '{cue.Name}' is used twice");
            if (cue.Volume is < 0f or > 1f) return ($"{at}.Volume", "must be from 0 to 1");
            if (cue.Duck is < 0f or > 1f) return ($"{at}.Duck", "must be from 0 to 1");
            if (cue.Tones.Count == 0) return ($"{at}.Tones", "a cue needs at least one tone");
            // Duration is the latest end of any tone, delay included, not the sum of the lengths.
            if (cue.Duration > MaxCueSeconds) return ($"{at}.Tones", $"the cue lasts longer than {MaxCueSeconds} s");
            for (var j = 0; j < cue.Tones.Count; j++)
            {
                var t = cue.Tones[j];
                var tat = $"{at}.Tones[{j}]";
                // Half the sample rate is the highest pitch samples can carry, 22050 Hz at 44100;
                // a higher one would fold back to a lower pitch.
                var nyquist = SampleRate / 2f;
                // Zero is refused because SoundSynth divides the end pitch by this one to form the
                // slide.
                if (t.Frequency <= 0f || t.Frequency >= nyquist) return ($"{tat}.Frequency", $"must be above 0 and below {nyquist} Hz");
                if (t.EndFrequency < 0f || t.EndFrequency >= nyquist) return ($"{tat}.EndFrequency", $"must be 0 (no slide) or below {nyquist} Hz");
                if (t.Length <= 0f) return ($"{tat}.Length", "must be above 0");
                if (t.Delay < 0f) return ($"{tat}.Delay", "must not be negative");
                // The defaults take 0.005 + 0.05 s of a 0.1 s tone, so they fit.
                if (t.Attack < 0f || t.Release < 0f || t.Attack + t.Release > t.Length)
                    return ($"{tat}.Attack", "attack and release must not be negative and must fit in the length");
                if (t.Volume is < 0f or > 1f) return ($"{tat}.Volume", "must be from 0 to 1");
            }
        }
        return null;
    }
}
