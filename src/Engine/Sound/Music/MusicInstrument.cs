namespace Engine.Sound.Music;

/// <summary>
/// One voice of a theme: an oscillator shaped by attack, decay to a sustained level and release after the
/// note ends. A slide bends each note's pitch (a kick drum falls); noise plays at <see cref="Pitch"/>.
/// </summary>
public sealed class MusicInstrument
{
    public string Name = "";
    public SoundWave Wave = SoundWave.Triangle;
    public float Volume = 0.5f;
    /// <summary>Seconds from silence to full level (at least a few milliseconds, or each note clicks).</summary>
    public float Attack = 0.01f;
    /// <summary>Seconds from full level down to <see cref="Sustain"/>.</summary>
    public float Decay = 0.1f;
    /// <summary>The level held while the note lasts, 0..1 of full.</summary>
    public float Sustain = 0.7f;
    /// <summary>Seconds of fade after the note ends; it rings over the next steps (and round the loop).</summary>
    public float Release = 0.15f;
    /// <summary>The pitch at the note's end as a multiple of its start; 1 keeps it.</summary>
    public float Slide = 1f;
    /// <summary>A second oscillator this many cents above the first (0: none); a wider, softer voice.</summary>
    public float Detune;
    /// <summary>The pitch of an "x" step, in hertz (drums, noise).</summary>
    public float Pitch = 440f;
}
