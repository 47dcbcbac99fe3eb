namespace LeaderboardServer;

/// <summary>What the server accepts: anything past these is refused with a plain-text answer.</summary>
public static class Limits
{
    public const int MaxBodyBytes = 64 * 1024;
    public const int MaxNickNameLength = 32;
    public const int MinRows = 1;
    public const int MaxRows = 500;
}
