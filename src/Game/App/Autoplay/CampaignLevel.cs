namespace Game.App.Autoplay;

/// <summary>
/// One level of a headless campaign run: how it ended and what it took. <see cref="Number"/> counts the
/// levels as they ended; <see cref="Level"/> is the level played (completed levels at its start, the
/// tutorial being 0), so a retry repeats it. The hero is the one that fought, at its shop level.
/// </summary>
public sealed record CampaignLevel(int Number, string Wave, bool Won, int Score, int Coins, double GameSeconds, double WallSeconds)
{
    public int Level { get; init; }
    public string Scene { get; init; } = "";
    public int HeroId { get; init; }
    public int HeroLevel { get; init; }
    /// <summary>Every hero's level added up: what the shop has sold so far.</summary>
    public int ShopLevels { get; init; }
}
