using Engine.Loop;
using Game.App.Scenes;
using Game.App.Startup;
using Game.Lobby;

namespace Game.Watch;

/// <summary>Where EXIT leads once a watched run has put the player's game back.</summary>
public static class WatchReturn
{
    /// <summary>The lobby, opened on the tab of this button (where WATCH was pressed).</summary>
    public static Action ToLobbyTab(string tabButtonName) => () =>
    {
        ButtonsChanger.OpenNext(tabButtonName);
        Core.SceneManager.LoadSceneAsync(SceneNames.Lobby);
    };

    /// <summary>The end of the run: a recording opened from the command line.</summary>
    public static Action Quit(World world) => world.RequestQuit;
}
