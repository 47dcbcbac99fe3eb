/*
 * Scene choices for LoadSceneAsync, where Game resolves to a level's battle scene.
 */
namespace Game.App.Scenes;

public enum SceneNames
{
    Start = 0,
    Lobby = 1,
    LoadingScreen = 2,
    Game = 5,
}
