namespace Engine.Animation;

/// <summary>Timed content of a state: its length, whether it loops, its events and its part poses.</summary>
public sealed class AnimationClip
{
    internal AnimationClip(string name, float length, bool loop, ClipEvent[] events, KeyframeTrack[] tracks)
    {
        Name = name;
        Length = length;
        Loop = loop;
        EventArray = events;
        TrackArray = tracks;
    }

    public string Name { get; }
    /// <summary>Seconds at playback speed 1.</summary>
    public float Length { get; }
    public bool Loop { get; }
    /// <summary>Sorted by time.</summary>
    public IReadOnlyList<ClipEvent> Events => EventArray;
    public IReadOnlyList<KeyframeTrack> Tracks => TrackArray;

    internal readonly ClipEvent[] EventArray;
    internal readonly KeyframeTrack[] TrackArray;

    /// <summary>Clip-local time of a state time: wrapped for loops, held at the end otherwise.</summary>
    internal float LocalTime(double stateTime)
    {
        if (stateTime <= 0) return 0;
        if (!Loop) return stateTime >= Length ? Length : (float)stateTime;
        var t = stateTime % Length;
        return (float)t;
    }
}
