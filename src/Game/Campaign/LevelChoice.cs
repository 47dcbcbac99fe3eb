using Engine.Platform;

namespace Game.Campaign;

/// <summary>
/// A won level the player chose on the map to play again. While set, the battle plays that level and its win
/// leaves the count of completed levels as it is; the next level or the lobby clears it.
/// </summary>
public static class LevelChoice
{
    /// <summary>The chosen level (1 to the number of levels), or 0 for the level PLAY starts.</summary>
    public static int Replay { get; private set; }

    public static bool IsReplay => Replay > 0;

    public static void Choose(int level) => Replay = Math.Max(0, level);

    public static void Clear() => Replay = 0;

    [ResetStatics]
    private static void ResetStatics() => Replay = 0;
}
