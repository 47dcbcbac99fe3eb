using Engine.Content;

namespace Game.Net;

/// <summary>The leaderboard's numbers: how many rows, how often a waiting score is sent again, how many wait, and the bounds of a stored profile.</summary>
public sealed class LeaderboardSettings : ConfigAsset
{
    public const string AssetName = "LeaderboardSettings";

    public int Rows = 50;
    /// <summary>Real seconds between tries of a score that could not be sent.</summary>
    public float RetrySeconds = 30;
    /// <summary>Scores that wait for the server at most; the oldest goes first.</summary>
    public int KeptSubmissions = 5;
    /// <summary>The most coins a profile stored on the server may hold.</summary>
    public int MaxStoredMoney = 100_000_000;
    /// <summary>Passes through the campaign a stored profile may have made: its levels completed are at most this many times the level count.</summary>
    public int MaxCampaignPasses = 100;

    protected override (string Field, string Problem)? FindProblem() =>
        Rows is < 1 or > 500 ? ("Rows", "the table shows 1 to 500 rows") :
        RetrySeconds < 1 ? ("RetrySeconds", "a retry waits at least a second") :
        KeptSubmissions is < 1 or > 50 ? ("KeptSubmissions", "1 to 50 scores may wait") :
        MaxStoredMoney < 0 ? ("MaxStoredMoney", "a profile may hold at least 0 coins") :
        MaxCampaignPasses is < 1 or > 10_000 ? ("MaxCampaignPasses", "1 to 10000 passes") : null;
}
