namespace LeaderboardServer;

/// <summary>What the server accepts: anything past these is refused with a plain-text answer.</summary>
public static class Limits
{
    public const int MaxBodyBytes = 64 * 1024;
    /// <summary>
    /// An oversized body up to this size is read and dropped before the refusal goes out, so the sender,
    /// still writing, gets to read why; a larger one just loses its connection.
    /// </summary>
    public const int DrainBodyBytes = 1024 * 1024;
    public const int MaxNickNameLength = 32;
    public const int MinRows = 1;
    public const int MaxRows = 500;
}
