namespace Game.App;

/// <summary>One level of a headless campaign run: how it ended and what it took.</summary>
public sealed record CampaignLevel(int Number, string Wave, bool Won, int Score, int Coins, double GameSeconds, double WallSeconds);
