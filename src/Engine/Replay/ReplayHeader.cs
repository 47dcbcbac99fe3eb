using Engine.Loop;
using Engine.Platform;

namespace Engine.Replay;

/// <summary>What a battle started from: the game's version, the random source, the clock, the scene and the game's own records.</summary>
public sealed class ReplayHeader
{
    public string GameVersion = "";
    public int Seed;
    public long RandomDraws;
    /// <summary>The random source's state words when the battle began.</summary>
    public RandomState RandomState = new SeededRandom(0).State;
    public ClockState Clock;
    public string Scene = "";
    /// <summary>Records the game keeps with the battle (the profile, the chosen hero, launch flags), in order.</summary>
    public List<KeyValuePair<string, string>> Properties = new();
    /// <summary>Names of the digest's values, in order.</summary>
    public List<string> DigestLabels = new();

    public string? Property(string key)
    {
        foreach (var (k, v) in Properties) if (k == key) return v;
        return null;
    }
}
