/*
 * Checks the stamp file that records a passed content check, using a headless host on the real
 * content and a temporary data folder. Current computes the stamp, Store writes it and Matches
 * compares it with the file. The steps build on each other: no file, a stored stamp, spoilt files,
 * and finally a path that can't be written.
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

            // The second text begins with the right stamp but has 5000 more characters after it,
            // so a matching beginning must not be accepted.
            foreach (var written in new[] { "garbage", stamp + "\n" + new string('x', 5000) })
            {
                File.WriteAllText(file, written);
                Assert.False(ContentCheckStamp.Matches(world, stamp));
            }

            File.Delete(file);
            // A folder with the stamp's name makes the write fail. Store must then log a line and
            // return without throwing, and the check is simply not skipped.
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
}
