using Engine.Platform;

namespace Launch;

/// <summary>
/// One game per data folder: an exclusive lock on a file in it, held for the whole run. The operating
/// system drops the lock when the process ends in any way, so a crash or a kill never leaves it stuck.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = Game.App.Files.DataFiles.Lock;
    public const int InUseExitCode = 1;

    // What the runtime reports for a lock held by another process (ERROR_SHARING_VIOLATION).
    private const int SharingViolation = unchecked((int)0x80070020);

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>The lock on <paramref name="folder"/>, or null with <paramref name="problem"/> saying why not.</summary>
    public static DataFolderLock? TryTake(string folder, out string? problem)
    {
        problem = null;
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            // A pipe or a device in its place would block or misbehave on open.
            var kind = FileKind.Of(path);
            if (kind is not (PathKind.Missing or PathKind.RegularFile))
            {
                problem = $"the lock file {path} is not a regular file; remove it";
                return null;
            }
            // FileShare.None is an exclusive advisory lock (flock) on Unix and a sharing lock on Windows.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (e.HResult == SharingViolation || e.Message.Contains("used by another process", StringComparison.Ordinal))
        {
            problem = $"another copy of the game is using {folder}";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the data folder {folder} cannot be locked: {e.Message}";
            return null;
        }
    }

    public void Dispose() => _stream.Dispose();
}
