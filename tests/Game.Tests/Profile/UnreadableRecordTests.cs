/*
 * Starts a game world over a data folder holding an unusable profile record and checks where that
 * record ends up. Most cases plant bytes, a folder, a link or a pipe through prepareData and load
 * through LoadWithin, so a read that blocks shows as a failure. Two cases hand a SaveGameAdapter
 * the FailingFiles seam, because a read error or a refused rename cannot be planted as file
 * content. The last case covers temporary files left behind by an interrupted save.
 */
using System.Runtime.InteropServices;
using System.Text;
using Engine.Platform;

namespace Game.Tests.Profile;

/// <summary>Records the game cannot read never cost the player them: they are kept aside, or left alone.</summary>
public class UnreadableRecordTests
{
    /// <summary>
    /// Name of the record inside the data folder. Kept-aside copies use it as their prefix, and
    /// temporary files use it with a dot in front.
    /// </summary>
    private const string Record = "User Info";

    /// <summary>Disk failures on demand: a read error, or a rename that is refused.</summary>
    private sealed class FailingFiles(string? readError = null, string? moveError = null) : SaveFiles
    {
        /// <summary>
        /// A null message leaves the real call in place, so a test can break reading alone or
        /// renaming alone while the other still works.
        /// </summary>
        public override CappedFileRead Read(string path, int maxBytes) =>
            readError != null ? CappedFileRead.Unreadable(readError) : base.Read(path, maxBytes);

        public override void Move(string from, string to)
        {
            // Throws before the base call, so the refused rename leaves the folder untouched.
            if (moveError != null) throw new IOException(moveError);
            base.Move(from, to);
        }
    }

    /// <summary>
    /// Creates a named pipe in the file system; 0 means success. The path is passed as UTF-8 bytes,
    /// as libc expects on Linux.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    private static PlayerSave NewSave(GameWorld w) => new(w.World.Content.LoadAsset<PlayerConfigs>("PlayerDefaultConfigs"));

    /// <summary>Loads on another thread, so a read that blocks fails the test instead of hanging it.</summary>
    private static PlayerSave LoadWithin(GameWorld w)
    {
        // Opening a pipe for reading waits until somebody opens it for writing, and no test does.
        // On this thread that wait would stop the whole run.
        var load = Task.Run(() => NewSave(w));
        Assert.True(load.Wait(TimeSpan.FromSeconds(10)), "loading the profile blocked");
        return load.Result;
    }

    public static TheoryData<string> Undecodable => new() { "lone surrogate", "invalid UTF-8", "over 1 MiB" };

    /// <summary>
    /// Each kind fails differently. The first is plain ASCII whose escape names half a surrogate
    /// pair, the second holds 0xFF and 0xFE, which never occur in UTF-8, and the last has a name of
    /// MaxRecordBytes characters, so the 15 bytes around it push the record over the limit.
    /// </summary>
    private static byte[] Bytes(string kind) => kind switch
    {
        "lone surrogate" => Encoding.ASCII.GetBytes("""{"NickName":"\ud800","Money":9}"""),
        "invalid UTF-8" => [.. Encoding.ASCII.GetBytes("""{"NickName":" """), 0xFF, 0xFE, .. Encoding.ASCII.GetBytes("\"}")],
        _ => Encoding.ASCII.GetBytes("{\"NickName\":\"" + new string('a', SaveGameAdapter.MaxRecordBytes) + "\"}"),
    };

    [Theory]
    [MemberData(nameof(Undecodable))]
    public void ARecordTheReaderCannotDecodeIsKeptAsideWhole(string kind)
    {
        var bytes = Bytes(kind);
        using var w = new GameWorld(prepareData: d => File.WriteAllBytes(Path.Combine(d, Record), bytes));
        var save = LoadWithin(w);
        // The values are the defaults. The lone-surrogate record says Money 9, so 200 shows that
        // nothing was salvaged from it.
        Assert.Equal(("Player", 200), (save.GetUser().NickName, save.GetUser().Money));
        var copy = Assert.Single(Directory.GetFiles(w.DataDir, Record + ".unreadable-*"));
        Assert.Equal(bytes, File.ReadAllBytes(copy));
        // The length bound keeps the record's content out of the log, which matters for the kind
        // that is over the size limit.
        Assert.Contains(w.World.Log.Lines, l => l.Contains(Path.GetFileName(copy)) && l.Length < 500);
        // A new save must write a fresh record under the normal name and leave the kept copy byte
        // for byte as it was.
        save.SaveUser();
        Assert.Contains("\"NickName\":\"Player\"", File.ReadAllText(w.RecordPath));
        Assert.Equal(bytes, File.ReadAllBytes(copy));
    }

    [Fact]
    public void AnEarlierKeptAsideRecordOfTheSameSecondIsNotOverwritten()
    {
        var bytes = Bytes("invalid UTF-8");
        var earlier = new List<string>();
        using var w = new GameWorld(prepareData: d =>
        {
            File.WriteAllBytes(Path.Combine(d, Record), bytes);
            // Names already taken for this second and the next few (a slow start), by files and by folders.
            var now = DateTime.Now;
            // Six stamps cover the current second and the five after it, so the load meets a taken
            // name as long as it happens within that span.
            for (var i = 0; i < 6; i++)
            {
                var at = now.AddSeconds(i).ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
                var name = Path.Combine(d, $"{Record}.unreadable-{at}");
                // Offsets 1, 3 and 5 become folders, 0, 2 and 4 files. A search for a free name
                // that looked only at files would miss the folders.
                if (i % 2 == 1) Directory.CreateDirectory(name);
                else File.WriteAllText(name, "earlier");
                earlier.Add(name);
            }
        });
        LoadWithin(w);
        for (var i = 0; i < earlier.Count; i++)
            Assert.True(i % 2 == 1 ? Directory.Exists(earlier[i]) : File.ReadAllText(earlier[i]) == "earlier", earlier[i]);
        // GetFiles does not list folders, and Except removes the planted files, so only the new
        // copy is left.
        var copy = Assert.Single(Directory.GetFiles(w.DataDir, Record + ".unreadable-*").Except(earlier));
        // The stamp alone ends in a dash and six digits, so this ending can only be the counter
        // added when the plain name is taken.
        Assert.EndsWith("-2", copy);
        Assert.Equal(bytes, File.ReadAllBytes(copy));
    }

    public static TheoryData<string> NotAFile => new() { "dangling link", "folder", "link to a folder", "pipe" };

    [Theory]
    [MemberData(nameof(NotAFile))]
    public void AnEntryThatCannotBeReadIsRenamedAsideAndStartUpGoesOn(string kind)
    {
        using var w = new GameWorld(prepareData: d =>
        {
            var path = Path.Combine(d, Record);
            switch (kind)
            {
                case "dangling link": File.CreateSymbolicLink(path, Path.Combine(d, "gone")); break;
                // The inner folder makes the entry non-empty and gives the test something to
                // recognise after the rename.
                case "folder": Directory.CreateDirectory(Path.Combine(path, "inside")); break;
                case "link to a folder":
                    Directory.CreateDirectory(Path.Combine(d, "elsewhere", "inside"));
                    Directory.CreateSymbolicLink(path, Path.Combine(d, "elsewhere"));
                    break;
                // 0x1A4 is octal 644: the owner may read and write, others may read.
                default: Assert.Equal(0, mkfifo(path, 0x1A4)); break;
            }
        });
        var save = LoadWithin(w);
        Assert.Equal("Player", save.GetUser().NickName);
        // Lists entries of every type, since what was kept may be a folder, a link or a pipe.
        var kept = Assert.Single(Directory.GetFileSystemEntries(w.DataDir, Record + ".unreadable-*"));
        // LinkTarget reads the link itself, so this shows that the link was renamed as it stood
        // and not followed.
        if (kind == "dangling link") Assert.Equal(Path.Combine(w.DataDir, "gone"), new FileInfo(kept).LinkTarget);
        if (kind is "folder" or "link to a folder") Assert.True(Directory.Exists(Path.Combine(kept, "inside")));
        if (kind == "link to a folder") Assert.Equal(Path.Combine(w.DataDir, "elsewhere"), new FileInfo(kept).LinkTarget);
        Assert.Contains(w.World.Log.Lines, l => l.Contains("cannot be read") && l.Contains(Path.GetFileName(kept)));
        save.SaveUser();
        Assert.Contains("\"NickName\":\"Player\"", File.ReadAllText(w.RecordPath));
    }

    [Fact]
    public void AReadErrorKeepsTheRecordAsideLikeABrokenOne()
    {
        using var w = new GameWorld(prepareData: d => File.WriteAllText(Path.Combine(d, Record), "{\"Money\":77}"));
        // Only reading fails here. The rename goes to the real disk, so the intact record can
        // still be moved aside.
        var adapter = new SaveGameAdapter(w.DataDir, new FailingFiles(readError: "Input/output error"));
        Assert.Null(adapter.GetUser());
        var copy = Assert.Single(Directory.GetFiles(w.DataDir, Record + ".unreadable-*"));
        Assert.Equal("{\"Money\":77}", File.ReadAllText(copy));
        Assert.Contains(w.World.Log.Lines, l => l.Contains("Input/output error") && l.Contains(Path.GetFileName(copy)));
    }

    [Fact]
    public void ARecordThatCanBeNeitherReadNorMovedIsNeverSavedOver()
    {
        // The closing brace is missing, so the real read succeeds and parsing is what rejects the
        // record.
        using var w = new GameWorld(prepareData: d => File.WriteAllText(Path.Combine(d, Record), "{\"Money\":77"));
        var adapter = new SaveGameAdapter(w.DataDir, new FailingFiles(moveError: "Read-only file system"));
        Assert.Null(adapter.GetUser());
        Assert.True(adapter.SavingBlocked);
        // One line has to carry the path, why the record was rejected and why it could not be
        // moved.
        var line = Assert.Single(w.World.Log.Lines, l => l.Contains("cannot be read"));
        Assert.Contains(adapter.FilePath, line);
        Assert.Contains("not a valid record", line);
        Assert.Contains("Read-only file system", line);
        // With saving blocked this call must change nothing: the broken text stays, and no
        // temporary file appears beside it.
        adapter.SaveUser(new UserAdvanced("Player", 0, 200, 0, 0));
        Assert.Equal("{\"Money\":77", File.ReadAllText(w.RecordPath));
        Assert.Equal(new[] { Record }, Directory.GetFileSystemEntries(w.DataDir).Select(Path.GetFileName));
    }

    [Fact]
    public void TemporaryFilesOfAKilledSaveAreRemovedAtTheNextStart()
    {
        using var w = new GameWorld(prepareData: d =>
        {
            File.WriteAllText(Path.Combine(d, Record), "{\"Money\":12,\"Heros\":[]}");
            // The two names differ only in the middle: the numbered one is cleaned up, the one
            // with a word there is left alone.
            File.WriteAllText(Path.Combine(d, "." + Record + ".4242.tmp"), "{\"Money\":1");
            File.WriteAllText(Path.Combine(d, "." + Record + ".notes.tmp"), "not ours");
        });
        var save = NewSave(w);
        Assert.Equal(12, save.GetUser().Money);
        // Ordinal order puts the dot before the letter U, so the surviving temporary file comes
        // first.
        Assert.Equal(new[] { "." + Record + ".notes.tmp", Record },
            Directory.GetFiles(w.DataDir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Contains(w.World.Log.Lines, l => l.Contains("." + Record + ".4242.tmp"));
    }
}
