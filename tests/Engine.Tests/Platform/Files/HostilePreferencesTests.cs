/*
 * Checks how the key-value store treats a preferences file it cannot use. Each test makes its own
 * temporary folder, puts a bad file or link at the store's file name, then reads or writes through
 * a store opened on that folder. Reads must come back as unset with a single logged line, and a
 * write must replace a link instead of following it. The folder is deleted in a finally block, so
 * a failed assertion leaves nothing behind.
 */
using System.Diagnostics;
using Engine.Platform;

namespace Engine.Tests.Platform;

/// <summary>A preferences file that is not one: the store starts empty, says so once naming the file, and leaves it alone.</summary>
public class HostilePreferencesTests
{
    /// <summary>
    /// Each row pairs a kind, which the test's switch turns into a file, with a fragment its log
    /// line must contain.
    /// </summary>
    public static TheoryData<string, string> HostileFiles => new()
    {
        { "fifo", "it is not a regular file" },
        { "link to /dev/zero", "not a regular file" },
        { "200 MiB", $"it is larger than {KeyValueStore.MaxBytes} bytes" },
        { "not JSON", "is not a settings file" },
        { "a JSON array", "is not a settings file" },
        { "truncated", "is not a settings file" },
    };

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void AFileThatIsNoStoreReadsAsEmptyWithOneLineNamingIt(string kind, string why)
    {
        // These two kinds need mkfifo and /dev/zero, so elsewhere their rows pass without checking
        // anything.
        if (!OperatingSystem.IsLinux() && kind is "fifo" or "link to /dev/zero") return;
        var dir = Directory.CreateTempSubdirectory("hostile-prefs-").FullName;
        var path = Path.Combine(dir, KeyValueStore.FileName);
        try
        {
            switch (kind)
            {
                // Nobody writes to this pipe, so a plain open for reading would wait forever;
                // /dev/zero below would never reach its end.
                case "fifo": Process.Start("mkfifo", path)!.WaitForExit(); break;
                case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
                case "200 MiB":
                    // Setting the length gives 200 × 1,048,576 = 209,715,200 bytes without writing
                    // any content.
                    using (var s = File.Create(path)) s.SetLength(200L << 20);
                    break;
                case "not JSON": File.WriteAllText(path, "Window.Bounds=0,0,32767,32767"); break;
                case "a JSON array": File.WriteAllText(path, """["Window.Bounds"]"""); break;
                case "truncated": File.WriteAllText(path, """{"Window.Bounds":"0,0,"""); break;
            }
            var lines = new List<string>();
            var store = new KeyValueStore(new DataFolder(dir), lines.Add);
            var watch = Stopwatch.StartNew();

            Assert.Null(store.GetString(WindowBounds.StoreKey));
            // A second read, of another key, must not log the problem again; the single-line check
            // below depends on it.
            Assert.False(store.HasKey("Settings.Volume"));

            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), $"{kind} took {watch.Elapsed}");
            var line = Assert.Single(lines);
            Assert.Contains(path, line);
            Assert.Contains(why, line);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void ValuesThatAreNotTextCountAsUnsetAndTheRestIsKept()
    {
        var dir = Directory.CreateTempSubdirectory("prefs-").FullName;
        try
        {
            // The array and the bare true are the two values counted in the log line; "0.5" is
            // quoted, so it is text and survives.
            File.WriteAllText(Path.Combine(dir, KeyValueStore.FileName), """{"Window.Bounds":[0,0,9,9],"Settings.Volume":"0.5","Settings.Fullscreen":true}""");
            var lines = new List<string>();
            var store = new KeyValueStore(new DataFolder(dir), lines.Add);

            Assert.Equal("0.5", store.GetString("Settings.Volume"));
            Assert.Null(store.GetString(WindowBounds.StoreKey));
            Assert.Null(store.GetString("Settings.Fullscreen"));
            Assert.Contains("holds 2 value(s) that are not text", Assert.Single(lines));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void ALinkToAPipeIsReplacedOnTheNextWriteNeverWrittenInto()
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = Directory.CreateTempSubdirectory("prefs-link-").FullName;
        var path = Path.Combine(dir, KeyValueStore.FileName);
        try
        {
            // A pipe of our own: a fault here must not be able to touch a device of the machine.
            var pipe = Path.Combine(dir, "pipe");
            // With no reader on the pipe, a write that followed the link would block here.
            Process.Start("mkfifo", pipe)!.WaitForExit();
            File.CreateSymbolicLink(path, pipe);
            var store = new KeyValueStore(new DataFolder(dir));
            store.SetString("Settings.Volume", "0.5");

            Assert.Null(new FileInfo(path).LinkTarget);
            Assert.Contains("0.5", File.ReadAllText(path));
            // The pipe must still be a pipe: replacing the link may not turn its target into an
            // ordinary file.
            Assert.False(CappedFile.IsRegularFile(pipe));
            Assert.True(File.Exists(pipe));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
