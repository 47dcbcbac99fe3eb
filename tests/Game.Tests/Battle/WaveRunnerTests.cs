/*
 * Checks how EnemyFactory and CoreLoopGame run a wave together: when slots spawn, when a wave
 * ends, when a level is won or lost, and how the next level is picked. Make builds a small scene
 * in code around a config of given waves, sets the profile and loads the scene, handing back the
 * world and a Lab with the objects to watch. Each test then advances frames or game time, kills
 * enemies or lets them walk off their path, and reads the Lab's counters, the profile, the log or
 * the reports. Times are counted from the scene load.
 */
using System.Numerics;
using Engine.Navigation;
using Engine.UI;

namespace Game.Tests.Battle;

public class WaveRunnerTests
{
    /// <summary>
    /// The scene builder fills this on each load, so after a reload Loop, Factory and Title belong
    /// to the new scene, while Wins and Ends keep counting until a test resets them.
    /// </summary>
    private sealed class Lab
    {
        public CoreLoopGame Loop = null!;
        public EnemyFactory Factory = null!;
        public UIText Title = null!;
        public int Wins, Ends;
    }

    /// <summary>A battle scene made in code: the village's walkable area, one path, the loop, a runner with the given waves.</summary>
    private static (GameWorld, Lab) Make(params (float time, string path)[][] waves) => Make(false, 1, null, waves);

    /// <param name="runnerFirst">Builds the runner and the loop switched off, then switches the runner on first,
    /// as a scene file listing the runner before the loop does.</param>
    /// <param name="levels">The profile's completed levels (the tutorial done).</param>
    /// <param name="analytics">Receives the level reports in place of the file client.</param>
    private static (GameWorld, Lab) Make(bool runnerFirst, int levels, IAnalyticsClient? analytics, params (float time, string path)[][] waves)
    {
        var w = new GameWorld();
        // Swapped in before the scene loads, so that the first level_start already reaches it.
        if (analytics != null) AnalyticsClient.Current = analytics;
        w.Boot();
        var lab = new Lab();
        var config = new GlobalWaveConfig();
        foreach (var slots in waves)
        {
            // Named by the packs added so far: the first wave is W0, the second W1.
            var wave = new Wave { NameWave = "W" + config.WavePacks.Count };
            foreach (var (time, path) in slots)
            {
                var slot = new EnemySlot { TimeSpawn = time, prefab = w.World.Content.LoadTemplate("EnemyRunner") };
                slot.SetNameSpawn(path);
                wave.enemyLine.Add(slot);
            }
            // One wave per pack. The braces add to the list the pack already has rather than
            // replacing it.
            config.WavePacks.Add(new WavesPack { list = { wave } });
        }
        // The profile must be set before LoadNow, because the level it names decides the wave and
        // the title.
        Core.PlayerSave.GetUser().IsTutorComplited = true;
        Core.PlayerSave.GetUser().LevelsComplited = levels;
        // The builder runs on every load of WaveLab, closing over the same config and lab.
        w.World.Scenes.Register("WaveLab", world =>
        {
            world.GetSystem<NavigationSystem>().LoadArea("LevelVillage");
            TestPaths.Make("PathShort", new Vector3(8, 0, 1), new Vector3(2, 0, 0.5f));
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            var title = new SceneObject("Title");
            title.SetParent(canvas);
            lab.Title = title.AddComponent<UIText>();
            var loopObject = new SceneObject("Loop");
            var factoryObject = new SceneObject("Factory");
            // Components added to inactive objects do not come alive yet, so the order of the
            // SetActive calls below decides who starts first. Otherwise they come alive as they
            // are added, loop first, and those calls change nothing.
            if (runnerFirst)
            {
                loopObject.SetActive(false);
                factoryObject.SetActive(false);
            }
            lab.Loop = loopObject.AddComponent<CoreLoopGame>();
            lab.Loop.OnWin += () => lab.Wins++;
            lab.Loop.OnEndWave += _ => lab.Ends++;
            // The instance is filled in before it is attached, so the config and the title are
            // already there when the factory wakes.
            lab.Factory = (EnemyFactory)factoryObject.AddComponent(new EnemyFactory { wavesConfig = config, WavesValue = lab.Title });
            factoryObject.SetActive(true);
            loopObject.SetActive(true);
        });
        w.World.Scenes.LoadNow("WaveLab");
        // The caller owns the world and has to dispose it.
        return (w, lab);
    }

    [Fact]
    public void SlotsAtTwoTwoAndFiveSpawnAtTheirTimesTheSecondOneFrameLater()
    {
        var (w, lab) = Make(new[] { (2f, "PathShort"), (2f, "PathShort"), (5f, "PathShort") });
        using (w)
        {
            var start = w.World.Clock.Time;
            var spawnFrames = new List<(long frame, double time)>();
            var known = new HashSet<int>();
            for (var i = 0; i < 60 * 6; i++)
            {
                w.Host.Frame();
                // Add returns true only for a serial not met before, so each enemy is recorded on
                // the first frame it is seen.
                foreach (var e in Instances.FindComponents<EnemyController>())
                    if (known.Add(e.Serial)) spawnFrames.Add((w.World.Clock.FrameCount, w.World.Clock.Time - start));
            }
            Assert.Equal(3, spawnFrames.Count);
            Assert.InRange(spawnFrames[0].time, 1.99, 2.03);
            // Slots due at the same moment come out one per frame, so the second of the two at 2 s
            // is exactly one frame behind.
            Assert.Equal(spawnFrames[0].frame + 1, spawnFrames[1].frame);
            Assert.InRange(spawnFrames[2].time, 4.99, 5.06); // frame granularity
        }
    }

    [Fact]
    public void ASlotOnARoadTheSceneLacksIsLoggedAndSkippedAndTheRestOfTheWaveStillComes()
    {
        var (w, _) = Make(new[] { (0.5f, "PathShort"), (1f, "NoSuchRoad"), (1.5f, "PathShort") });
        using (w)
        {
            var seen = new HashSet<int>();
            for (var i = 0; i < 60 * 3; i++)
            {
                w.Host.Frame();
                foreach (var e in Instances.FindComponents<EnemyController>()) seen.Add(e.Serial);
            }
            // Serials are counted, so an enemy seen on many frames counts once. Only the two slots
            // on PathShort may yield one.
            Assert.Equal(2, seen.Count);
            Assert.Contains(w.World.Log.Lines, l => l.Contains("slot on 'NoSuchRoad' has no path or enemy"));
            Assert.DoesNotContain(w.World.Log.Lines, l => l.Contains("Exception"));
        }
    }

    [Fact]
    public void AWaveWithoutSlotsWinsAtOnceWithoutEndingAWave()
    {
        // This is one wave with no slots, not an empty list of waves: the empty array becomes the
        // single element of params.
        var (w, lab) = Make(Array.Empty<(float, string)>());
        using (w)
        {
            w.Host.Frame();
            Assert.Equal(1, lab.Wins);
            Assert.Equal(0, lab.Ends);
            // The profile keeps the 1 set by Make, so this win does not move the player on a
            // level.
            Assert.Equal(1, Core.PlayerSave.GetUser().LevelsComplited);
            w.Host.Frame(10);
            // Ten more frames show that the empty wave does not win again.
            Assert.Equal(1, lab.Wins);
        }
    }

    [Fact]
    public void TheTitleShowsTheLevelAndHidesAfterFourSecondsOfGameTimeButNotDuringPause()
    {
        // The only slot comes at 30 s, well after the title is gone, so no enemy takes part.
        var (w, lab) = Make(new[] { (30f, "PathShort") });
        using (w)
        {
            w.Host.Frame();
            Assert.Equal("Level 1", lab.Title.Text);
            Assert.True(lab.Title.Object.ActiveSelf);
            w.Host.RunGameSeconds(2f);
            w.World.Clock.TimeScale = 0;
            // Game time stands still here, so the run has to be measured with RunSeconds.
            w.Host.RunSeconds(10f);
            Assert.True(lab.Title.Object.ActiveSelf);
            w.World.Clock.TimeScale = 1;
            // 2 + 1.9 makes 3.9 s of game time, still under four. The next 0.2 s brings it to 4.1,
            // and the paused 10 s count for nothing.
            w.Host.RunGameSeconds(1.9f);
            Assert.True(lab.Title.Object.ActiveSelf);
            w.Host.RunGameSeconds(0.2f);
            Assert.False(lab.Title.Object.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)] // lost before the last slot's enemy comes
    [InlineData(2.5f)] // lost with the end check armed and one enemy still walking
    public void EnemiesThatWalkOffTheirPathsEndTheWaveOnlyWhileTheLevelIsNotLost(float loseAt)
    {
        // No target in the scene: each enemy walks to the end of its path and vanishes without dying.
        var (w, lab) = Make(new[] { (0.5f, "PathShort"), (2f, "PathShort") });
        using (w)
        {
            // A loseAt of zero stands for the run in which the level is not lost.
            var lost = loseAt > 0;
            var loses = 0;
            lab.Loop.OnLose += () => loses++;
            if (lost)
            {
                w.Host.RunGameSeconds(loseAt);
                // An enemy must still be walking at the defeat, or the rest would prove nothing
                // about enemies that leave later.
                Assert.NotNull(Instances.FindComponent<EnemyController>());
                lab.Loop.GameCompletedLose();
                // The second call must change nothing: loses is expected to be 1 at the end.
                lab.Loop.GameCompletedLose();
                Assert.True(lab.Factory.IsEndWave);
            }
            // Brings each case to 2.6 s in total: after a loss at 1 s another 1.6 s are run, after
            // one at 2.5 s only 0.1.
            w.Host.RunGameSeconds(2.6f - loseAt);
            // Every slot has spawned and the last enemy still walks: the check is armed unless the level is lost.
            Assert.NotNull(Instances.FindComponent<EnemyController>());
            // A loss has already set IsEndWave. Otherwise it must still be false, because the last
            // enemy is alive.
            Assert.Equal(lost, lab.Factory.IsEndWave);
            Assert.True(w.Host.RunUntil(() => Instances.FindComponent<EnemyController>() == null, 60 * 20));
            w.Host.Frame(3);
            // In order: ends, wins, completed levels, losses. Walking off counts like dying for
            // the end of the wave, so an unlost level goes from 1 to 2, while a lost one stays at
            // 1.
            Assert.Equal(lost ? (0, 0, 1, 1) : (1, 1, 2, 0), (lab.Ends, lab.Wins, Core.PlayerSave.GetUser().LevelsComplited, loses));
            if (!lost) Assert.Empty(lab.Factory.AliveEnemy.aliveEnemyes);
            // Nothing wins a lost level afterwards, not even a direct call.
            lab.Loop.EndWave(lab.Factory.CurrentWave!);
            lab.Loop.GameCompletedWin();
            // Unlost, EndWave adds one end and one win and GameCompletedWin adds one more win: (1,
            // 1) becomes (2, 2), then (2, 3).
            Assert.Equal(lost ? (0, 0) : (2, 3), (lab.Ends, lab.Wins));
        }
    }

    [Fact]
    public void ARunnerListedBeforeTheLoopRunsTheWavesOfItsOwnSceneOnEveryLoad()
    {
        var (w, lab) = Make(true, 1, null, new[] { (0.5f, "PathShort") });
        using (w)
        {
            for (var load = 0; load < 2; load++)
            {
                // The builder runs again and replaces the lab's objects, so a runner still holding
                // the former scene's loop would leave Ends at zero.
                if (load > 0) w.World.Scenes.LoadNow("WaveLab");
                lab.Ends = 0;
                w.Host.RunGameSeconds(1f);
                Assert.Equal("Level 1", lab.Title.Text);
                var enemy = Instances.FindComponent<EnemyController>();
                Assert.NotNull(enemy);
                enemy.ApplyAttack(1000, false, Vector3.Zero);
                w.Host.Frame(2);
                Assert.Equal(1, lab.Ends);
                // The win raised the count to 2. Putting it back makes the second load show Level
                // 1 again.
                Core.PlayerSave.GetUser().LevelsComplited = 1;
            }
            Assert.DoesNotContain(w.World.Log.Lines, l => l.Contains("Exception"));
        }
    }

    [Fact]
    public void TheLevelCursorCyclesThroughTheListWithTheTitlesAndReportsOfEachLevelAndOfADefeat()
    {
        var analytics = new Game.Tests.App.FakeAnalyticsClient();
        var one = new[] { (0.5f, "PathShort") };
        var (w, lab) = Make(false, 4, analytics, one, one, one);
        using (w)
        {
            var played = new List<string>();
            // Over three waves, level n plays wave (n - 1) mod 3: 4, 5 and 6 give W0, W1 and W2,
            // and 7 wraps round to W0.
            for (var level = 4; level <= 7; level++)
            {
                if (level > 4) lab.Loop.StartWave();
                w.Host.RunGameSeconds(1f);
                played.Add($"{lab.Factory.CurrentWave!.NameWave} {lab.Title.Text}");
                // Level 7 is left with its enemy alive, so that the defeat below is its only
                // result.
                if (level == 7) break;
                foreach (var e in Instances.FindComponents<EnemyController>()) e.ApplyAttack(1000, false, Vector3.Zero);
                w.Host.Frame(2);
            }
            lab.Loop.GameCompletedLose();

            Assert.Equal(new[] { "W0 Level 4", "W1 Level 5", "W2 Level 6", "W0 Level 7" }, played);
            // Only finish reports carry a result, so start reports come out as three words.
            var reports = analytics.Events
                .Select(e => $"{e.name} {e.parameters["level_number"]} {e.parameters["wave_name"]}{(e.parameters.TryGetValue("result", out var r) ? " " + r : "")}")
                .ToList();
            Assert.Equal(new[]
            {
                "level_start 4 W0", "level_finish 4 W0 win", "level_start 5 W1", "level_finish 5 W1 win",
                "level_start 6 W2", "level_finish 6 W2 win", "level_start 7 W0", "level_finish 7 W0 lose",
            }, reports);
        }
    }

    [Fact]
    public void AThrowingEndOfWaveListenerDoesNotEndTheWaveAgain()
    {
        var (w, lab) = Make(new[] { (0.5f, "PathShort") });
        using (w)
        {
            // Subscribed after the lab's own counter, which therefore still counts the end before
            // this one throws.
            lab.Loop.OnEndWave += _ => throw new InvalidOperationException("listener broke");
            w.Host.RunGameSeconds(1f);
            foreach (var e in Instances.FindComponents<EnemyController>()) e.ApplyAttack(1000, false, Vector3.Zero);
            // Thirty frames give the end check many chances to fire again.
            w.Host.Frame(30);
            Assert.Equal(1, lab.Ends);
            // The level still counts, from 1 to 2, despite the exception.
            Assert.Equal(2, Core.PlayerSave.GetUser().LevelsComplited);
            Assert.True(lab.Factory.IsEndWave);
        }
    }

    [Fact]
    public void KillingEveryEnemyBeforeTheLastSlotDoesNotEndTheWave()
    {
        var (w, lab) = Make(new[] { (0.5f, "PathShort"), (6f, "PathShort") });
        using (w)
        {
            w.Host.RunGameSeconds(1f);
            foreach (var e in Instances.FindComponents<EnemyController>()) e.ApplyAttack(1000, false, Vector3.Zero);
            // Now at 4 s, with no enemy left and the slot at 6 s still to come, which must hold
            // the wave open.
            w.Host.RunGameSeconds(3f);
            Assert.Equal(0, lab.Ends);
            // At 7 s the second enemy is out, and its death is the one that ends the wave.
            w.Host.RunGameSeconds(3f);
            foreach (var e in Instances.FindComponents<EnemyController>()) e.ApplyAttack(1000, false, Vector3.Zero);
            w.Host.Frame(2);
            Assert.Equal(1, lab.Ends);
        }
    }
}
