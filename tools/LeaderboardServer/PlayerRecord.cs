namespace LeaderboardServer;

/// <summary>
/// One stored player: the nickname as shown, the best verified score (meaningful when <paramref name="Ranked"/>),
/// the latest profile submitted (trimmed JSON object text), the hash of the owner's token, if owned, and whether
/// the verified recording behind the score is kept (<paramref name="HasRecording"/>: GetReplay serves it).
/// </summary>
public sealed record PlayerRecord(string NickName, int Score, string Profile, bool Ranked = true, string? TokenHash = null, bool HasRecording = false)
{
    public string Key => NickNames.Key(NickName);
}

public enum RenameResult { Renamed, NotFound, Taken }

/// <summary>A submitted battle waiting for its playback; its verdict goes to the player whose token hashes to <paramref name="Owner"/>, whatever their name is by then.</summary>
public sealed record VerifyJob(long Id, string NickName, int Claimed, byte[] Replay, int Attempts = 0, string? Owner = null, string Board = Boards.Endless);

/// <summary>How a job's playback ended: verified with its score, or kept apart with the reason.</summary>
public sealed record JobResult(bool Verified, int Score, string Reason);

/// <summary>A ranked player's best as the verifier played it back: the score and the recording that reached it.</summary>
public sealed record VerifiedRun(string NickName, int Score, byte[] Replay)
{
    /// <summary>
    /// The rows whose recording is the one behind their score: a recording is kept only by a verdict, and a score
    /// ranked any other way (accepted unverified) has none that matches it.
    /// </summary>
    public const string Condition = "ranked AND replay IS NOT NULL AND replay_score = score";
}
