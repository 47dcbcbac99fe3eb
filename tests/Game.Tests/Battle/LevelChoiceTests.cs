namespace Game.Tests.Battle;

/// <summary>Which wave a battle plays for the profile's progress, in the shipped run, and what its title says.</summary>
public class LevelChoiceTests
{
    [Theory]
    [InlineData(false, 0, 0)]
    [InlineData(true, 1, 1)]
    [InlineData(true, 2, 2)]
    [InlineData(true, 9, 9)]
    // Past the last level the run starts again from level 1.
    [InlineData(true, -1, 1)]
    [InlineData(true, -3, 3)]
    public void TheBattleOpensTheSceneAndPlaysAWaveOfTheLevelsPackWithItsTitle(bool tutorDone, int levels, int expectedLevel)
    {
        using var w = new GameWorld(seed: 4);
        w.BootEmpty();
        var packs = w.World.Content.LoadAsset<GlobalWaveConfig>("GlobalWaveConfig").WavePacks;
        var run = packs.Where(p => !p.list[0].isTutorial).ToList();
        // Negative rows count from past the end of the run: -k is the run's length plus k.
        if (levels < 0) levels = run.Count - levels;
        var user = Core.PlayerSave.GetUser();
        user.IsTutorComplited = tutorDone;
        user.LevelsComplited = levels;
        var expected = expectedLevel == 0 ? packs.Single(p => p.list[0].isTutorial) : run[expectedLevel - 1];

        var scene = Instances.FindComponent<GameSceneManager>()!.GetCurrentLevelSceneName();
        Assert.Equal(expected.list[0].SceneName, scene);
        w.World.Scenes.LoadNow(scene.ToString());
        w.Host.Frame();
        var factory = Instances.FindComponent<EnemyFactory>()!;
        Assert.Contains(factory.CurrentWave!, expected.list);
        var title = factory.WavesValue!;
        Assert.True(title.Object.ActiveSelf);
        Assert.Equal(expectedLevel == 0 ? factory.CurrentWave!.NameWave : $"Level {levels}", title.Text);
        w.Host.RunGameSeconds(4.5f);
        Assert.False(title.Object.ActiveSelf);
    }

    [Fact]
    public void TheLevelsTitleHidesBehindThePausePanelAndShowsForTheRestOfItsTimeAfter()
    {
        using var w = new GameWorld(seed: 4);
        w.BootEmpty();
        var user = Core.PlayerSave.GetUser();
        (user.IsTutorComplited, user.LevelsComplited) = (true, 2);
        w.World.Scenes.LoadNow(Instances.FindComponent<GameSceneManager>()!.GetCurrentLevelSceneName().ToString());
        w.Host.Frame();
        var title = Instances.FindComponent<EnemyFactory>()!.WavesValue!.Object;
        var hud = Instances.FindComponent<InGameInterfaceController>()!;
        w.Host.RunGameSeconds(1f);
        Assert.True(title.ActiveSelf);

        hud.HandlePauseBtnClick();
        w.Host.RunSeconds(10f);
        Assert.False(title.ActiveSelf);
        hud.HandleClickContinue();
        w.Host.Frame();
        Assert.True(title.ActiveSelf);
        w.Host.RunGameSeconds(3.5f);
        Assert.False(title.ActiveSelf);
        // A pause once the title has gone brings nothing back.
        hud.HandlePauseBtnClick();
        hud.HandleClickContinue();
        Assert.False(title.ActiveSelf);
    }
}
