/*
 * Plays endless mode headless and checks what a run leaves behind. One test reads the shipped
 * curve alone; the others start a run, either directly with EndlessRun.Start before the scene
 * boots or by tapping through the lobby, then step frames until EndlessRunner reaches the state
 * they want. The long test goes on from the hero's fall to the end panel, the kept best, the lobby
 * and a replay of the recorded file in a second game. Launch options and the run's start must come
 * before Boot.
 */
using Engine.UI;
using Engine.Replay;
using Game.Campaign;
using Game.Endless;

namespace Game.Tests.Endless;

/// <summary>The endless mode: ever stronger waves until the hero falls, the end panel, the best run kept, a run played back.</summary>
public class EndlessTests
{
    /// <summary>
    /// Five levels complete and a Score of 0, with nothing about endless: the baseline the tests
    /// compare against once a run is over.
    /// </summary>
    private const string Record = """{"LevelsComplited":5,"CurrentHeroId":0,"IsTutorComplited":true,"Heros":[{"Id":0,"Level":3,"IsBought":true}],"DataVersion":1,"NickName":"P","Score":0,"Money":0}""";

    [Fact]
    public void EveryWaveOfTheShippedCurveSendsMoreAndNoSlowerThanTheOneBefore()
    {
        using var w = new GameWorld();
        var curve = w.World.Content.LoadAsset<EndlessCurve>("EndlessCurve");
        for (var wave = 2; wave <= 60; wave++)
        {
            // An equal count passes only while CountPerWave is below 1, where growth may be too
            // slow to show at every wave; a drop fails whatever the setting.
            Assert.True(curve.CountOf(wave) > curve.CountOf(wave - 1) || curve.CountOf(wave) == curve.CountOf(wave - 1) && curve.CountPerWave < 1,
                $"wave {wave}: {curve.CountOf(wave)} after {curve.CountOf(wave - 1)}");
            Assert.True(curve.GapOf(wave) <= curve.GapOf(wave - 1));
        }
        // The loop alone would accept a crawl such as 100 to 119 over these nineteen steps; this
        // demands at least a doubling.
        Assert.True(curve.CountOf(20) >= 2 * curve.CountOf(1));
    }

    [Fact]
    public void TheBotPlaysWavesUntilTheHeroFallsTheEndPanelTellsHowFarAndTheBestIsKeptAndTheRunPlaysBackMatched()
    {
        // Declared outside the block because the recording must outlive the game that made it.
        ReplayFile file;
        using (var w = new GameWorld(seed: 11, prepareData: d => File.WriteAllText(Path.Combine(d, "User Info"), Record)))
        {
            LaunchOptions.Autoplay = true;
            LaunchOptions.RecordBattles = true;
            LaunchOptions.StartScene = "LevelVillage";
            EndlessRun.Start();
            w.Boot("LevelVillage");
            var campaignBest = Core.PlayerSave.GetUser().Score;
            var runner = Instances.FindComponent<EndlessRunner>()!;
            var counts = new List<int>();
            Assert.True(w.Host.RunUntil(() =>
            {
                // The list gains one entry per wave, so its length doubles as the number of the
                // last wave seen.
                if (runner.Wave > counts.Count) counts.Add(Instances.FindComponents<EnemyController>().Count);
                return runner.IsOver;
            }, 60 * 60 * 20), $"still going at wave {runner.Wave}");
            Assert.True(runner.WavesBeaten >= 2, $"{runner.WavesBeaten} waves beaten");
            w.Host.Frame(2);
            var panel = runner.endPanel!;
            Assert.True(panel.ActiveSelf);
            Assert.Equal($"Waves reached: {runner.Wave}", runner.wavesText!.Text);
            var best = CampaignProgress.Current;
            Assert.True(best.EndlessBest > 0);
            Assert.Equal(runner.Wave, best.EndlessBestWaves);
            Assert.Equal($"Score: {best.EndlessBest}", runner.scoreText!.Text);
            // The campaign stands where it was, and the record carries nothing of the run.
            Assert.Equal(5, Core.PlayerSave.GetUser().LevelsComplited);
            // A score kept as a maximum would also stay unchanged after a weaker run, so the
            // equality below proves separation only if this run scored higher.
            Assert.True(best.EndlessBest > campaignBest, "the run should have outscored the campaign's best for this check to mean anything");
            Assert.Equal(campaignBest, Core.PlayerSave.GetUser().Score);
            Assert.DoesNotContain("Endless", File.ReadAllText(w.RecordPath));
            // Through the input, as a player would, so the recording holds the tap.
            w.Host.TapButton(runner.lobbyButton!.Object.Name);
            Assert.True(w.Host.RunUntil(() => w.World.Scenes.ActiveScene.Name == "Lobby", 600));
            Assert.False(EndlessRun.Active);
            Assert.NotNull(BattleRecorder.Instance?.LastFile);
            file = ReplayFile.Read(BattleRecorder.Instance!.LastFile!);
        }
        Assert.Equal("1", file.Header.Property(ReplayKeys.Endless));
        // Another seed, no prepared save and no EndlessRun.Start: whatever makes this run match
        // has to come from the replay file.
        using var p = new GameWorld(seed: 98);
        LaunchOptions.Replay = file;
        p.Boot(file.Header.Scene);
        var outcome = ReplayRun.Play(p.World, () => p.Host.Frame());
        Assert.True(outcome.Matched, outcome.Message);
        // Equal frame counts show that playback covered the whole recording instead of matching on
        // a shorter stretch.
        Assert.Equal(file.Frames.Count, outcome.Frames);
    }

    [Fact]
    public void TheLobbysEndlessButtonStartsARunAndShowsTheBestKept()
    {
        using var lobby = new Game.Tests.Lobby.LobbyFixture(Record);
        Assert.Equal("no run yet", lobby.Text("LevelsCanvas/LevelMap/EndlessButton/Best"));
        lobby.TapButton("LevelsTab");
        lobby.TapButton("EndlessButton");
        // No server to give a ticket: the player is told the run is practice before it starts.
        Assert.Equal("No leaderboard server: this run is practice, not ranked", lobby.Text("LevelsCanvas/LevelMap/EndlessButton/Best"));
        Assert.False(EndlessRun.Active);
        // The pattern fails on null too, so this waits both for the runner to exist and for its
        // first wave.
        Assert.True(lobby.Host.RunUntil(() => Instances.FindComponent<EndlessRunner>() is { Wave: > 0 }, 60 * 30));
        Assert.True(EndlessRun.Active);
        // No campaign wave: the runner sends the waves.
        Assert.Equal("Endless", Instances.FindComponent<EnemyFactory>()!.CurrentWave!.NameWave);
    }

    [Fact]
    public void TheFallenHeroOfAnEndlessRunSeesOnlyTheEndlessPanel()
    {
        using var lobby = new Game.Tests.Lobby.LobbyFixture(Record);
        lobby.TapButton("LevelsTab");
        lobby.TapButton("EndlessButton");
        Assert.True(lobby.Host.RunUntil(() => Instances.FindComponent<EndlessRunner>() is { Wave: > 0 }, 60 * 30));
        // Felling the hero directly spares the test a whole battle; the three seconds after it
        // give the panels time to appear.
        Instances.FindComponent<HeroController>()!.ApplyAttack(UnitController.KillingBlow, false, default);
        lobby.Host.RunSeconds(3f);

        var runner = Instances.FindComponent<EndlessRunner>()!;
        Assert.True(runner.endPanel!.ActiveInHierarchy);
        var defeat = Instances.FindComponent<DeathPanel>(false)!;
        // The DeathPanel component is present in the scene, so the check is that its statsPanel
        // stays hidden, not that it is missing.
        Assert.False(defeat.statsPanel!.ActiveInHierarchy);
    }
}
