using Game.Tests.Hero;

namespace Game.Tests.App;

/// <summary>The bot fights in every battle scene on its real roads, as a player whose hero is at its highest level.</summary>
public class AutoplayScenesTests
{
    public static TheoryData<string> Scenes() => ScenePaths.Scenes();

    /// <summary>The level number whose wave comes from the first pack fought in that scene, and that pack's first wave.</summary>
    private static (int level, Wave wave) FirstLevelIn(string scene)
    {
        using var w = new GameWorld();
        var config = w.World.Content.LoadAsset<GlobalWaveConfig>(scene == "Test" ? "TestWaveConfig" : "GlobalWaveConfig");
        var levels = config.WavePacks.Where(p => !p.list[0].isTutorial).ToList();
        var index = levels.FindIndex(p => p.list[0].SceneName.ToString() == scene);
        Assert.True(index >= 0, $"no pack is fought in {scene}");
        return (index + 1, levels[index].list[0]);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void TheBotWinsTheFirstWaveOfTheScenesFirstPackWithAnUpgradedHero(string scene)
    {
        var (level, wave) = FirstLevelIn(scene);
        using var w = new GameWorld(seed: 7, prepareData: d => File.WriteAllText(Path.Combine(d, "User Info"),
            $$"""{"LevelsComplited":{{level}},"CurrentHeroId":0,"IsTutorComplited":true,"Heros":[{"Id":0,"Level":8,"IsBought":true}],"DataVersion":1,"NickName":"P","Score":0,"Money":0}"""));
        LaunchOptions.StartScene = scene;
        LaunchOptions.Autoplay = true;
        try
        {
            w.Boot(scene);
            var user = Core.PlayerSave.GetUser();
            var factory = Instances.FindComponent<EnemyFactory>()!;
            var hero = () => Instances.FindWithTag("Player")?.GetComponent<HeroController>();
            var over = w.Host.RunUntil(() => user.LevelsComplited > level || hero() is { } h && !h.GetLiveHero(), 60 * 180);
            Assert.True(over, $"{scene}: the level neither ended nor was lost");
            Assert.Equal(wave.NameWave, factory.CurrentWave!.NameWave);
            Assert.True(user.LevelsComplited == level + 1, $"{scene}: the bot lost '{wave.NameWave}'");
            Assert.True(hero()!.GetLiveHero());
            Assert.True(Instances.FindComponent<AutoplayBot>()!.Swipes > 0);
            // Every slot of the wave found its road in this scene.
            Assert.DoesNotContain(w.World.Log.Lines, l => l.Contains("has no path or enemy"));
        }
        finally
        {
            LaunchOptions.Autoplay = false;
        }
    }
}
