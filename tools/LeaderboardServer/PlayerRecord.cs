namespace LeaderboardServer;

/// <summary>
/// One stored player: the nickname as shown, the best verified score (meaningful when <paramref name="Ranked"/>),
/// the latest profile submitted (trimmed JSON object text) and the hash of the owner's token, if owned.
/// </summary>
public sealed record PlayerRecord(string NickName, int Score, string Profile, bool Ranked = true, string? TokenHash = null)
{
    public string Key => NickNames.Key(NickName);
}

public enum RenameResult { Renamed, NotFound, Taken }

/// <summary>A submitted battle waiting for its playback; its verdict goes to the player whose token hashes to <paramref name="Owner"/>, whatever their name is by then.</summary>
public sealed record VerifyJob(long Id, string NickName, int Claimed, byte[] Replay, int Attempts = 0, string? Owner = null, string Board = Boards.Endless);

/// <summary>How a job's playback ended: verified with its score, or kept apart with the reason.</summary>
public sealed record JobResult(bool Verified, int Score, string Reason);
