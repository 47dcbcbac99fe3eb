namespace Game.Lobby;

/// <summary>A component on a lobby tab's panel that hears when the player leaves that tab (not when the scene closes).</summary>
public interface IMenuPanel
{
    void OnPanelHidden();
}
