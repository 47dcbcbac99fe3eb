/*
 * Drives the lobby's level map through a LobbyFixture whose saved record has six completed levels
 * with the tutorial among them, so levels 1 to 5 are won and 6 is next. One test compares the
 * buttons with stars recorded just before the tab is opened. The other replays level 2 by tapping
 * it, kills the enemies as they appear, and checks that stars are stored for that level while the
 * campaign count stays put.
 */
using Game.Campaign;
using Game.Tests.Lobby;

namespace Game.Tests.Campaign;

/// <summary>The LEVELS tab: the worlds' levels with their stars, and a won level played again without counting.</summary>
public class LevelMapTests
{
    private const string Record = """{"LevelsComplited":6,"CurrentHeroId":0,"IsTutorComplited":true,"Heros":[{"Id":0,"Level":3,"IsBought":true}],"DataVersion":1,"NickName":"P","Score":0,"Money":0}""";

    [Fact]
    public void TheMapShowsEveryLevelWithItsStarsTheNextOneOpenAndTheLaterOnesLocked()
    {
        using var lobby = new LobbyFixture(Record, dataDir: null);
        CampaignProgress.Current.RecordStars(2, 3);
        CampaignProgress.Current.RecordStars(4, 1);
        lobby.TapButton("LevelsTab");
        var map = Instances.FindComponent<LevelMap>()!;
        Assert.Equal(40, map.Buttons.Count);
        // Levels 2 and 4 hold 3 + 1 stars, out of 40 levels times 3.
        Assert.Equal("4 / 120", lobby.Text("LevelsCanvas/LevelMap/StarsTotal/Text"));
        var lit = map.Buttons.Select(b => b.stars.Count(s => s.Color == map.starOn)).ToList();
        Assert.Equal([0, 3, 0, 1, 0, 0], lit.Take(6));
        Assert.All(map.Buttons, b => Assert.Equal(b.level <= 6, b.button.Interactable));
        Assert.Equal(map.nextColor, map.Buttons[5].button.NormalColor);
    }

    [Fact]
    public void AWonLevelChosenOnTheMapIsPlayedForStarsAndCoinsWithoutCountingAndThenPlayGoesOnAsBefore()
    {
        using var lobby = new LobbyFixture(Record);
        lobby.TapButton("LevelsTab");
        var map = Instances.FindComponent<LevelMap>()!;
        // A locked level does nothing.
        lobby.Tap(map.Buttons[20].button);
        Assert.False(LevelChoice.IsReplay);
        Assert.Equal("Lobby", lobby.Game.World.Scenes.ActiveScene.Name);

        lobby.Tap(map.Buttons[1].button);
        Assert.Equal(2, LevelChoice.Replay);
        var config = lobby.Game.World.Content.LoadAsset<GlobalWaveConfig>("GlobalWaveConfig");
        // Pack 0 is the tutorial's, so level 2 sits at index 2.
        var second = config.WavePacks[2].list[0];
        Assert.True(lobby.Host.RunUntil(() => Instances.FindComponent<EnemyFactory>()?.CurrentWave != null, 60 * 20));
        var factory = Instances.FindComponent<EnemyFactory>()!;
        Assert.Equal(second.NameWave, factory.CurrentWave!.NameWave);
        Assert.Equal(2, factory.PlayedLevel);
        Assert.Equal("Level 2", factory.WavesValue!.Text);

        var user = Core.PlayerSave.GetUser();
        Assert.True(lobby.Host.RunUntil(() =>
        {
            // The condition also does the fighting: at each check it kills the enemies then
            // present, so ones that spawn later fall too, until the stars are recorded.
            foreach (var e in Instances.FindComponents<EnemyController>()) e.ApplyAttack(UnitController.KillingBlow, false, default);
            return Instances.FindComponent<StarRecorder>()?.LastStars > 0;
        }, 60 * 120));
        Assert.Equal(6, user.LevelsComplited);
        Assert.False(LevelChoice.IsReplay);
        Assert.InRange(CampaignProgress.Current.StarsOf(2), 1, 3);
        // Stars must go to the replayed level, not to level 6, which was next.
        Assert.Equal(0, CampaignProgress.Current.StarsOf(6));
        Assert.DoesNotContain("Stars", File.ReadAllText(lobby.Game.RecordPath));
        Assert.True(File.Exists(Path.Combine(lobby.Game.DataDir, CampaignProgress.FileName)));
    }
}
