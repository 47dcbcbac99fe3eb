/*
 * Contract for starting scene loads, tracked through the returned operation, and for hearing of
 * scene changes.
 */
using Engine.Scenes;
using Game.Battle;

namespace Game.App.Scenes;

public interface ISceneManager
{
    /// <summary>
    /// Not an event: assigning with = drops earlier handlers, so subscribe with +=.
    /// </summary>
    Action<Scene, SceneLoadMode>? OnSceneLoaded { get; set; }
    Action<Scene>? OnSceneUnloaded { get; set; }
    Action<Scene, Scene>? OnActiveSceneChnaged { get; set; }
    SceneLoadOperation LoadSceneAsync(SceneNames sceneName);
    SceneLoadOperation LoadLevelScene(string levelSceneName);
}
