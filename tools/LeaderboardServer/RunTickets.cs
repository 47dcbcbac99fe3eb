namespace LeaderboardServer;

/// <summary>What a ranked mode fights with: a hero of the catalogue at a level of its table, in a battle scene.</summary>
public sealed record Loadout(string Hero, int Level, string Scene);

/// <summary>A ticket as stored: its id, the player it was issued to (their token's hash), its board and start, and its times (Unix ms).</summary>
public sealed record StoredTicket(string Id, string Owner, string Mode, string Day, int Seed, Loadout Loadout, long Issued, long Expires);

/// <summary>The boards: ENDLESS ranks each player's best endless run; DAILY ranks each player's best run of one UTC day.</summary>
public static class Boards
{
    public const string Endless = "endless";
    public const string Daily = "daily";

    /// <summary>The job's board as stored: "endless" or "daily:YYYY-MM-DD".</summary>
    public static string Of(string mode, string day) => mode == Daily ? Daily + ":" + day : Endless;

    /// <summary>The UTC day of a "daily:YYYY-MM-DD" board, null for "endless"; false for anything else.</summary>
    public static bool TryDay(string board, out string? day)
    {
        day = null;
        if (board == Endless) return true;
        if (!board.StartsWith(Daily + ":", StringComparison.Ordinal)) return false;
        day = board[(Daily.Length + 1)..];
        return DateOnly.TryParseExact(day, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out _);
    }

    public static string Today(DateTimeOffset now) => now.UtcDateTime.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
}
