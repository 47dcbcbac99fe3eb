namespace Game.App.Autoplay;

/// <summary>How slow and clumsy the newcomer bot is.</summary>
public sealed class AutoplayNewcomerSettings
{
    /// <summary>Real seconds between an enemy (or a coin, or a hint) showing up and the bot acting on it.</summary>
    public float ReactionSeconds = 0.25f;
    /// <summary>One swipe in this many goes the wrong way.</summary>
    public int MissOneIn = 10;
    /// <summary>A coin is worth reaching for only while it is at least this high above the ground (world units).</summary>
    public float CoinMinHeight = 0.6f;
}
