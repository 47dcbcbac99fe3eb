using Engine.Content;
using Engine.Objects;
using Engine.Scenes;
using Game.Battle;

namespace Game.App.Scenes;

/// <summary>The one place where the game changes scenes; "Game" stands for the next level's battle scene.</summary>
public sealed class GameSceneManager : Component, ISceneManager
{
    public GlobalWaveConfig? wavesConfig;

    [NotContent] public Action<Scene, SceneLoadMode>? OnSceneLoaded { get; set; }
    [NotContent] public Action<Scene>? OnSceneUnloaded { get; set; }
    [NotContent] public Action<Scene, Scene>? OnActiveSceneChnaged { get; set; }

    protected override void OnCreate()
    {
        Object.KeepAcrossScenes();
        var scenes = Object.World.Scenes;
        scenes.SceneLoaded += (s, m) => OnSceneLoaded?.Invoke(s, m);
        scenes.SceneUnloaded += s => OnSceneUnloaded?.Invoke(s);
        scenes.ActiveSceneChanged += (a, b) => OnActiveSceneChnaged?.Invoke(a, b);
    }

    public SceneLoadOperation LoadSceneAsync(SceneNames sceneName)
    {
        var name = sceneName switch
        {
            SceneNames.Start or SceneNames.Lobby or SceneNames.LoadingScreen => sceneName.ToString(),
            SceneNames.Game => GetCurrentLevelSceneName(),
            _ => SceneNames.Lobby.ToString(),
        };
        return Object.World.Scenes.LoadAsync(name);
    }

    public SceneLoadOperation LoadLevelScene(string levelSceneName) =>
        Object.World.Scenes.LoadAsync(levelSceneName);

    public string GetCurrentLevelSceneName()
    {
        var tutor = GetTutorWave();
        var list = GetWaveList();
        var user = Core.PlayerSave.GetUser();
        if (!user.IsTutorComplited) return tutor?.SceneName ?? list[0].SceneName;
        if (Game.Campaign.LevelChoice.IsReplay) return list[Math.Min(Game.Campaign.LevelChoice.Replay, list.Count) - 1].SceneName;
        // A finished tutorial with no level counted is never saved by the game; play the first level then.
        var index = user.LevelsComplited <= 0 ? 0 : (user.LevelsComplited - 1) % list.Count;
        return list[index].SceneName;
    }

    /// <summary>The name of the pack campaign level <paramref name="level"/> plays (0 is the tutorial); null when there is none.</summary>
    public string? PackOfLevel(int level)
    {
        if (wavesConfig == null) return null;
        // Read from the packs' first waves, so naming a level draws no random number.
        var levels = new List<WavesPack>();
        WavesPack? tutorial = null;
        foreach (var pack in wavesConfig.WavePacks)
        {
            if (pack.list.Count == 0) continue;
            if (pack.list[0].isTutorial) tutorial ??= pack;
            else levels.Add(pack);
        }
        if (level <= 0) return tutorial?.Name ?? (levels.Count > 0 ? levels[0].Name : null);
        return levels.Count == 0 ? null : levels[(level - 1) % levels.Count].Name;
    }

    public List<Wave> GetWaveList() => wavesConfig?.BuildLevelList() ?? new List<Wave>();

    public Wave? GetTutorWave() => wavesConfig?.FindTutorialWave();
}
