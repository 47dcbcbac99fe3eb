/*
 * Makes saves fail in a running game and checks what the player sees and what still reaches the
 * disk. FailSaves swaps the save adapter of the shared Core.PlayerSave for one over FillingDisk,
 * so later profile saves throw until Full is cleared. The preferences store is blocked separately,
 * by a folder in its file's place. The tests then run frames and read the notice's Strip, which is
 * active while a failure stands, in the lobby and on the end panels. The last test covers the
 * battle recorder, which must leave no files behind while the profile can't be saved.
 */
using Engine.Platform;
using Engine.Replay;
using Engine.UI;
using Game.Tests.Hud;

namespace Game.Tests.Profile;

/// <summary>A disk that fills up: the player is told, and nothing else takes the space the record needs.</summary>
public class SaveFailureTests
{
    private const string Notice = "Progress could not be saved: No space left on device";

    /// <summary>Writes fail while <see cref="Full"/> is set, as on a full disk.</summary>
    private sealed class FillingDisk : SaveFiles
    {
        public bool Full = true;

        public override void Write(string path, string text)
        {
            // Throwing before the base call leaves the existing record untouched. The message
            // carries a path after the reason, and the expected Notice ends at the reason, so the
            // path must not reach the player.
            if (Full) throw new IOException($"No space left on device : '{path}.1234.tmp'");
            base.Write(path, text);
        }
    }

    /// <summary>
    /// Call this once the game has set up Core.PlayerSave. The disk starts full; keep the returned
    /// object if the test needs to free it.
    /// </summary>
    private static FillingDisk FailSaves(string dataDir)
    {
        var disk = new FillingDisk();
        Core.PlayerSave.SaveAdapter = new SaveGameAdapter(dataDir, disk);
        return disk;
    }

    private static SceneObject Strip(SceneObject notice) => notice.FindChild("Strip")!;
    private static string Text(SceneObject notice) => notice.FindChild("Strip/Text")!.GetComponent<UIText>()!.Text ?? "";

    [Fact]
    public void TheLobbyShowsTheNoticeUntilASaveWorksAgain()
    {
        using var w = new GameWorld();
        w.Boot();
        var notice = Instances.FindByName("SaveNoticeCanvas")!.FindChild("UnderNextLevel/SaveNotice")!;
        w.Host.Frame();
        Assert.False(Strip(notice).ActiveSelf);

        var disk = FailSaves(w.DataDir);
        Core.PlayerSave.GetUser().AddMoney(10);
        Core.PlayerSave.SaveUser();
        w.Host.Frame();
        Assert.True(Strip(notice).ActiveSelf);
        Assert.Equal(Notice, Text(notice));

        disk.Full = false;
        Core.PlayerSave.SaveUser();
        w.Host.Frame();
        Assert.False(Strip(notice).ActiveSelf);
        // The 10 added while saving failed stayed in memory and went out with the next good save:
        // 200 + 10 = 210.
        Assert.Equal(210, ProfileJson.Read(File.ReadAllText(w.RecordPath))!.Money);
    }

    [Fact]
    public void APreferencesStoreThatCannotBeSavedSaysSoInOneLineAndTheNoticeAndTheChestBarStillFills()
    {
        using var w = new GameWorld();
        w.Boot();
        var notice = Instances.FindByName("SaveNoticeCanvas")!.FindChild("UnderNextLevel/SaveNotice")!;
        // A folder where the store's file goes: every write of it fails, as on a full disk.
        var store = Path.Combine(w.DataDir, KeyValueStore.FileName);
        if (File.Exists(store)) File.Delete(store);
        Directory.CreateDirectory(store);
        var chest = Instances.FindComponent<AddProgress>()!;
        var before = chest.Value;
        // Three clicks against the blocked store must still fill the bar but leave a single log
        // line, so repeated failures aren't reported again.
        for (var i = 0; i < 3; i++) chest.Click();
        w.Host.Frame();

        Assert.True(chest.Value > before);
        Assert.True(Strip(notice).ActiveSelf);
        Assert.StartsWith(SaveNotice.SettingsNoticePrefix, Text(notice));
        Assert.Single(w.World.Log.Lines, l => l.Contains($"{KeyValueStore.FileName} can't be saved", StringComparison.Ordinal));
        Assert.Null(w.World.FatalError);

        // With the folder gone the path is free, so the next click can write the file, which
        // clears the notice. The value is looked up in invariant round-trip form, so the machine's
        // culture doesn't matter.
        Directory.Delete(store);
        chest.Click();
        w.Host.Frame();
        Assert.False(Strip(notice).ActiveSelf);
        Assert.Contains(chest.Value.ToString("R", System.Globalization.CultureInfo.InvariantCulture), File.ReadAllText(store));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheEndPanelsShowTheNoticeWhenTheBattlesSaveFailed(bool won)
    {
        using var f = new BattleHudFixture(u => u.Score = 10);
        // Saving must break before the battle ends, because the save made at its end is the one
        // that has to fail.
        FailSaves(f.Game.DataDir);
        f.Score(50);
        if (won) f.Loop.EndWave(f.ThisWave);
        else f.KillHero();
        f.Host.RunSeconds(1.2f);

        var panel = f.Find((won ? "VictoryPanel" : "DeathPanel") + "/Stats");
        Assert.True(panel.ActiveSelf);
        var notice = panel.FindChild("SaveNotice")!;
        // ActiveInHierarchy also needs each parent to be active, so a strip switched on inside a
        // hidden panel would not pass.
        Assert.True(Strip(notice).ActiveInHierarchy);
        Assert.Equal(Notice, Text(notice));
    }

    [Fact]
    public void NoReplayIsWrittenWhileSavesFailAndUnfinishedOnesGoAtStart()
    {
        // The unfinished recording is planted before the world starts, so that start-up finds it
        // and clears it away.
        using var w = new GameWorld(prepareData: d =>
        {
            Directory.CreateDirectory(Path.Combine(d, BattleRecorder.FolderName));
            File.WriteAllBytes(Path.Combine(d, BattleRecorder.FolderName, "20260101-000000-000-LevelVillage.replay.tmp"), new byte[4096]);
        });
        var folder = Path.Combine(w.DataDir, BattleRecorder.FolderName);
        // These options are set before Boot, and the IsRecording check below confirms that a
        // recording is running; without one, the empty folder at the end would prove nothing.
        LaunchOptions.RecordBattles = true;
        LaunchOptions.StartScene = "LevelVillage";
        w.Boot("LevelVillage");
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        Assert.True(BattleRecorder.Instance!.IsRecording);

        FailSaves(w.DataDir);
        // This failed save comes before Quit, so the profile is already known to be unsavable when
        // the recording ends. The folder must then hold neither a finished replay nor a temporary
        // one.
        Core.PlayerSave.SaveUser();
        w.Host.Frame(30);
        w.Host.Quit();

        Assert.Empty(Directory.GetFiles(folder));
        Assert.Contains(w.World.Log.Lines, l => l.StartsWith("Replay: not written while the profile cannot be saved"));
    }
}
