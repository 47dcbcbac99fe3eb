using Engine.Platform;
using Game.Profile;

namespace Launch;

/// <summary>
/// --level N: the level is played on a copy of the player's profile and preferences in a folder of its
/// own, since opening it rewrites the profile's level count and a battle saves: the player's record
/// is never changed by a look at a level.
/// </summary>
public sealed class LevelLaunch : IDisposable
{
    private LevelLaunch(string folder) => DataFolder = folder;

    public string DataFolder { get; }

    /// <summary>Makes the folder and copies what the player has into it; what cannot be copied is left out (a fresh profile then).</summary>
    public static LevelLaunch Open(string playerFolder)
    {
        var scratch = Path.Combine(Path.GetTempPath(), "swipehero-level-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        foreach (var name in new[] { SaveHashes.UserInfo, KeyValueStore.FileName })
        {
            var from = Path.Combine(playerFolder, name);
            // Only a plain file of a sane size: the copy must not block on a pipe nor fill the disk.
            if (FileKind.Of(from) != PathKind.RegularFile || new FileInfo(from).Length > SaveGameAdapter.MaxRecordBytes) continue;
            try { File.Copy(from, Path.Combine(scratch, name)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return new LevelLaunch(scratch);
    }

    public void Dispose()
    {
        try { Directory.Delete(DataFolder, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
