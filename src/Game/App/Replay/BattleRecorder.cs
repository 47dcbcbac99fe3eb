using Engine.Objects;
using Engine.Platform;
using Engine.Replay;
using Engine.Scenes;
using Game.Battle;
using Game.Profile;

namespace Game.App.Replay;

/// <summary>
/// Records every battle: from the moment its scene opens until the scene is left or the run ends,
/// and on a crash inside it. Files go to the data folder's "replays" (the latest 20 are kept), or the
/// next battle's to the file named on the command line.
/// </summary>
public sealed class BattleRecorder : Component
{
    public const string FolderName = Game.App.Files.DataFiles.Replays;
    public const int KeptFiles = 20;

    private ReplayRecorder? _recorder;
    private BattleDigest? _digest;
    private int _levelsAtStart;
    private string? _scene;

    public static BattleRecorder? Instance { get; private set; }

    [ResetStatics]
    private static void ResetStatics() => Instance = null;

    /// <summary>The file the latest recording went to.</summary>
    public string? LastFile { get; private set; }
    public bool IsRecording => _recorder?.IsRecording == true;

    /// <summary>A battle's recording was written: its bytes.</summary>
    public event Action<byte[]>? Written;

    protected override void OnCreate()
    {
        Object.KeepAcrossScenes();
        Instance = this;
        _recorder = new ReplayRecorder(Object.World);
        _digest = new BattleDigest(Object.World);
        Object.World.Scenes.ActiveSceneChanged += OnSceneChanged;
        RemoveUnfinished(Object.World.DataFolder.PathOf(FolderName), Object.World.Log);
        // A battle already open (a recorder made while it runs) is recorded from here on.
        if (IsBattleScene(Object.World.Scenes.ActiveScene.Name)) Begin(Object.World.Scenes.ActiveScene.Name);
    }

    protected override void OnDestroyed()
    {
        Object.World.Scenes.ActiveSceneChanged -= OnSceneChanged;
        if (_recorder != null) Object.World.RemoveFrameHook(_recorder);
        if (Instance == this) Instance = null;
    }

    protected override void OnAppQuit() => End(ReplayEnd.AfterLastFrame, null);

    /// <summary>The run is ending without the quit notification (a fatal error headless): the battle so far is written out.</summary>
    public void SaveNow() => End(ReplayEnd.AfterLastFrame, null);

    /// <summary>The run is failing with <paramref name="error"/>: the battle so far is written out, this frame included.</summary>
    public void SaveAfterCrash(Exception error)
    {
        var before = LastFile;
        End(ReplayEnd.Crash, "crash: " + error.GetType().Name + ": " + error.Message);
        if (LastFile != null && LastFile != before) Startup.CrashReport.KeepReplay(LastFile);
    }

    private bool IsBattleScene(string name) => BattleScenes.IsBattleScene(Object.World.Content, name);

    private void OnSceneChanged(Scene old, Scene now)
    {
        End(ReplayEnd.BeforeThisFrame, null);
        // A watched run is someone's recording already, not a battle of this player's.
        if (IsBattleScene(now.Name) && Game.Watch.WatchSession.Active == null) Begin(now.Name);
    }

    private void Begin(string scene)
    {
        if (_recorder == null || _digest == null) return;
        var world = Object.World;
        var user = Core.PlayerSave?.GetUser();
        _levelsAtStart = user?.LevelsComplited ?? 0;
        _scene = scene;
        var header = new ReplayHeader { GameVersion = GameVersion.Of(world.Options.ContentDirectory), Scene = scene };
        if (user != null) header.Properties.Add(new(ReplayKeys.Profile, ProfileJson.Write(user)));
        // A ranked run fights with its ticket's loadout and starts its random numbers from the ticket's seed.
        var ranked = Game.Net.RankedRun.Current;
        Game.Net.RankedRun.Seed(world);
        if (ranked != null && Game.Net.RankedRun.Loadout(world) is { } loadout)
            header.Properties.Add(new(ReplayKeys.Hero, ReplayKeys.HeroRecord(loadout.HP, ranked.Level, loadout.Profile?.MaxHP ?? 0, loadout.Name)));
        else if (UserSettings.Instance?.CurrentHero is { } hero && user != null && HeroLevel(hero, user) is { } level)
            header.Properties.Add(new(ReplayKeys.Hero, ReplayKeys.HeroRecord(hero.HP, level, hero.Profile?.MaxHP ?? 0, hero.Name)));
        if (ranked != null) header.Properties.Add(new(ReplayKeys.Ticket, ranked.Id));
        header.Properties.Add(new(ReplayKeys.Level, (_levelsAtStart + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        header.Properties.Add(new(ReplayKeys.DebugKill, LaunchOptions.DebugKill ? "1" : "0"));
        header.Properties.Add(new(ReplayKeys.DebugPaths, LaunchOptions.DebugPaths ? "1" : "0"));
        header.Properties.Add(new(ReplayKeys.DebugPerks, LaunchOptions.DebugPerks ? "1" : "0"));
        header.Properties.Add(new(ReplayKeys.Endless, EndlessRun.Active ? "1" : "0"));
        header.Properties.Add(new(ReplayKeys.MapLevel, LevelChoice.Replay.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        header.Properties.Add(new(ReplayKeys.Build, BuildVersion.Text));
        header.Properties.Add(new(ReplayKeys.Shake, ReplayKeys.LevelText(Game.Feedback.Comfort.Shake)));
        header.Properties.Add(new(ReplayKeys.HitStop, ReplayKeys.LevelText(Game.Feedback.Comfort.HitStop)));
        _recorder.Begin(header, _digest);
        world.Log.Write($"Replay: recording the battle in '{scene}'");
    }

    /// <summary>The chosen hero's level in the profile, found through the catalogue by its name.</summary>
    private int? HeroLevel(CurrentHero hero, UserAdvanced user)
    {
        var list = Object.World.Content.LoadAsset<Lobby.HeroList>(BattlePlayback.HeroCatalogueAsset);
        var settings = list.HeroesList.Find(h => h.Name == hero.Name);
        if (settings != null) return user.GetHeroById(settings.Id).Level;
        Object.World.Log.Write($"Replay: the chosen hero '{LogText.Clip(hero.Name)}' is not in the catalogue; the battle is recorded without it");
        return null;
    }

    private void End(ReplayEnd how, string? reason)
    {
        if (_recorder is not { IsRecording: true }) return;
        if (reason == null && Object.World.FatalError is { } fatal) reason = "failed: " + LogText.Clip(fatal);
        reason ??= how == ReplayEnd.AfterLastFrame ? Outcome() switch { "left" => "quit", var o => o + ", then quit" } : Outcome();
        byte[]? bytes;
        int frames;
        try
        {
            bytes = _recorder.End(reason, how);
            frames = _recorder.LastFrameCount;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException)
        {
            Object.World.Log.Write($"Replay: the battle couldn't be encoded: {e.Message}");
            _recorder.Discard();
            return;
        }
        if (bytes != null) Save(bytes, frames, reason);
    }

    private string Outcome()
    {
        if (Core.PlayerSave?.GetUser() is { } user && user.LevelsComplited > _levelsAtStart) return "won";
        if (CoreLoopGame.Instance is { IsLost: true }) return "lost";
        return "left";
    }

    private void Save(byte[] bytes, int frames, string reason)
    {
        var log = Object.World.Log;
        var target = LaunchOptions.RecordFile;
        LaunchOptions.RecordFile = null;
        try
        {
            if (target == null)
            {
                // The record needs the space more than the replay does.
                if (SaveStatus.Failing)
                {
                    log.Write($"Replay: not written while the profile cannot be saved ({SaveStatus.Problem})");
                    return;
                }
                var folder = Object.World.DataFolder.PathOf(FolderName);
                Directory.CreateDirectory(folder);
                target = UniqueName(folder);
                WriteFile(target, bytes);
                KeepLatest(folder);
            }
            else
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(target));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                WriteFile(target, bytes);
            }
            LastFile = target;
            log.Write($"Replay: {frames} frames of '{_scene}' ({reason}) written to {target}, {bytes.Length} bytes");
            Written?.Invoke(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"Replay: couldn't write {target}: {e.Message}");
        }
    }

    /// <summary>A write that failed (a full disk) or was killed leaves its temporary file; it would take the space the record needs.</summary>
    public static void RemoveUnfinished(string folder, Engine.Platform.DebugLog? log)
    {
        if (!Directory.Exists(folder)) return;
        var removed = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*.tmp"))
            {
                var name = Path.GetFileName(file);
                if (!name.EndsWith(ReplayFile.Extension + ".tmp", StringComparison.Ordinal) && !Engine.Platform.AtomicFile.IsTemporary(name, ReplayFile.Extension)) continue;
                try
                {
                    File.Delete(file);
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log?.Write($"Replay: couldn't remove the unfinished {file}: {e.Message}"); }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log?.Write($"Replay: couldn't look for unfinished replays: {e.Message}"); }
        if (removed > 0) log?.Write($"Replay: removed {removed} unfinished replay file(s) from {folder}");
    }

    // Renamed into place: a link at the name (or at a temporary's) is replaced, never written through.
    private static void WriteFile(string path, byte[] bytes) => Engine.Platform.AtomicFile.WriteAllBytes(path, bytes);

    private string UniqueName(string folder)
    {
#pragma warning disable RS0030 // the recording's file name; nothing in the battle reads it
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        var path = Path.Combine(folder, $"{stamp}-{_scene}{ReplayFile.Extension}");
        for (var n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stamp}-{_scene}-{n}{ReplayFile.Extension}");
        return path;
    }

    /// <summary>Deletes all but the <see cref="KeptFiles"/> newest recordings in the folder, and any a failed write left unfinished.</summary>
    public static void KeepLatest(string folder)
    {
        RemoveUnfinished(folder, null);
        var files = new DirectoryInfo(folder).GetFiles("*" + ReplayFile.Extension);
        if (files.Length <= KeptFiles) return;
        // Oldest first by write time, then by name, so files of the same second go in the order they were made.
#pragma warning disable RS0030 // which old recordings to delete; nothing in the battle reads it
        Array.Sort(files, static (a, b) =>
        {
            var t = a.LastWriteTimeUtc.CompareTo(b.LastWriteTimeUtc);
            return t != 0 ? t : string.CompareOrdinal(a.Name, b.Name);
        });
#pragma warning restore RS0030
        for (var i = 0; i < files.Length - KeptFiles; i++)
        {
            try { files[i].Delete(); }
            catch (IOException) { }
        }
    }
}
