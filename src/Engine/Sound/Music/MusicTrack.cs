namespace Engine.Sound.Music;

/// <summary>
/// One line of a theme: an instrument and its pattern, one token per step separated by spaces: a note
/// ("C4", "F#3", "Bb2"), notes together ("C4+E4+G4"), "x" (the instrument's own pitch), "-" (the note
/// before goes on) or "." (silence). A pattern shorter than the theme repeats; its length must divide the theme's.
/// </summary>
public sealed class MusicTrack
{
    public string Instrument = "";
    public string Pattern = "";
    /// <summary>This track's level, 0..1, on top of its instrument's.</summary>
    public float Volume = 1f;
}
