/*
 * Checks the note that lets a later start skip the content check. Store writes the stamp into the
 * data folder, and Matches says whether the stamp found there equals the current one. Whatever
 * else lies at that path, be it other text, a folder, a pipe or a huge file, may only cause the
 * check to run again, never stop or stall the start.
 */
using Engine.Content;
using Engine.Hosting;
using Engine.Loop;

namespace Launch.Tests;

public class ContentCheckStampTests
{
    [Fact]
    public void OnlyTheStampOfThisBuildAndContentSkipsTheCheckAndAFolderThatCannotTakeItCostsOnlyTheSkip()
    {
        var data = Path.Combine(Path.GetTempPath(), "launch-stamp-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(new WorldOptions
            {
                DataDirectory = data, ContentDirectory = ContentPaths.FindContentDirectory(), LogFile = false,
                TypeAssemblies = [typeof(Game.App.Startup.Core).Assembly],
            });
            var world = host.World;
            var stamp = ContentCheckStamp.Current(world);
            var file = Path.Combine(data, ContentCheckStamp.FileName);

            Assert.False(ContentCheckStamp.Matches(world, stamp));
            ContentCheckStamp.Store(world, stamp);
            Assert.True(ContentCheckStamp.Matches(world, stamp));
            Assert.False(ContentCheckStamp.Matches(world, stamp + " other content"));

            // The second text begins with the right stamp, so a comparison of the beginning alone
            // would wrongly accept it.
            foreach (var written in new[] { "garbage", stamp + "\n" + new string('x', 5000) })
            {
                File.WriteAllText(file, written);
                Assert.False(ContentCheckStamp.Matches(world, stamp));
            }

            File.Delete(file);
            // A folder in the file's place makes the write fail. Store must log that and return,
            // not throw.
            Directory.CreateDirectory(file);
            ContentCheckStamp.Store(world, stamp);
            Assert.False(ContentCheckStamp.Matches(world, stamp));
            Assert.Contains(world.Log.Lines, l => l.StartsWith("Content check: could not note that it passed", StringComparison.Ordinal));
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("link to /dev/zero")]
    [InlineData("100 MB")]
    public async Task AStampThatIsNoFileIsNotWaitedOnAndOnlyMeansTheCheckRunsAgain(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = Directory.CreateTempSubdirectory("launch-stamp-hostile-").FullName;
        var file = Path.Combine(data, ContentCheckStamp.FileName);
        switch (kind)
        {
            case "fifo":
                // Opening a pipe for reading blocks until someone opens it for writing, and here
                // nobody does.
                using (var p = System.Diagnostics.Process.Start("mkfifo", file)) Assert.True(p.WaitForExit(5000));
                break;
            case "link to /dev/zero": File.CreateSymbolicLink(file, "/dev/zero"); break;
            default:
                // 100L << 20 is 104857600 bytes; setting the length gives the file its size
                // without writing the data.
                using (var s = File.Create(file)) s.SetLength(100L << 20);
                break;
        }
        try
        {
            using var host = new HeadlessHost(new WorldOptions
            {
                DataDirectory = data, ContentDirectory = ContentPaths.FindContentDirectory(), LogFile = false,
                TypeAssemblies = [typeof(Game.App.Startup.Core).Assembly],
            });
            var stamp = ContentCheckStamp.Current(host.World);
            // Counts all threads, since Matches runs on a pool thread below. The limit of 16 MiB
            // shows that the 100 MB file was not read whole.
            var allocated = GC.GetTotalAllocatedBytes();
            var matches = Task.Run(() => ContentCheckStamp.Matches(host.World, stamp));
            // Raced against a delay, because awaiting a blocked Matches directly would hang the
            // test run instead of failing it.
            Assert.True(await Task.WhenAny(matches, Task.Delay(TimeSpan.FromSeconds(30))) == matches, $"a {kind} held the start up");
            Assert.False(await matches);
            Assert.True(GC.GetTotalAllocatedBytes() - allocated < 16 << 20);
            // Store has to replace what stands there with an ordinary file: writing into the pipe
            // or through the link would leave nothing to match.
            ContentCheckStamp.Store(host.World, stamp);
            Assert.True(ContentCheckStamp.Matches(host.World, stamp));
        }
        finally { Directory.Delete(data, true); }
    }
}
