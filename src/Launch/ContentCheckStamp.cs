using Engine.Loop;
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
    public const string FileName = "content-checked.txt";

    public static string Current(World world) => GameVersion.Of(world.Content.Directory);

    public static bool Matches(World world, string current)
    {
        try
        {
            var file = world.DataFolder.PathOf(FileName);
            if (!File.Exists(file) || new FileInfo(file).Length > 4096) return false;
            return File.ReadAllText(file).Trim() == current;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public static void Store(World world, string current)
    {
        var file = world.DataFolder.PathOf(FileName);
        var temp = file + ".tmp";
        try
        {
            world.DataFolder.Ensure();
            File.WriteAllText(temp, current + "\n");
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Write($"Content check: could not note that it passed ({e.Message}); it runs again next start");
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
