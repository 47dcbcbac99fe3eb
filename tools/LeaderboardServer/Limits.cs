namespace LeaderboardServer;

/// <summary>What the server accepts: anything past these is refused with a plain-text answer.</summary>
public static class Limits
{
    /// <summary>A form's fields other than the replay.</summary>
    public const int MaxBodyBytes = 64 * 1024;
    /// <summary>A replay file, before its base64.</summary>
    public const int MaxReplayBytes = 1024 * 1024;
    /// <summary>A whole form: the replay's base64 and the other fields.</summary>
    public const int MaxFormBytes = MaxReplayBytes / 3 * 4 + 4 + MaxBodyBytes;
    /// <summary>
    /// An oversized body up to this size is read and dropped before the refusal goes out, so the sender,
    /// still writing, gets to read why; a larger one just loses its connection.
    /// </summary>
    public const int DrainBodyBytes = 2 * MaxFormBytes;
    public const int MaxNickNameLength = 32;
    public const int MinRows = 1;
    public const int MaxRows = 500;
    public const int MaxProfileBytes = 4 * 1024;
    public const int MaxHeroes = 64;
}
