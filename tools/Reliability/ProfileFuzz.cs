using Engine.Hosting;
using Game.Profile;

namespace Reliability;

/// <summary>
/// Puts one record into the data folder and starts the game's save service on it. The service must not
/// throw; it either loads the record (which then writes and reads back the same) or sets the record
/// aside untouched and plays on with the fresh profile of the player defaults.
/// </summary>
public sealed class ProfileFuzz : IDisposable
{
    // The log keeps every line; a fresh host now and then keeps a long run's memory flat.
    private const int RunsPerHost = 20_000;

    private readonly string _folder;
    private readonly bool _ownsFolder;
    private HeadlessHost? _host;
    private int _runs;
    private string _fresh = "";

    public ProfileFuzz(string? folder = null)
    {
        _ownsFolder = folder == null;
        _folder = folder ?? GameHost.NewScratchFolder("fuzz");
    }

    public int Loaded { get; private set; }
    public int KeptAside { get; private set; }

    /// <summary>Null when the save service handled the input soundly; otherwise what went wrong.</summary>
    public string? Check(byte[] input)
    {
        var host = Host();
        foreach (var entry in Directory.GetFileSystemEntries(_folder)) File.Delete(entry);
        var record = Path.Combine(_folder, SaveHashes.UserInfo);
        File.WriteAllBytes(record, input);
        PlayerSave save;
        UserAdvanced user;
        try
        {
            save = new PlayerSave(GameHost.Defaults(host));
            user = save.GetUser();
            _ = user.CurrentHero;
        }
        catch (Exception e) { return "loading threw " + e; }

        var aside = Directory.GetFileSystemEntries(_folder, SaveHashes.UserInfo + ".unreadable-*");
        if (aside.Length == 0)
        {
            if (!File.Exists(record) || !File.ReadAllBytes(record).AsSpan().SequenceEqual(input)) return "a loaded record was changed on disk";
            string text;
            try { text = ProfileJson.Write(user); }
            catch (Exception e) { return "a loaded profile cannot be written: " + e; }
            var again = ProfileJson.Read(text);
            if (again == null || ProfileJson.Write(again) != text) return "a loaded profile does not read back as written: " + text;
            Loaded++;
        }
        else
        {
            if (aside.Length > 1) return "more than one copy was set aside";
            if (!File.ReadAllBytes(aside[0]).AsSpan().SequenceEqual(input)) return "the copy set aside differs from the record";
            if (File.Exists(record)) return "the record was set aside but is still in place";
            if (ProfileJson.Write(user) != _fresh) return "a record that did not load left a profile other than the fresh one";
            KeptAside++;
        }
        try { save.SaveUser(); }
        catch (Exception e) { return "saving threw " + e; }
        if (File.Exists(record) && ProfileJson.Read(File.ReadAllText(record)) is { } saved && ProfileJson.Write(saved) == ProfileJson.Write(user))
            return null;
        return "the next save did not store the profile";
    }

    private HeadlessHost Host()
    {
        if (_host != null && _runs++ < RunsPerHost) return _host;
        _host?.Dispose();
        _host = GameHost.Create(_folder);
        var d = GameHost.Defaults(_host).PlayerDefaults;
        _fresh = ProfileJson.Write(new UserAdvanced(d.DefaultName, 0, d.DefaultMoney, 0, d.DefaultHeroId));
        _runs = 1;
        return _host;
    }

    public void Dispose()
    {
        _host?.Dispose();
        if (_ownsFolder) try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
