using System.Text;
using Engine;
using Engine.Loop;
using Engine.Platform;
using Game.App.Replay;
using Game.Lobby;

namespace Game.Profile;

/// <summary>Keeps the record as the file "User Info" in the data folder: UTF-8 with a byte-order mark, plain JSON.</summary>
public sealed class SaveGameAdapter : IPlayerSaveInterface
{
    /// <summary>Far above any real profile; a bigger file is not one of ours and is not read into memory.</summary>
    public const int MaxRecordBytes = 1 << 20;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly string _folder;
    private readonly SaveFiles _files;

    // Set when a record we could not read also could not be moved aside: it is never written over.
    private string? _keepStoredRecord;

    public SaveGameAdapter() : this(Engine.App.DataPath) { }

    public SaveGameAdapter(string folder, SaveFiles? files = null)
    {
        _folder = folder;
        _files = files ?? new SaveFiles();
    }

    public string FilePath => _folder + "/" + SaveHashes.UserInfo;

    /// <summary>True when this session must not save, because the stored record is unreadable and still in place.</summary>
    public bool SavingBlocked => _keepStoredRecord != null;

    public UserAdvanced? GetUser()
    {
        RemoveStrayTemporaries();
        var read = _files.Read(FilePath, MaxRecordBytes);
        if (read.Status == CappedFileRead.Outcome.Missing)
        {
            Log.Write($"No saved profile '{SaveHashes.UserInfo}' yet: starting a new one");
            return null;
        }
        var problem = read.Problem;
        UserAdvanced? user = null;
        if (read.Status == CappedFileRead.Outcome.Read)
        {
            var text = Decode(read.Bytes!);
            if (text == null) problem = "it is not UTF-8 text";
            else if ((user = ProfileJson.Read(text)) == null) problem = "it is not a valid record";
        }
        if (user == null) KeepAside(problem!);
        else RecordBounds.Apply(user, World.Current.Content.LoadAsset<HeroList>(BattlePlayback.HeroCatalogueAsset), SaveHashes.UserInfo);
        return user;
    }

    public void SaveUser(UserAdvanced user)
    {
        if (_keepStoredRecord != null)
        {
            SaveStatus.Failed($"the saved profile cannot be read nor moved aside ({_keepStoredRecord})");
            return;
        }
        try
        {
            _files.Write(FilePath, ProfileJson.Write(user));
            if (SaveStatus.Failing) Log.Write("Saving the profile works again");
            SaveStatus.Succeeded();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"Saving the profile failed: {e.Message}");
            SaveStatus.Failed(e.Message);
        }
    }

    private static string? Decode(byte[] bytes)
    {
        var start = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? 3 : 0;
        try { return StrictUtf8.GetString(bytes, start, bytes.Length - start); }
        catch (DecoderFallbackException) { return null; }
    }

    /// <summary>Moves an unreadable record out of the way so the next save cannot destroy it.</summary>
    private void KeepAside(string problem)
    {
#pragma warning disable RS0030 // the kept-aside record is named for the player's local time; no battle reads it
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        var kept = $"{SaveHashes.UserInfo}.unreadable-{stamp}";
        for (var n = 2; Occupied(_folder + "/" + kept); n++) kept = $"{SaveHashes.UserInfo}.unreadable-{stamp}-{n}";
        try
        {
            _files.Move(FilePath, _folder + "/" + kept);
            Log.Write($"Saved profile '{SaveHashes.UserInfo}' cannot be read ({problem}); kept it as '{kept}' and started a new profile");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _keepStoredRecord = problem;
            Log.Write($"Saved profile '{FilePath}' cannot be read ({problem}) nor moved aside ({e.Message}): " +
                      "playing with a new profile that is not saved this session, so the file stays as it is");
        }
    }

    private static bool Occupied(string path) => File.Exists(path) || Directory.Exists(path);

    /// <summary>A save killed between writing its temporary file and renaming it leaves the file behind.</summary>
    private void RemoveStrayTemporaries()
    {
        var prefix = "." + SaveHashes.UserInfo + ".";
        try
        {
            foreach (var path in _files.Files(_folder, prefix + "*.tmp").ToList())
            {
                var name = Path.GetFileName(path);
                var middle = name[prefix.Length..^".tmp".Length];
                if (middle.Length == 0 || !middle.All(char.IsAsciiDigit)) continue;
                _files.Delete(path);
                Log.Write($"Removed '{name}', left behind by a save that did not finish");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"Leftover save files could not be removed: {e.Message}");
        }
    }
}
