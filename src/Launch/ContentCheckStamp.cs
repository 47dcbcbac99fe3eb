using System.Text;
using Engine.Loop;
using Engine.Platform;
using Game.App.Replay;

namespace Launch;

/// <summary>
/// The launch's content check passes far more often than not, and reading every file costs a good part of
/// start-up. After it passes, the build and content it passed for (their hash) goes into the data folder; a
/// later start whose build and content hash the same skips the check. Anything odd about the file means the
/// check runs again: it can cost time, never a broken start.
/// </summary>
public static class ContentCheckStamp
{
    public const string FileName = Game.App.Files.DataFiles.ContentStamp;

    public static string Current(World world) => GameVersion.Of(world.Content.Directory);

    public static bool Matches(World world, string current)
    {
        var read = CappedFile.Read(world.DataFolder.PathOf(FileName), MaxBytes);
        return read.Status == CappedFileRead.Outcome.Read && Encoding.UTF8.GetString(read.Bytes!).Trim() == current;
    }

    public static void Store(World world, string current)
    {
        try
        {
            AtomicFile.WriteAllBytes(world.DataFolder.PathOf(FileName), Encoding.UTF8.GetBytes(current + "\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Write($"Content check: could not note that it passed ({e.Message}); it runs again next start");
        }
    }

    private const int MaxBytes = 4096;
}
