/*
 * Drives the lobby's LEVELS tab by taps and follows the chosen level into battle. The record
 * stands on level 6, so lower levels can be replayed and higher ones are locked. Choosing a won
 * level sets LevelChoice, the battle scene's EnemyFactory plays that level's wave, and the win
 * stores stars through StarRecorder without raising the completed count. The last test goes on
 * with NEXT LEVEL, which must return to level 6, and compares the analytics reports with the
 * levels really played.
 */
using Game.Campaign;
using Game.Tests.Lobby;

namespace Game.Tests.Campaign;

/// <summary>The LEVELS tab: the worlds' levels with their stars, and a won level played again without counting.</summary>
public class LevelMapTests
{
    /// <summary>
    /// Six completed with the tutorial done means levels 1 to 5 are won, 6 is next and 7 onwards
    /// are locked.
    /// </summary>
    private const string Record = """{"LevelsComplited":6,"CurrentHeroId":0,"IsTutorComplited":true,"Heros":[{"Id":0,"Level":3,"IsBought":true}],"DataVersion":1,"NickName":"P","Score":0,"Money":0}""";

    [Fact]
    public void TheMapShowsEveryLevelWithItsStarsTheNextOneOpenAndTheLaterOnesLocked()
    {
        using var lobby = new LobbyFixture(Record, dataDir: null);
        // Recorded before the tab is opened, so the map has them when it is first shown.
        CampaignProgress.Current.RecordStars(2, 3);
        CampaignProgress.Current.RecordStars(4, 1);
        lobby.TapButton("LevelsTab");
        var map = Instances.FindComponent<LevelMap>()!;
        // Tutorial packs get no button, so they are left out of the expected count. A pack is
        // judged by its first wave.
        var levels = lobby.Game.World.Content.LoadAsset<GlobalWaveConfig>("GlobalWaveConfig").WavePacks.Count(p => !p.list[0].isTutorial);
        Assert.Equal(levels, map.Buttons.Count);
        // 3 stars on level 2 and 1 on level 4 make 4, out of all the star marks on the map.
        Assert.Equal($"4 / {map.Buttons.Sum(b => b.stars.Length)}", lobby.Text("LevelsCanvas/LevelMap/StarsTotal/Text"));
        var lit = map.Buttons.Select(b => b.stars.Count(s => s.Color == map.starOn)).ToList();
        Assert.Equal([0, 3, 0, 1, 0, 0], lit.Take(6));
        Assert.All(map.Buttons, b => Assert.Equal(b.level > 6, b.button.NormalColor == map.lockedColor));
        // Buttons are indexed from zero, so index 5 is level 6.
        Assert.Equal(map.nextColor, map.Buttons[5].button.NormalColor);
    }

    [Fact]
    public void AWonLevelChosenOnTheMapIsPlayedForStarsAndCoinsWithoutCountingAndThenPlayGoesOnAsBefore()
    {
        using var lobby = new LobbyFixture(Record);
        lobby.TapButton("LevelsTab");
        var map = Instances.FindComponent<LevelMap>()!;
        // A locked level opens nothing: it says which level opens it, for a few seconds.
        var note = map.note!;
        Assert.False(note.ActiveInHierarchy);
        // Index 20 is level 21, which level 20 opens, hence the 20 and 21 in the expected note.
        lobby.Tap(map.Buttons[20].button);
        Assert.False(LevelChoice.IsReplay);
        Assert.Equal("Lobby", lobby.Game.World.Scenes.ActiveScene.Name);
        Assert.True(note.ActiveInHierarchy);
        Assert.Equal(string.Format(map.lockedFormat, 20, 21), map.noteText!.Text);
        Assert.Contains("20", map.noteText.Text);
        // Runs just past the note's display time, after which it must hide by itself.
        lobby.Host.RunSeconds(map.noteSeconds + 0.1f);
        Assert.False(note.ActiveInHierarchy);

        lobby.Tap(map.Buttons[1].button);
        Assert.Equal(2, LevelChoice.Replay);
        var config = lobby.Game.World.Content.LoadAsset<GlobalWaveConfig>("GlobalWaveConfig");
        // Packs are indexed by level number and buttons by one less: level 2 is WavePacks[2] but
        // Buttons[1].
        var second = config.WavePacks[2].list[0];
        Assert.True(lobby.Host.RunUntil(() => Instances.FindComponent<EnemyFactory>()?.CurrentWave != null, 60 * 20));
        var factory = Instances.FindComponent<EnemyFactory>()!;
        Assert.Equal(second.NameWave, factory.CurrentWave!.NameWave);
        Assert.Equal(2, factory.PlayedLevel);
        Assert.Equal("Level 2", factory.WavesValue!.Text);

        var user = Core.PlayerSave.GetUser();
        // The condition also strikes each frame, so enemies that spawn later die too, until the
        // recorder reports stars for the win.
        Assert.True(lobby.Host.RunUntil(() =>
        {
            foreach (var e in Instances.FindComponents<EnemyController>()) e.ApplyAttack(UnitController.KillingBlow, false, default);
            return Instances.FindComponent<StarRecorder>()?.LastStars > 0;
        }, 60 * 120));
        // The replay leaves the count at 6, and the choice is cleared, so the next battle is not a
        // replay.
        Assert.Equal(6, user.LevelsComplited);
        Assert.False(LevelChoice.IsReplay);
        Assert.InRange(CampaignProgress.Current.StarsOf(2), 1, 3);
        // The stars go to the level played, not to the one the profile stands on.
        Assert.Equal(0, CampaignProgress.Current.StarsOf(6));
        // Stars stay out of the player's record and go to the progress file beside it.
        Assert.DoesNotContain("Stars", File.ReadAllText(lobby.Game.RecordPath));
        Assert.True(File.Exists(Path.Combine(lobby.Game.DataDir, CampaignProgress.FileName)));
    }

    [Fact]
    public void NextLevelAfterAReplayPlaysTheLevelPlayWasOnAndEveryReportNamesTheLevelPlayed()
    {
        using var lobby = new LobbyFixture(Record);
        var config = lobby.Game.World.Content.LoadAsset<GlobalWaveConfig>("GlobalWaveConfig");
        var user = Core.PlayerSave.GetUser();
        lobby.TapButton("LevelsTab");
        lobby.Tap(Instances.FindComponent<LevelMap>()!.Buttons[1].button);
        Assert.True(lobby.Host.RunUntil(() => Instances.FindComponent<EnemyFactory>()?.CurrentWave != null, 60 * 20));
        WinAndTapNextLevel(lobby);

        // Level 6, where PLAY stands, with its own wave and title.
        Assert.True(lobby.Host.RunUntil(() => Instances.FindComponent<EnemyFactory>() is { CurrentWave: not null, PlayedLevel: 6 }, 60 * 20),
            $"played level {Instances.FindComponent<EnemyFactory>()?.PlayedLevel} after the replay");
        var factory = Instances.FindComponent<EnemyFactory>()!;
        Assert.Contains(factory.CurrentWave!, config.WavePacks[6].list);
        Assert.Equal("Level 6", factory.WavesValue!.Text);
        Assert.Equal(6, user.LevelsComplited);
        WinAndTapNextLevel(lobby);
        // This win is on the level the profile stands on, so it does count: 6 becomes 7.
        Assert.Equal(7, user.LevelsComplited);
        Assert.InRange(CampaignProgress.Current.StarsOf(6), 1, 3);
        // Level 3 follows the replayed level 2 but must not have been played.
        Assert.Equal(0, CampaignProgress.Current.StarsOf(3));

        // Each line of the analytics file is a JSON object of its own, so lines are filtered first
        // and parsed one by one.
        var reports = File.ReadAllLines(Path.Combine(lobby.Game.DataDir, "analytics.jsonl"))
            .Where(l => l.Contains("\"level_start\"") || l.Contains("\"level_finish\""))
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Select(e => $"{e.GetProperty("name").GetString()} {e.GetProperty("parameters").GetProperty("level_number").GetString()}")
            .ToList();
        // The closing level_start 7 comes from the second tap on NEXT LEVEL.
        Assert.Equal(new[] { "level_start 2", "level_finish 2", "level_start 6", "level_finish 6", "level_start 7" }, reports);
    }

    /// <summary>Strikes down every enemy until the battle is won, then taps NEXT LEVEL on the victory panel.</summary>
    private static void WinAndTapNextLevel(LobbyFixture lobby)
    {
        // Needs a battle already running, because the win is heard from the loop that is current
        // at this moment.
        var loop = CoreLoopGame.Instance!;
        var won = false;
        loop.OnWin += () => won = true;
        Assert.True(lobby.Host.RunUntil(() =>
        {
            foreach (var e in Instances.FindComponents<EnemyController>()) e.ApplyAttack(UnitController.KillingBlow, false, default);
            return won;
        }, 60 * 120), "the battle was not won");
        var next = Instances.FindComponent<VictoryPanel>()!.nextLevelButton!;
        // The button must be both visible and interactable before the tap, or the tap could go
        // unheard.
        Assert.True(lobby.Host.RunUntil(() => next.Object.ActiveInHierarchy && next.IsInteractable, 60 * 5));
        lobby.Tap(next);
    }
}
