/*
 * Runs PlayerSave against real files in a game's data folder, with one last test for
 * KeyStoreAdapter and the key-value store. Some tests plant a record before the world starts;
 * NewSave then builds the holder that loads it or falls back to a default profile. GetUser returns
 * the held object itself, so edits to it live in memory until SaveUser writes them. The checks
 * then compare the file, the log and what is left in the folder.
 */
using System.Text;
using Engine.Hosting;

namespace Game.Tests.Profile;

public class SaveStorageTests
{
    /// <summary>
    /// The record without the byte order mark that stands before it in the file, so comparisons
    /// have to drop the mark first.
    /// </summary>
    private const string Fresh = """{"LevelsComplited":0,"CurrentHeroId":0,"IsTutorComplited":false,"Heros":[{"Id":0,"Level":1,"IsBought":true}],"DataVersion":1,"NickName":"Player","Score":0,"Money":200}""";

    private static PlayerSave NewSave(GameWorld w) => new(w.World.Content.LoadAsset<PlayerConfigs>("PlayerDefaultConfigs"));

    [Fact]
    public void FirstStartMakesADefaultProfileAndWritesNothingUntilTheFirstSave()
    {
        using var w = new GameWorld();
        var save = NewSave(w);
        var user = save.GetUser();
        Assert.Equal(("Player", 200, 0, 0, 1), (user.NickName, user.Money, user.Score, user.LevelsComplited, user.DataVersion));
        Assert.Equal(1, user.CurrentHero.Level);
        // GetUser has already run, so this shows that making the default profile does not touch
        // the disk.
        Assert.False(File.Exists(w.RecordPath));
        save.SaveUser();
        // Read as raw bytes because reading as text would silently drop the UTF-8 mark being
        // checked.
        var bytes = File.ReadAllBytes(w.RecordPath);
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[..3]);
        Assert.Equal(Fresh, Encoding.UTF8.GetString(bytes[3..]));
        Assert.Equal(1, w.World.Log.Count("Saving players progress!"));
    }

    [Fact]
    public void ASavedProfileComesBackInTheNextRun()
    {
        // Both worlds use this folder, so it must outlast the first one; the test names it and
        // deletes it itself.
        var dir = Path.Combine(Path.GetTempPath(), "save-" + Guid.NewGuid().ToString("N"));
        string written;
        using (var w = new GameWorld(dataDir: dir))
        {
            var save = NewSave(w);
            save.GetUser().NickName = "Игрок";
            save.GetUser().AddMoney(33);
            save.GetUser().UpgradeHero(4);
            save.SaveUser();
            written = ProfileJson.Write(save.GetUser());
        }
        using (var w = new GameWorld(dataDir: dir))
            Assert.Equal(written, ProfileJson.Write(NewSave(w).GetUser()));
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARecordThatIsALinkIsSavedThroughIt(bool relative)
    {
        // The target lies outside the data folder. A save that put a new file in place of the link
        // would leave the target's Money at 200.
        var elsewhere = Directory.CreateTempSubdirectory("record-target-").FullName;
        var target = Path.Combine(elsewhere, "profile.json");
        File.WriteAllText(target, Fresh);
        try
        {
            string? linkText = null;
            // The link text is noted while the world prepares its folder, because a relative path
            // depends on that folder.
            using var w = new GameWorld(prepareData: d => File.CreateSymbolicLink(Path.Combine(d, "User Info"), linkText = relative ? Path.GetRelativePath(d, target) : target));
            var save = NewSave(w);
            save.GetUser().AddMoney(5);
            save.SaveUser();

            Assert.Equal(linkText, new FileInfo(w.RecordPath).LinkTarget);
            Assert.Equal(205, ProfileJson.Read(File.ReadAllText(target))!.Money);
            // A temporary file beside the target would be just as much a leftover as one in the
            // data folder.
            Assert.Empty(Directory.GetFiles(elsewhere, "*.tmp"));
        }
        finally { Directory.Delete(elsewhere, true); }
    }

    [Theory]
    [InlineData("{")]
    [InlineData("")]
    public void AnUnreadableRecordIsKeptAsideAndAFreshProfileReplacesIt(string bad)
    {
        using var w = new GameWorld(prepareData: d => File.WriteAllText(Path.Combine(d, "User Info"), bad));
        var save = NewSave(w);
        Assert.Equal("Player", save.GetUser().NickName);
        // The aside copy must exist once the profile is loaded, before any save could overwrite
        // the bad text.
        var kept = Directory.GetFiles(w.DataDir, "User Info.unreadable-*");
        var copy = Assert.Single(kept);
        Assert.Equal(bad, File.ReadAllText(copy));
        Assert.Contains(w.World.Log.Lines, l => l.Contains(Path.GetFileName(copy)));
        save.SaveUser();
        Assert.Equal(Fresh, File.ReadAllText(w.RecordPath, Encoding.UTF8).TrimStart('\uFEFF'));
        // Checked again after saving, since the new record must not replace the copy as well.
        Assert.Equal(bad, File.ReadAllText(copy));
    }

    [Fact]
    public void SavingReplacesTheWholeFileAndLeavesNoTemporaryFiles()
    {
        // The old record is longer than the new one, so overwriting in place without cutting the
        // file would leave a tail behind.
        using var w = new GameWorld(prepareData: d => File.WriteAllText(Path.Combine(d, "User Info"), "\uFEFF" + Fresh.Replace("\"Player\"", "\"A much longer nickname than the next one\"")));
        var save = NewSave(w);
        save.GetUser().NickName = "B";
        save.SaveUser();
        Assert.Equal(Fresh.Replace("\"Player\"", "\"B\""), File.ReadAllText(w.RecordPath).TrimStart('\uFEFF'));
        Assert.Equal(new[] { "User Info" }, Directory.GetFiles(w.DataDir).Select(Path.GetFileName));
    }

    [Fact]
    public void AFailedWriteIsLoggedAndTheProfileStaysInMemory()
    {
        using var w = new GameWorld();
        var save = NewSave(w);
        // A folder with the record's name makes the write fail without touching permissions or the
        // adapter.
        Directory.CreateDirectory(w.RecordPath); // a folder where the file should go
        save.GetUser().AddMoney(5);
        save.SaveUser();
        Assert.Contains(w.World.Log.Lines, l => l.StartsWith("Saving the profile failed"));
        Assert.Equal(205, save.GetUser().Money);
        Directory.Delete(w.RecordPath);
        // With the folder gone the same holder saves 200 + 5, so the failed attempt neither lost
        // the change nor applied it twice.
        save.SaveUser();
        Assert.Contains("\"Money\":205", File.ReadAllText(w.RecordPath));
    }

    [Fact]
    public void ARecordWithoutDataVersionLoadsAndSavesWithZero()
    {
        using var w = new GameWorld(prepareData: d => File.WriteAllText(Path.Combine(d, "User Info"), """{"NickName":"old","Money":1,"Heros":[]}"""));
        var save = NewSave(w);
        // The missing version must stay 0 through loading and saving and not turn into the 1 of a
        // new profile.
        Assert.Equal(0, save.GetUser().DataVersion);
        save.SaveUser();
        Assert.Contains("\"DataVersion\":0", File.ReadAllText(w.RecordPath));
    }

    [Fact]
    public void SavingAnotherProfileWritesItButKeepsTheHeldOne()
    {
        using var w = new GameWorld();
        var save = NewSave(w);
        var held = save.GetUser();
        save.SaveUser(new UserAdvanced("other", 1, 2, 3, 4));
        Assert.Contains("\"other\"", File.ReadAllText(w.RecordPath));
        // The log line belongs to saving the held profile; passing another one writes the file
        // without it.
        Assert.Equal(0, w.World.Log.Count("Saving players progress!"));
        Assert.Same(held, save.GetUser());
        // Overwrites the other record with the held profile, which shows that the earlier call did
        // not replace it.
        save.SaveUser();
        Assert.Contains("\"Player\"", File.ReadAllText(w.RecordPath));
    }

    [Fact]
    public void TheKeyStoreAdapterKeepsTheSameText()
    {
        using var w = new GameWorld();
        var adapter = new KeyStoreAdapter();
        // An empty store gives null, not a default profile.
        Assert.Null(adapter.GetUser());
        adapter.SaveUser(new UserAdvanced("Player", 0, 200, 0, 0));
        // The stored text equals the record exactly, with no byte order mark in front as in the
        // file.
        Assert.Equal(Fresh, w.World.KeyValues.GetString("User Info"));
        Assert.Equal(200, adapter.GetUser()!.Money);
    }
}
