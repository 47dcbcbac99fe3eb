/*
 * Checks how the scene manager turns a logical scene name into a scene to load, how it picks the
 * level from the wave packs and the player's progress, and how it relays scene notifications. Boot
 * starts the world, gives the manager a config made of the test's waves and returns the manager.
 * Tests of the level choice then change the user's save or the config in place and ask again, so
 * the answers must follow the current state.
 */
namespace Game.Tests.Hud;

public class SceneManagerTests
{
    private static Wave W(string scene, bool tutorial = false) => new() { SceneName = scene, isTutorial = tutorial };

    /// <summary>
    /// One pack per wave, in argument order, so a wave's position is also its pack's index.
    /// </summary>
    private static GameSceneManager Boot(GameWorld w, params Wave[] waves)
    {
        w.Boot();
        var config = new GlobalWaveConfig();
        foreach (var wave in waves)
        {
            var pack = new WavesPack();
            pack.list.Add(wave);
            config.WavePacks.Add(pack);
        }
        var manager = (GameSceneManager)Core.SceneManager;
        manager.wavesConfig = config;
        return manager;
    }

    [Theory]
    [InlineData(SceneNames.Start, "Start")]
    [InlineData(SceneNames.Lobby, "Lobby")]
    [InlineData(SceneNames.LoadingScreen, "LoadingScreen")]
    [InlineData((SceneNames)3, "Lobby")]
    public void LogicalScenesLoadTheirOwnNameAndUnknownOnesTheLobby(SceneNames name, string expected)
    {
        using var w = new GameWorld();
        var manager = Boot(w, W("LevelSnow"));
        // The name is read from the returned operation at once, without running a frame.
        Assert.Equal(expected, manager.LoadSceneAsync(name).SceneName);
    }

    [Fact]
    public void BeforeTheTutorialIsDoneTheGameIsTheTutorialsScene()
    {
        using var w = new GameWorld();
        var manager = Boot(w, W("LevelSnow"), W("Test", tutorial: true));
        // A level count that must be ignored while the tutorial is not done.
        Core.PlayerSave.GetUser().LevelsComplited = 7;
        Assert.Equal("Test", manager.LoadSceneAsync(SceneNames.Game).SceneName);
        // Without a tutorial wave the first level stands in.
        manager.wavesConfig!.WavePacks.RemoveAt(1);
        Assert.Equal("LevelSnow", manager.GetCurrentLevelSceneName());
    }

    [Fact]
    public void LevelsCycleThroughThePacksAndTheTutorialPackIsNotALevel()
    {
        using var w = new GameWorld();
        var manager = Boot(w, W("LevelSnow"), W("Test", tutorial: true),
            W("LevelGreen"), W("LevelHell"));
        var user = Core.PlayerSave.GetUser();
        user.IsTutorComplited = true;
        Assert.Equal(new[] { "LevelSnow", "LevelGreen", "LevelHell" },
            manager.GetWaveList().Select(x => x.SceneName));
        Assert.Equal("Test", manager.GetTutorWave()!.SceneName);
        var seen = new List<string>();
        // With three levels, 1, 2 and 3 take the packs in order and 4 wraps round to LevelSnow.
        foreach (var level in new[] { 1, 2, 3, 4 })
        {
            user.LevelsComplited = level;
            seen.Add(manager.GetCurrentLevelSceneName());
        }
        Assert.Equal(new[] { "LevelSnow", "LevelGreen", "LevelHell", "LevelSnow" }, seen);
    }

    [Fact]
    public void ThePlatformsSceneNotificationsArePassedOn()
    {
        using var w = new GameWorld();
        var manager = Boot(w, W("LevelSnow"));
        var seen = new List<string>();
        // Subscribed after the boot, so the entries belong to the load below.
        manager.OnSceneUnloaded += s => seen.Add("unloaded " + s.Name);
        manager.OnActiveSceneChnaged += (a, b) => seen.Add($"active {a.Name} -> {b.Name}");
        manager.OnSceneLoaded += (s, _) => seen.Add("loaded " + s.Name);
        manager.LoadSceneAsync(SceneNames.LoadingScreen);
        w.Host.RunUntil(() => seen.Count == 3, 60);
        Assert.Equal(new[] { "unloaded Lobby", "active Lobby -> LoadingScreen", "loaded LoadingScreen" }, seen);
    }
}
