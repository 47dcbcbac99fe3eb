/*
 * Loads and stores the player's profile as one file whose path is built from the folder given at
 * construction. GetUser reads and parses it, and returns null when there is no usable record; a
 * file that reads but does not parse first goes to KeepAside. SaveUser writes the whole record.
 * I/O and access errors are logged, not thrown, so the caller of SaveUser is not told of a failed
 * save.
 */
using System.Text;
using Engine;
using Engine.Platform;

namespace Game.Profile;

/// <summary>Keeps the record as the file "User Info" in the data folder: UTF-8 with a byte-order mark, plain JSON.</summary>
public sealed class SaveGameAdapter : IPlayerSaveInterface
{
    private readonly string _folder;

    public SaveGameAdapter() : this(Engine.App.DataPath) { }

    public SaveGameAdapter(string folder) => _folder = folder;

    public string FilePath => _folder + "/" + SaveHashes.UserInfo;

    public UserAdvanced? GetUser()
    {
        if (!File.Exists(FilePath))
        {
            Log.Write($"No saved profile '{SaveHashes.UserInfo}' yet: starting a new one");
            return null;
        }
        string text;
        try
        {
            text = File.ReadAllText(FilePath, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"Saved profile could not be read: {e.Message}");
            return null;
        }
        var user = ProfileJson.Read(text);
        if (user == null)
        {
            Log.Write($"Saved profile '{SaveHashes.UserInfo}' is not a valid record");
            // Once the file is moved, FilePath is free and the next load takes the path of a
            // missing profile.
            KeepAside();
        }
        return user;
    }

    public void SaveUser(UserAdvanced user)
    {
        try
        {
            AtomicFile.WriteAllText(FilePath, ProfileJson.Write(user), byteOrderMark: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"Saving the profile failed: {e.Message}");
        }
    }

    /// <summary>Moves an unreadable record out of the way so the next save cannot destroy it.</summary>
    private void KeepAside()
    {
        var kept = $"{SaveHashes.UserInfo}.unreadable-{DateTime.Now:yyyyMMdd-HHmmss}";
        var target = _folder + "/" + kept;
        // The stamp is exact only to the second, so another bad file within that second gets "-2",
        // the next "-3"; File.Move throws when its target exists.
        for (var n = 2; File.Exists(target); n++)
        {
            kept = $"{SaveHashes.UserInfo}.unreadable-{DateTime.Now:yyyyMMdd-HHmmss}-{n}";
            target = _folder + "/" + kept;
        }
        try
        {
            File.Move(FilePath, target);
            Log.Write($"The unreadable profile was kept as '{kept}'");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"The unreadable profile could not be kept aside: {e.Message}");
        }
    }
}
