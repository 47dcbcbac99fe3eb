using Engine.Content;

namespace Engine.Sound.Music;

/// <summary>How music moves between themes and gives way to the big cues.</summary>
public sealed class MusicSettings : ConfigAsset
{
    /// <summary>Seconds for one theme to fade out while the next fades in.</summary>
    public float CrossfadeSeconds = 1.5f;
    /// <summary>Seconds for the music to dip when a ducking cue starts, and to come back once it has rung.</summary>
    public float DuckAttackSeconds = 0.04f;
    public float DuckReleaseSeconds = 0.6f;
    /// <summary>The music's level while the game is paused, 0..1 of its own.</summary>
    public float PausedLevel = 0.4f;

    protected internal override (string Field, string Problem)? FindProblem()
    {
        if (!(CrossfadeSeconds is >= 0.01f and <= 10f)) return ("CrossfadeSeconds", "must be from 0.01 to 10");
        if (!(DuckAttackSeconds is >= 0.005f and <= 5f)) return ("DuckAttackSeconds", "must be from 0.005 to 5");
        if (!(DuckReleaseSeconds is >= 0.005f and <= 5f)) return ("DuckReleaseSeconds", "must be from 0.005 to 5");
        if (!(PausedLevel is >= 0f and <= 1f)) return ("PausedLevel", "must be from 0 to 1");
        return null;
    }
}
