namespace LeaderboardServer;

/// <summary>One stored player: the nickname, the best score and the latest profile submitted (JSON object text).</summary>
public sealed record PlayerRecord(string NickName, int Score, string Profile);

public enum RenameResult { Renamed, NotFound, Taken }
