/*
 * Plays the ends and interruptions of a battle through the shipped interface and checks time
 * scale, panels, score, coins and the saved record. Most tests build a BattleHudFixture, which
 * boots the game into a small village battle, then press buttons by name or call the battle loop
 * directly. Time scale and fixed step are global, so the tests keep checking that each way out
 * puts them back. RunSeconds counts real seconds, which pass at full speed even while the game is
 * slowed. The star test builds its own world, because it needs a real wave with an enemy to kill.
 */
using Engine.Controls;
using Engine.UI;
using Game.Campaign;

namespace Game.Tests.Hud;

public class BattlePanelTests
{
    /// <summary>
    /// The fixed step at normal speed, in seconds. Slowed states are expected to scale it with the
    /// time scale, for example 0.02 * 0.3 = 0.006 after a win.
    /// </summary>
    private const float Step = 0.02f;

    /// <summary>
    /// The first row has four completed levels and still expects "Tutorial": an unfinished tutorial
    /// takes precedence over the level number.
    /// </summary>
    [Theory]
    [InlineData(false, 4, "Tutorial")]
    [InlineData(true, 4, "Level 4")]
    public void PauseFreezesTheGameAndContinueResumesIt(bool tutorDone, int levels, string title)
    {
        using var f = new BattleHudFixture(u => { u.IsTutorComplited = tutorDone; u.LevelsComplited = levels; });
        var pauses = new List<bool>();
        f.Loop.OnPause += pauses.Add;

        f.Host.TapButton("PauseButton");
        Assert.Equal(0f, Time.TimeScale);
        // Pausing sets the time scale to 0 but leaves the fixed step alone, unlike a win or a
        // defeat, which scale both.
        Assert.Equal(Step, Time.FixedDeltaTime);
        Assert.Equal(new[] { true }, pauses);
        Assert.True(f.Find("PausePanel").ActiveSelf);
        Assert.Equal(title, f.Text("PausePanel/Card/Level"));
        Assert.False(f.PauseButton.Interactable);

        f.Host.TapButton("Continue");
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(new[] { true, false }, pauses);
        Assert.False(f.Find("PausePanel").ActiveSelf);
        Assert.True(f.PauseButton.Interactable);

        // The Escape key must pause just as the button does, so the event list gains a second
        // true.
        f.Host.Key(Key.Escape);
        Assert.Equal(new[] { true, false, true }, pauses);
        Assert.Equal(0f, Time.TimeScale);
    }

    /// <summary>
    /// Covers both endings, since each has its own panel that Escape must not interrupt.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EscapeNeverPausesBehindTheDefeatOrVictoryPanel(bool won)
    {
        using var f = new BattleHudFixture();
        var pauses = new List<bool>();
        f.Loop.OnPause += pauses.Add;
        if (won) f.Loop.EndWave(f.ThisWave);
        else f.KillHero();
        // The victory statistics appear one real second after the win, so 1.1 seconds ensures that
        // either panel is up when Escape is pressed.
        f.Host.RunSeconds(1.1f);
        // Remembered rather than written out, because the two endings slow the game by different
        // amounts.
        var scale = Time.TimeScale;

        f.Host.Key(Key.Escape);

        Assert.Empty(pauses);
        Assert.False(f.Find("PausePanel").ActiveSelf);
        Assert.Equal(scale, Time.TimeScale);
        f.Host.TapButton(won ? "NextLevel" : "Retry");
    }

    /// <summary>Leaves the battle one way; each of them must put back the time the battle began with.</summary>
    public static TheoryData<string> Exits => new()
    {
        "pause menu", "defeat retry", "defeat menu", "pause menu after defeat", "victory menu", "next level here", "next level elsewhere",
    };

    /// <summary>
    /// Leaves two battles in a row by the same exit, so that anything left over from the first
    /// shows in the second. A final defeat then checks that the slowdown starts from normal time
    /// and is applied once.
    /// </summary>
    [Theory]
    [MemberData(nameof(Exits))]
    public void EveryWayOutRestoresTheTimeTheBattleBeganWithAndTheNextDefeatSlowsItOnce(string exit)
    {
        using var f = new BattleHudFixture();
        for (var battle = 0; battle < 2; battle++)
        {
            // The scene object is kept, not its name: a retry opens a scene with the same name,
            // and only the instance tells the two apart.
            var before = f.Game.World.Scenes.ActiveScene;
            var leaves = Leave(f, exit);
            // Time must be normal as soon as the button is handled, before the next scene has
            // loaded.
            Assert.Equal(1f, Time.TimeScale);
            Assert.Equal(Step, Time.FixedDeltaTime, 6);
            if (!leaves) continue;
            // The loading screen is also a new scene, so the wait goes on until the lobby or the
            // level is open and nothing is loading.
            Assert.True(f.Host.RunUntil(() => f.Game.World.Scenes.ActiveScene != before && !f.Game.World.Scenes.IsLoading
                && f.Scene is "Lobby" or BattleHudFixture.Level, 300));
            Assert.Equal(Step, Time.FixedDeltaTime, 6);
            // From the lobby the next battle must be opened by hand; after a retry or a next level
            // it is already there and just needs its first frames.
            if (f.Scene == "Lobby") f.OpenLevel();
            else f.Host.Frame(2);
        }
        f.KillHero();
        Assert.Equal(0.05f, Time.TimeScale);
        // The step must be 0.02 * 0.05 = 0.001. Had an earlier slowdown stayed in force, scaling
        // it again would give a smaller value.
        Assert.Equal(Step * 0.05f, Time.FixedDeltaTime, 6);
    }

    /// <summary>
    /// Performs one exit and returns whether it changes the scene. False comes back for "next level
    /// here" alone, where the battle goes on in the same scene and waiting for a new one would time
    /// out.
    /// </summary>
    private static bool Leave(BattleHudFixture f, string exit)
    {
        switch (exit)
        {
            case "pause menu":
                f.Host.TapButton("PauseButton");
                f.Host.TapButton("Menu");
                return true;
            case "defeat retry":
            case "defeat menu":
                f.KillHero();
                // The defeat panel opens at once, so its button can be tapped without the wait the
                // victory exits need.
                f.Host.TapButton(exit == "defeat retry" ? "Retry" : "Menu");
                return true;
            case "pause menu after defeat":
                // Not reachable by tap or key any more; the panel's menu must still leave with normal time.
                f.KillHero();
                // The button and the panel are called directly, which bypasses the input that the
                // defeat panel blocks.
                f.PauseButton.Click();
                f.Find<PausePanel>("PausePanel").OnMenuClick();
                return true;
            case "victory menu":
                f.Loop.EndWave(f.ThisWave);
                f.Host.RunSeconds(1.1f);
                f.Host.TapButton("Menu");
                return true;
            // Takes both "next level" exits, and would also take an unknown name. The next wave is
            // set after the win and before the tap; its scene name decides whether the battle
            // stays here or loads.
            default:
                f.Loop.EndWave(f.ThisWave);
                f.Loop.PreparingNextWave(new Wave { SceneName = exit == "next level here" ? "LevelVillage" : "LevelSnow" });
                f.Host.RunSeconds(1.1f);
                f.Host.TapButton("NextLevel");
                return exit != "next level here";
        }
    }

    [Fact]
    public void ThePauseMenuOpensTheLobbyAtNormalSpeed()
    {
        using var f = new BattleHudFixture();
        f.Host.TapButton("PauseButton");
        f.Host.TapButton("Menu");
        Assert.True(f.RunUntilScene("Lobby"));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(Step, Time.FixedDeltaTime);
    }

    /// <summary>
    /// The three rows are a score above the stored best, equal to it and below it. An equal score
    /// is not a new best.
    /// </summary>
    [Theory]
    [InlineData(500, 600, true)]
    [InlineData(500, 500, false)]
    [InlineData(700, 600, false)]
    public void AWinSlowsTheGameAndShowsTheStatisticsOneRealSecondLater(int best, int battleScore, bool beaten)
    {
        using var f = new BattleHudFixture(u => { u.Score = best; u.Money = 40; });
        f.Score(battleScore);
        f.Money.CoinceChange();
        // The log is counted before the win, so that the saves made while setting up are not
        // included.
        var saves = f.Game.World.Log.Count("Saving players progress!");

        f.Loop.EndWave(f.ThisWave);

        Assert.Equal(0.3f, Time.TimeScale);
        Assert.Equal(Step * 0.3f, Time.FixedDeltaTime, 6);
        Assert.False(f.PauseButton.Interactable);
        var stats = f.Find("VictoryPanel/Stats");
        // Game time is noted to prove that the delay runs on real time: 1.05 real seconds at scale
        // 0.3 are 0.315 game seconds, inside the range checked below. A delay in game time would
        // need more than three real seconds.
        var gameStart = f.Game.World.Clock.Time;
        f.Host.RunSeconds(0.95f);
        Assert.False(stats.ActiveSelf);
        f.Host.RunSeconds(0.1f);
        Assert.True(stats.ActiveSelf);
        Assert.InRange(f.Game.World.Clock.Time - gameStart, 0.3, 0.33);
        // 40 stored coins and the one picked up in battle.
        Assert.Equal("41", f.Text("VictoryPanel/Stats/Card/CoinsRow/Value"));
        Assert.Equal("+1", f.Text("VictoryPanel/Stats/Card/CoinsRow/Earned"));
        Assert.Equal(battleScore.ToString(), f.Text("VictoryPanel/Stats/Card/ScoreRow/Value"));
        Assert.Equal(beaten, f.Find("VictoryPanel/Stats/Card/NewBest").ActiveSelf);
        var user = Core.PlayerSave.GetUser();
        Assert.Equal(beaten ? battleScore : best, user.Score);
        // The battle loop's own save, the new best score's, and the panel's.
        Assert.Equal(saves + (beaten ? 3 : 2), f.Game.World.Log.Count("Saving players progress!"));
        // Reads the record from disk, since the user object in memory would be right even if
        // nothing had been written.
        Assert.Contains($"\"Score\":{user.Score}", File.ReadAllText(f.Game.RecordPath));
        Assert.Contains("\"LevelsComplited\":1", File.ReadAllText(f.Game.RecordPath));
    }

    /// <summary>
    /// Staying in the same scene means nothing is rebuilt by loading, so score, panel, pause button
    /// and time must each be reset by hand while the coin total carries over.
    /// </summary>
    [Fact]
    public void TheNextLevelInTheSameSceneStartsAWaveWithTheScoreAtZeroAndTheCoinsKept()
    {
        using var f = new BattleHudFixture();
        f.Score(120);
        f.Money.CoinceChange();
        var coins = f.Money.coins;
        var starts = 0;
        // Subscribed after the battle has begun, so the count holds just the wave started by the
        // button.
        f.Loop.OnStartWave += () => starts++;
        f.Loop.EndWave(f.ThisWave);
        f.Loop.PreparingNextWave(new Wave { SceneName = "LevelVillage" });
        f.Host.RunSeconds(1.1f);

        f.Host.TapButton("NextLevel");

        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(Step, Time.FixedDeltaTime, 6);
        Assert.Equal(1, starts);
        Assert.False(f.Find("VictoryPanel/Stats").ActiveSelf);
        Assert.Equal("0", f.Text("TopBar/ScorePanel/Score"));
        Assert.Equal(coins, f.Money.coins);
        // The next battle's panel counts only its own coins.
        Assert.Equal(0, f.Money.EarnedThisBattle);
        Assert.True(f.PauseButton.Interactable);
        // A few more frames would reveal a scene change that had been started by mistake.
        f.Host.Frame(5);
        Assert.Equal(BattleHudFixture.Level, f.Scene);
    }

    /// <summary>
    /// The prepared wave names another scene than the open one, which makes the button go through a
    /// load instead of starting a wave in place.
    /// </summary>
    [Fact]
    public void TheNextLevelInAnotherSceneGoesThroughTheLoadingScreen()
    {
        using var f = new BattleHudFixture();
        f.Loop.EndWave(f.ThisWave);
        f.Loop.PreparingNextWave(new Wave { SceneName = "LevelSnow" });
        f.Host.RunSeconds(1.1f);
        var loaded = new List<string>();
        // Subscribed after the level is open, so the list holds just the loads the button causes.
        Core.SceneManager.OnSceneLoaded += (s, _) => loaded.Add(s.Name);

        f.Host.TapButton("NextLevel");
        // A second press while the panel waits for the scene change loads nothing more.
        Assert.False(f.Find<UIButton>("VictoryPanel/Stats/Card/NextLevel").Interactable);

        Assert.Equal(1f, Time.TimeScale);
        Assert.True(f.Host.RunUntil(() => loaded.Count == 2, 120));
        // The battle opened is LevelVillage although the prepared wave names LevelSnow: the
        // fixture's wave config holds a single wave, the village one.
        Assert.Equal(new[] { "LoadingScreen", BattleHudFixture.Level }, loaded);
    }

    [Fact]
    public void TheVictoryMenuOpensTheLobbyWithTimeRestored()
    {
        using var f = new BattleHudFixture();
        f.Loop.EndWave(f.ThisWave);
        f.Host.RunSeconds(1.1f);
        f.Host.TapButton("Menu");
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(Step, Time.FixedDeltaTime, 6);
        Assert.True(f.RunUntilScene("Lobby"));
    }

    /// <summary>
    /// In the second row the score equals the best, so the label keeps "500" but its note stays
    /// hidden, and the stored best does not change.
    /// </summary>
    [Theory]
    [InlineData(500, 600, "NEW BEST SCORE!", 600)]
    [InlineData(500, 500, "500", 500)]
    public void TheHerosDeathAlmostStopsTheGameAndShowsTheStatistics(int best, int battleScore, string scoreLine, int stored)
    {
        using var f = new BattleHudFixture(u => { u.Score = best; u.Money = 73; });
        f.Score(battleScore);
        f.Money.CoinceChange();
        f.Money.CoinceChange();
        Assert.False(f.Find("DeathPanel/Stats").ActiveSelf);

        f.KillHero();

        Assert.Equal(0.05f, Time.TimeScale);
        Assert.Equal(Step * 0.05f, Time.FixedDeltaTime, 6);
        // Checked without running a frame: unlike the victory statistics, these open together with
        // the slowdown.
        Assert.True(f.Find("DeathPanel/Stats").ActiveSelf);
        // 73 stored coins and the two picked up.
        Assert.Equal("75", f.Text("DeathPanel/Stats/Card/CoinsRow/Value"));
        Assert.Equal("+2", f.Text("DeathPanel/Stats/Card/CoinsRow/Earned"));
        // The record's note keeps its text, and the number stands beside it as on the victory panel.
        Assert.Equal(scoreLine, f.Text("DeathPanel/Stats/Card/NewBest/Label"));
        Assert.Equal(scoreLine != "500", f.Find("DeathPanel/Stats/Card/NewBest").ActiveSelf);
        Assert.Equal(battleScore.ToString(), f.Text("DeathPanel/Stats/Card/ScoreRow/Value"));
        Assert.Equal(DeathPanel.OtherStatText, f.Text("DeathPanel/Stats/Card/Other"));
        Assert.Equal(stored, Core.PlayerSave.GetUser().Score);
        if (stored != best) Assert.Contains($"\"Score\":{stored}", File.ReadAllText(f.Game.RecordPath));
        // The dead can still pause.
        Assert.True(f.PauseButton.Interactable);
    }

    /// <summary>
    /// Points are counted in batches after a short delay, so the hero can fall while some are
    /// pending. Pending points still count, later ones do not: 100 + 30 = 130, and the 50 are
    /// dropped.
    /// </summary>
    [Fact]
    public void TheDefeatPanelAndTheScoreLabelShowOneNumberWhateverFallsAroundTheHerosDeath()
    {
        using var f = new BattleHudFixture();
        f.Score(100);
        // A kill whose batch still waits when the hero falls, and one after.
        f.Points.AddPoints(30);
        f.KillHero();
        f.Points.AddPoints(50);
        // At scale 0.05 three real seconds are 0.15 game seconds, longer than the 0.1 the fixture
        // allows for a batch to be counted.
        f.Host.RunSeconds(3f);

        Assert.Equal("130", f.Text("TopBar/ScorePanel/Score"));
        Assert.Equal("130", f.Text("DeathPanel/Stats/Card/ScoreRow/Value"));
        Assert.Equal(130, f.Points.score);
    }

    /// <summary>
    /// Takes both defeat exits in turn, the second from the battle that the retry opened, so the
    /// reloaded scene must be fully playable.
    /// </summary>
    [Fact]
    public void RetryReloadsTheLevelsSceneAndTheDefeatMenuOpensTheLobby()
    {
        using var f = new BattleHudFixture();
        var first = f.Game.World.Scenes.ActiveScene;
        f.KillHero();
        f.Host.TapButton("Retry");
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(Step, Time.FixedDeltaTime, 6);
        // The reloaded scene has the same name, so a different scene object is what proves the
        // reload.
        Assert.True(f.Host.RunUntil(() => f.Game.World.Scenes.ActiveScene != first && f.Scene == BattleHudFixture.Level, 120));

        f.Host.Frame(2);
        f.KillHero();
        f.Host.TapButton("Menu");
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(f.RunUntilScene("Lobby"));
    }

    /// <summary>
    /// Follows the edge's alpha through one flash: the peak in the first frame, a partial value
    /// 0.07 seconds later, and 0 after 0.17 seconds.
    /// </summary>
    [Fact]
    public void EveryBlowOnTheHeroFlashesTheScreensEdgeBriefly()
    {
        using var f = new BattleHudFixture();
        var flash = f.Find<UIImage>("HitFlash");
        // A red edge round the screen, never a tint over the whole battlefield.
        Assert.Equal("HurtEdge", flash.Picture);
        Assert.Equal(0, flash.Color.A);
        f.HitHero();
        f.Host.Frame();
        var peak = flash.Color.A;
        Assert.True(peak > 100, $"alpha {peak}");
        f.Host.RunSeconds(0.07f);
        Assert.InRange(flash.Color.A, 1, peak - 1);
        f.Host.RunSeconds(0.1f);
        Assert.Equal(0, flash.Color.A);
        f.HitHero();
        f.Host.Frame();
        // A later blow must reach the same peak, so a finished flash leaves nothing behind that
        // weakens or strengthens the next.
        Assert.Equal(peak, flash.Color.A);
    }

    [Theory]
    // the hero's health left at the win, as a fraction of its full health
    [InlineData(1.0f)]
    [InlineData(0.5f)]
    [InlineData(0.2f)]
    public void TheVictoryPanelLightsTheStarsTheWinEarned(float healthLeft)
    {
        // The record is written before the host starts, so the game boots with the tutorial done,
        // one level completed and hero 0 bought.
        using var w = new GameWorld(seed: 3, prepareData: d => File.WriteAllText(Path.Combine(d, "User Info"),
            """{"LevelsComplited":1,"CurrentHeroId":0,"IsTutorComplited":true,"Heros":[{"Id":0,"Level":1,"IsBought":true}],"DataVersion":1,"NickName":"P","Score":0,"Money":0}"""));
        // The wave has a single enemy, so killing it wins the battle.
        var slot = new EnemySlot { prefab = w.World.Content.LoadTemplate("EnemyWalker"), TimeSpawn = 0.5f };
        slot.SetNameSpawn("PathTop");
        var config = new GlobalWaveConfig();
        config.WavePacks.Add(new WavesPack { list = [new Wave { NameWave = "Stars", SceneName = "Test", enemyLine = [slot] }] });
        // The config and the start scene must both be in place before Boot, which opens the
        // battle.
        w.World.Content.AddAsset("TestWaveConfig", config);
        LaunchOptions.StartScene = "Test";
        w.Boot("Test");
        Assert.True(w.Host.RunUntil(() => EnemyRegistry.All.Count > 0, 60 * 5));
        w.Host.Frame(5);
        var hero = Instances.FindComponent<HeroController>()!;
        var full = hero.Params!.GetMaxHp();
        // The blow takes the share that should be missing: for 0.2 left it is 80 percent of full
        // health, and for 1.0 it is a blow of zero.
        hero.ApplyAttack(full * (1 - healthLeft), false, System.Numerics.Vector3.Zero);
        EnemyRegistry.All[0].ApplyAttack(UnitController.KillingBlow, false, System.Numerics.Vector3.Zero);
        var panel = Instances.FindComponent<VictoryPanel>()!;
        Assert.True(w.Host.RunUntil(() => panel.statsPanel!.ActiveSelf, 60 * 10), $"no victory panel: {EnemyRegistry.All.Count} enemies, hero {hero.Hp}");

        // The expected stars come from the shipped rules and the health the hero really has left,
        // so new thresholds in the asset need no change here.
        var expected = w.World.Content.LoadAsset<StarRules>("CampaignStars").StarsFor(hero.Hp / full);
        Assert.True(panel.starRow!.ActiveInHierarchy);
        Assert.Equal(3, panel.starImages.Count);
        Assert.Equal(expected, panel.starImages.Count(s => s.Color == panel.starOn));
        // Stars not earned must show the off colour; together with the line above, this accounts
        // for all three images.
        Assert.Equal(3 - expected, panel.starImages.Count(s => s.Color == panel.starOff));
        // The campaign progress must record the same number that the panel shows.
        Assert.Equal(expected, CampaignProgress.Current.StarsOf(1));
    }
}
