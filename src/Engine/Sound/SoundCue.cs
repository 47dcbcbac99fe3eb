using Engine.Content;

namespace Engine.Sound;

/// <summary>A named sound effect: voices mixed together, rendered once into samples.</summary>
public sealed class SoundCue
{
    public string Name = "";
    /// <summary>The cue's own level before the master volume, 0..1.</summary>
    public float Volume = 1f;
    /// <summary>An interface sound: it still plays while the game is paused (a button of the pause panel).</summary>
    public bool Interface;
    public List<SoundTone> Tones = new();
    /// <summary>How far the music dips while this cue rings, 0..1 (a win, a boss's roar).</summary>
    public float Duck;

    /// <summary>The rendered samples, made the first time a mix needs them.</summary>
    [NotContent] internal float[]? Samples;
    [NotContent] internal int SampleRate;

    /// <summary>The frame of the latest play; the same cue twice in one frame would only sound twice as loud.</summary>
    [NotContent] internal long LastFrame = -1;

    /// <summary>Seconds from the start to the end of the last voice.</summary>
    public float Duration
    {
        get
        {
            var end = 0f;
            foreach (var t in Tones) end = MathF.Max(end, t.Delay + t.Length);
            return end;
        }
    }
}
