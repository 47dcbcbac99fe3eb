namespace Game.App.Autoplay;

/// <summary>How the autoplay bot uses the lobby: when it goes shopping and which buttons lead there and back.</summary>
public sealed class AutoplayLobbySettings
{
    /// <summary>Defeats on one level after which the bot goes to the lobby to spend its coins.</summary>
    public int LossesBeforeShopping = 2;
    /// <summary>Won levels in a row after which the bot goes to the lobby to spend its coins.</summary>
    public int WinsBeforeShopping = 3;
    public string ShopTab = "HeroesTab";
    public string MainTab = "MainTab";
    public string StartButton = "PlayButton";
    public string MenuButton = "Menu";
    public string RetryButton = "Retry";
    public string NextLevelButton = "NextLevel";
}
