/*
 * Taps Play in the lobby and follows the scene changes through the loading screen into the battle,
 * where the hero must be the chosen one.
 */
using Engine.UI;

namespace Game.Tests.App;

public class SceneFlowTests
{
    [Fact]
    public void PlayInTheLobbyGoesThroughTheLoadingScreenToTheBattleWithTheChosenHero()
    {
        using var w = new GameWorld();
        w.Boot();
        w.Host.Frame(2);
        var chosen = UserSettings.Instance!.CurrentHero!;
        Assert.Equal("Troll", chosen.Template.Name);
        w.Host.TapButton("PlayButton");
        Assert.True(w.Host.RunUntil(() => w.World.Scenes.ActiveScene.Name == "LoadingScreen", 600));
        Assert.True(w.Host.RunUntil(() => w.World.Scenes.ActiveScene.Name == "LevelVillage", 600));
        w.Host.Frame(3);
        var hero = Instances.FindWithTag("Player")!.GetComponent<HeroController>()!;
        // The same profile object is required, not an equal copy.
        Assert.Same(chosen.Profile, hero.Params!.Profile);
        Assert.Single(Instances.FindComponents<UserInfo>());
    }
}
