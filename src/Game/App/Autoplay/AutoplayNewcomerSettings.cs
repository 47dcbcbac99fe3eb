namespace Game.App.Autoplay;

/// <summary>How slow and clumsy the newcomer bot is, and how often it thinks of what it has besides its swipes.</summary>
public sealed class AutoplayNewcomerSettings
{
    /// <summary>Real seconds between an enemy, a stone, a coin or a hint showing up and the bot acting on it, on average.</summary>
    public float ReactionSeconds = 0.45f;
    /// <summary>Each reaction is this many real seconds quicker or slower at most, drawn afresh each time.</summary>
    public float ReactionJitter = 0.15f;
    /// <summary>One swipe in this many goes the wrong way.</summary>
    public int MissOneIn = 5;
    /// <summary>A coin is worth reaching for only while it will still be at least this high above the ground (world units) when the finger gets there.</summary>
    public float CoinMinHeight = 0.6f;
    /// <summary>Real seconds the finger takes from the fight to a coin; the bot does nothing else meanwhile.</summary>
    public float TapSeconds = 0.3f;
    /// <summary>The chance it thinks of a ready perk when the crowd calls for one; when it does not, it looks again after <see cref="PerkRethinkSeconds"/>.</summary>
    public float PerkChance = 0.35f;
    public float PerkRethinkSeconds = 3f;
    /// <summary>Goes to the lobby to buy when its coins pay for its hero's next level.</summary>
    public bool Shops = true;
}
