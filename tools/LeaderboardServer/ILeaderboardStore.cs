namespace LeaderboardServer;

/// <summary>
/// Where the players and the verification jobs live. Every operation is one statement or one transaction on
/// the database, so several server and verifier processes may share it. Players are found by their key
/// (<see cref="NickNames.Key"/>).
/// </summary>
public interface ILeaderboardStore : IAsyncDisposable
{
    /// <summary>Creates the tables if they are missing.</summary>
    Task Prepare(CancellationToken cancel);

    Task<PlayerRecord?> Find(string key, CancellationToken cancel);

    /// <summary>The ranked player's place in the table, 1 for the best.</summary>
    Task<int> RankOf(PlayerRecord player, CancellationToken cancel);

    /// <summary>The best <paramref name="count"/> ranked players, best score first, ties by nickname.</summary>
    Task<IReadOnlyList<PlayerRecord>> Top(int count, CancellationToken cancel);

    /// <summary>The verified recording behind the player's ranked score; null when there is none.</summary>
    Task<VerifiedRun?> Recording(string key, CancellationToken cancel);

    /// <summary>The verified recording behind the player's row on <paramref name="day"/>'s DAILY board; null when there is none.</summary>
    Task<VerifiedRun?> DailyRecording(string day, string key, CancellationToken cancel);

    /// <summary>
    /// Gives the nickname to the owner of <paramref name="tokenHash"/> when nobody owns it yet (a new player, or
    /// one stored before nicknames had owners); false when someone does.
    /// </summary>
    Task<bool> Claim(string nickName, string tokenHash, string profile, CancellationToken cancel);

    /// <summary>
    /// Stores the profile; with a <paramref name="score"/> the player is ranked with the higher of the stored
    /// and the given score, without one the score stays as it is.
    /// </summary>
    Task<PlayerRecord> Submit(string nickName, int? score, string profile, CancellationToken cancel);

    /// <summary>Keeps a score that was not verified apart from the table, with the reason.</summary>
    Task RecordUnverified(string nickName, int score, string reason, CancellationToken cancel);

    /// <summary>The stored players among <paramref name="keys"/>.</summary>
    Task<IReadOnlyList<PlayerRecord>> Registered(IReadOnlyList<string> keys, CancellationToken cancel);

    /// <summary>The nickname of a stored player other than <paramref name="key"/>'s whose name looks the same (<see cref="NickNames.Skeleton"/>).</summary>
    Task<string?> LookAlike(string key, CancellationToken cancel);

    Task<RenameResult> Rename(string fromKey, string toNickName, CancellationToken cancel);

    /// <summary>
    /// Queues a playback for the player whose token hashes to <paramref name="owner"/>; a job of theirs still waiting
    /// (not held by a verifier) is replaced by this one. Null when <paramref name="cap"/> jobs already wait.
    /// </summary>
    Task<long?> Enqueue(string nickName, string owner, int claimed, byte[] replay, int cap, CancellationToken cancel, string board = Boards.Endless);

    /// <summary>The day's seed and loadout: the first asking of a UTC day fixes them to <paramref name="seed"/> and <paramref name="loadout"/>.</summary>
    Task<(int Seed, Loadout Loadout)> Day(string day, int seed, Loadout loadout, CancellationToken cancel);

    Task IssueTicket(StoredTicket ticket, CancellationToken cancel);

    /// <summary>
    /// Spends ticket <paramref name="id"/> on a submission by <paramref name="owner"/> of the recording whose hash is
    /// <paramref name="replayHash"/>, at <paramref name="now"/> (Unix ms): the ticket, or why it cannot be spent (the same
    /// recording sent before, no such ticket, another player's, used, run out).
    /// </summary>
    Task<(StoredTicket? Ticket, string? Problem)> SpendTicket(string id, string owner, string replayHash, long now, CancellationToken cancel);

    /// <summary>The best <paramref name="count"/> players of one UTC day's board, best first, ties by nickname.</summary>
    Task<IReadOnlyList<PlayerRecord>> TopDaily(string day, int count, CancellationToken cancel);

    /// <summary>The oldest job nobody holds (or whose holder's lease ran out), now held by <paramref name="worker"/>.</summary>
    Task<VerifyJob?> ClaimJob(string worker, TimeSpan lease, CancellationToken cancel);

    /// <summary>Extends the lease; false when the job is no longer this worker's.</summary>
    Task<bool> RenewLease(long id, string worker, TimeSpan lease, CancellationToken cancel);

    /// <summary>
    /// Marks the job done and applies its result (the score ranked, or kept apart), in one transaction, only while
    /// <paramref name="worker"/> still holds it; false when it does not (another worker has it now).
    /// </summary>
    Task<bool> FinishJob(VerifyJob job, string worker, JobResult result, CancellationToken cancel);
}
