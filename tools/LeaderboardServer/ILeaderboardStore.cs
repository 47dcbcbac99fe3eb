namespace LeaderboardServer;

/// <summary>
/// Where the players live. Every operation is one statement or one transaction on the database, so
/// several server processes may share it.
/// </summary>
public interface ILeaderboardStore : IAsyncDisposable
{
    /// <summary>Creates the table if it is missing.</summary>
    Task Prepare(CancellationToken cancel);

    Task<PlayerRecord?> Find(string nickName, CancellationToken cancel);

    /// <summary>The best <paramref name="count"/> players, best score first, ties by nickname.</summary>
    Task<IReadOnlyList<PlayerRecord>> Top(int count, CancellationToken cancel);

    /// <summary>Stores the profile under its nickname, keeping the higher of the stored and the given score.</summary>
    Task<PlayerRecord> Submit(string nickName, int score, string profile, CancellationToken cancel);

    /// <summary>Which of <paramref name="nickNames"/> are registered.</summary>
    Task<IReadOnlyList<string>> Registered(IReadOnlyList<string> nickNames, CancellationToken cancel);

    Task<RenameResult> Rename(string from, string to, CancellationToken cancel);
}
