namespace Game.App.Autoplay;

/// <summary>How the autoplay bot plays a run.</summary>
public enum AutoplayStyle
{
    /// <summary>Shops in the lobby first, and goes back to it after two defeats or three won levels.</summary>
    Player,
    /// <summary>Spends the starting coins on its first lobby visit, then plays on without going back.</summary>
    NoShop,
    /// <summary>Plays like someone new: never shops, reacts late, fumbles now and then, follows the tutorial's hints.</summary>
    Newcomer,
}
