/*
 * Records bot battles in the village and checks that the comfort settings a battle was recorded
 * with travel in the replay's header and rule its playback. The first test records with the
 * settings off, then plays the file in a second world whose own hit-stop is on. The second records
 * the same seed and scene with the settings on and shows that kills do stop the clock there;
 * without it, the zero stops counted in the first test would prove nothing.
 */
using Engine.Replay;
using Game.App.Replay;
using Game.App.Startup;
using Game.Feedback;

namespace Game.Tests.App;

public class ComfortReplayTests
{
    private const string AllOff = """
        {"Settings.Shake":"0","Settings.Flashes":"0","Settings.HitStop":"0","Settings.TextSize":"1.3","Settings.ShowFrameRate":"false"}
        """;

    [Fact]
    public void ABattleRecordedWithEveryComfortSettingOffPlaysBackMatchedWithThemOn()
    {
        ReplayFile file;
        // The preferences have to be on disk before the boot reads them, so they are written while
        // the world's data folder is prepared.
        using (var w = new GameWorld(seed: 5, prepareData: d => File.WriteAllText(Path.Combine(d, "preferences.json"), AllOff)))
        {
            LaunchOptions.Autoplay = true;
            LaunchOptions.RecordBattles = true;
            LaunchOptions.StartScene = "LevelVillage";
            w.Boot("LevelVillage");
            Assert.Equal((0f, 0f, 0f), (Comfort.Shake, Comfort.Flashes, Comfort.HitStop));
            var stop = Instances.FindComponent<HitStop>()!;
            Assert.True(w.Host.RunUntil(() => BattleRecorder.Instance?.LastFile != null, 60 * 60 * 6));
            Assert.Equal(0, stop.Stops);
            file = ReplayFile.Read(BattleRecorder.Instance!.LastFile!);
        }
        Assert.Equal(("0", "0"), (file.Header.Property(ReplayKeys.Shake), file.Header.Property(ReplayKeys.HitStop)));

        using (var w = new GameWorld(seed: 9))
        {
            LaunchOptions.Replay = file;
            w.Boot(file.Header.Scene);
            // This world's own hit-stop is at full, so a count of zero stops after the playback
            // can only come from the recorded level.
            Assert.Equal(1f, PlayerPreferences.Instance!.HitStop);
            var stop = Instances.FindComponent<HitStop>()!;
            var outcome = ReplayRun.Play(w.World, () => w.Host.Frame());
            Assert.True(outcome.Matched, outcome.Message);
            Assert.Equal(file.Frames.Count, outcome.Frames);
            // It played as recorded: no kill held the battle still, though this machine's hit-stop is on.
            Assert.Equal(0, stop.Stops);
        }
    }

    [Fact]
    public void ABattleRecordedWithThemOnHoldsOnItsKills()
    {
        using var w = new GameWorld(seed: 5);
        LaunchOptions.Autoplay = true;
        LaunchOptions.RecordBattles = true;
        LaunchOptions.StartScene = "LevelVillage";
        w.Boot("LevelVillage");
        var stop = Instances.FindComponent<HitStop>()!;
        Assert.True(w.Host.RunUntil(() => BattleRecorder.Instance?.LastFile != null, 60 * 60 * 6));
        Assert.True(stop.Stops > 0);
        var header = ReplayFile.Read(BattleRecorder.Instance!.LastFile!).Header;
        Assert.Equal(("1", "1"), (header.Property(ReplayKeys.Shake), header.Property(ReplayKeys.HitStop)));
    }
}
