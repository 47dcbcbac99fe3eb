using System.Globalization;
using Engine;
using Engine.Objects;
using Engine.Platform;
using Engine.Replay;
using Game.App.Replay;

namespace Game.Net;

/// <summary>
/// Sends a finished ranked run to the leaderboard in the background, with its recording so the server can
/// play it back. A score that cannot be sent waits in a small queue in the data folder ("leaderboard-queue")
/// and goes when the server answers again, this run or a later one. It never touches the battle: it reads the
/// profile, the recording and the real clock only.
/// </summary>
public sealed class ScoreSubmitter : Component
{
    public const string QueueFolder = Game.App.Files.DataFiles.LeaderboardQueue;
    private const string ProfileExtension = ".json";
    private const string ReplayExtension = ".replay";

    private ConnectionServer? _client;
    private LeaderboardSettings _settings = new();
    private BattleRecorder? _recorder;
    private bool _sending;
    private Task<WaitingScore?>? _reading;
    private float _nextTry;
    private string? _nick;
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public static ScoreSubmitter? Instance { get; private set; }

    [ResetStatics]
    private static void ResetStatics() => Instance = null;

    /// <summary>Scores waiting to be sent.</summary>
    public int Waiting => Entries().Length;

    public ConnectionServer? Client => _client;

    protected override void OnCreate()
    {
        Object.KeepAcrossScenes();
        Instance = this;
        _client = GetComponent<ConnectionServer>() ?? Object.AddComponent<ConnectionServer>();
        _settings = Object.World.Content.LoadAsset<LeaderboardSettings>(LeaderboardSettings.AssetName);
        RemoveUnfinished();
    }

    // A write cut short (a crash, a full disk) leaves a "*.tmp" that nothing reads; it only takes the record's space.
    private void RemoveUnfinished()
    {
        try
        {
            if (!Directory.Exists(Folder)) return;
            foreach (var file in Directory.GetFiles(Folder, "*.tmp")) File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    protected override void OnFirstRun()
    {
        _nick = Game.App.Startup.Core.PlayerSave?.GetUser().NickName;
        _recorder = BattleRecorder.Instance;
        if (_recorder != null) _recorder.Written += OnRecorded;
        Object.World.Scenes.ActiveSceneChanged += OnSceneChanged;
    }

    protected override void OnDestroyed()
    {
        if (_recorder != null) _recorder.Written -= OnRecorded;
        Object.World.Scenes.ActiveSceneChanged -= OnSceneChanged;
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// A battle's recording was written. A ranked run's (one whose recording carries a server ticket) goes to the
    /// leaderboard with the score its recording reached, however the run ended: a fall, the pause menu, a closed
    /// window or a signal. Any other endless run is practice and is not sent.
    /// </summary>
    private void OnRecorded(byte[] replay)
    {
        Engine.Replay.ReplayFile file;
        try { file = Engine.Replay.ReplayFile.Read(replay); }
        catch (InvalidDataException e)
        {
            Log.Write($"Leaderboard: the run's recording can't be read back: {e.Message}");
            return;
        }
        // A watched run is someone else's recording played back: never sent.
        if (file.Header.Property(ReplayKeys.Endless) != "1" || Game.Watch.WatchSession.Active != null) return;
        var score = BestScore(file);
        var problem = RankedPlay.PracticeReason(file.Header.Scene)
                      ?? (file.Header.Property(ReplayKeys.Ticket) == null ? "the run has no ticket from the leaderboard server" : null)
                      ?? RankedRecording.Problem(file);
        if (problem != null)
        {
            Log.Write($"Leaderboard: the score {score} is not sent: {problem}");
            return;
        }
        Queue(score, replay);
        if (_quitting) SendWaitingNow();
    }

    private bool _quitting;

    /// <summary>Seconds the game waits, as it quits, for the server to take the runs waiting to be sent.</summary>
    public const float QuitWaitSeconds = 4f;

    // A run left by closing the window or a signal goes now: waiting for the next start would count against its ticket's clock.
    protected override void OnAppQuit()
    {
        _quitting = true;
        SendWaitingNow();
    }

    private void SendWaitingNow()
    {
        if (_client == null || _sending || string.IsNullOrEmpty(_client.Address) || !OnlinePlay.IsOn(Object.World)) return;
#pragma warning disable RS0030 // a deadline in real time while the game quits; no battle reads it
        var deadline = DateTime.UtcNow.AddSeconds(QuitWaitSeconds);
        foreach (var entry in Entries())
        {
            var left = deadline - DateTime.UtcNow;
#pragma warning restore RS0030
            if (left <= TimeSpan.Zero) return;
            var waiting = ReadEntry(entry);
            if (waiting.User == null) continue;
            var status = _client.SubmitNow(waiting.User, waiting.Replay, left);
            if (status == 0 || status == 429 || status >= 500) return;
            Remove(entry);
        }
    }

    /// <summary>Puts a run's score (and its recording) in the queue, to go now or when the server answers again.</summary>
    public void Queue(int score, byte[]? replay)
    {
        if (string.IsNullOrEmpty(_client?.Address)) return;
        Enqueue(score, replay);
    }

    /// <summary>The best score the recording reached: what the verifier will find.</summary>
    private static int BestScore(Engine.Replay.ReplayFile file)
    {
        var column = file.Header.DigestLabels.IndexOf(ReplayVerification.ScoreLabel);
        long best = 0;
        if (column >= 0) foreach (var digest in file.Digests) best = Math.Max(best, digest[column]);
        return (int)Math.Clamp(best, 0, int.MaxValue);
    }

    // Back in the lobby, however the run was left: its ticket is spent.
    private void OnSceneChanged(Engine.Scenes.Scene old, Engine.Scenes.Scene now)
    {
        if (now.Name == nameof(SceneNames.Lobby)) RankedRun.End();
    }

    private string Folder => Object.World.DataFolder.PathOf(QueueFolder);

    private void Enqueue(int score, byte[]? replay)
    {
        var user = Game.App.Startup.Core.PlayerSave?.GetUser();
        if (user == null) return;
        var copy = Game.Profile.ProfileJson.Read(Game.Profile.ProfileJson.Write(user))!;
        copy.Score = score;
        string? entry = null;
        try
        {
            Directory.CreateDirectory(Folder);
            // Numbered names sort in the order the scores came, across runs too.
            var name = NextNumber().ToString("D9", CultureInfo.InvariantCulture);
            entry = Path.Combine(Folder, name + ProfileExtension);
            if (replay != null) Write(Path.ChangeExtension(entry, ReplayExtension), replay);
            Write(entry, System.Text.Encoding.UTF8.GetBytes(Game.Profile.ProfileJson.Write(copy)));
            var entries = Entries();
            for (var i = 0; i < entries.Length - _settings.KeptSubmissions; i++) Remove(entries[i]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"Leaderboard: the score {score} can't be queued: {e.Message}");
            // Half an entry is no entry: its recording without its profile would only take space.
            if (entry != null && !File.Exists(entry)) Remove(entry);
            return;
        }
        _nextTry = 0;
    }

    protected override void OnUpdate()
    {
        FollowRename();
        if (_reading != null)
        {
            if (!_reading.IsCompleted) return;
            var read = _reading.Result;
            _reading = null;
            Send(read);
            return;
        }
        if (_sending || _client == null || Time.RealTime < _nextTry) return;
        _nextTry = Time.RealTime + _settings.RetrySeconds;
        if (!OnlinePlay.IsOn(Object.World) || string.IsNullOrEmpty(_client.Address)) return;
        _reading = ReadOldestInBackground(Folder);
    }

    // The folder is listed and the oldest score read off the main thread; the frame never waits for the disk.
    // A method of its own: a lambda capturing a local of the update would allocate its closure every frame.
    private static Task<WaitingScore?> ReadOldestInBackground(string folder) => Task.Run(() => ReadOldest(folder));

    /// <summary>
    /// The player renamed themselves in the lobby: a nickname they own on the server is renamed there too, so
    /// its row and its token follow. A name owned by someone else stays theirs; the player's next score registers the new one.
    /// </summary>
    private void FollowRename()
    {
        var now = Game.App.Startup.Core.PlayerSave?.GetUser().NickName;
        if (ReferenceEquals(now, _nick) || now == _nick) return;
        var before = _nick;
        _nick = now;
        if (_client == null || string.IsNullOrEmpty(before) || string.IsNullOrEmpty(now) || _client.Tokens.Get(before) == null) return;
        if (!OnlinePlay.IsOn(Object.World) || string.IsNullOrEmpty(_client.Address)) return;
        _client.ChangeName(before, now);
    }

    /// <summary>Tries the waiting scores now (the player asked for a refresh).</summary>
    public void TryNow() => _nextTry = 0;

    private sealed record WaitingScore(string Path, Game.Profile.UserAdvanced? User, byte[]? Replay, string? Problem);

    private static WaitingScore? ReadOldest(string folder)
    {
        string[] entries;
        try { entries = Entries(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        if (entries.Length == 0) return null;
        return ReadEntry(entries[0]);
    }

    private static WaitingScore ReadEntry(string path)
    {
        // Capped and never blocking: a queued file that is a pipe, a device or a giant is dropped, not read.
        var profile = CappedFile.Read(path, Game.Profile.SaveGameAdapter.MaxRecordBytes);
        if (profile.Status != CappedFileRead.Outcome.Read) return new WaitingScore(path, null, null, profile.Problem ?? "it is gone");
        var replay = CappedFile.Read(Path.ChangeExtension(path, ReplayExtension), ReplayFile.MaxFileBytes);
        if (replay.Status == CappedFileRead.Outcome.Unreadable) return new WaitingScore(path, null, null, "its recording: " + replay.Problem);
        var text = DecodeUtf8(profile.Bytes!);
        var user = text == null ? null : Game.Profile.ProfileJson.Read(text);
        return new WaitingScore(path, user, replay.Bytes, user == null ? "it is not a profile" : null);
    }

    private static string? DecodeUtf8(byte[] bytes)
    {
        try { return new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes).TrimStart('\uFEFF'); }
        catch (System.Text.DecoderFallbackException) { return null; }
    }

    private void Send(WaitingScore? waiting)
    {
        if (waiting == null || _client == null) return;
        if (waiting.User == null)
        {
            // Said once: an entry that cannot be removed either is read again at the next try.
            if (waiting.Problem != null && _reported.Add(waiting.Path)) Log.Write($"Leaderboard: a waiting score can't be read ({waiting.Problem}); it is dropped");
            Remove(waiting.Path);
            _nextTry = 0;
            return;
        }
        _sending = true;
        _client.SubmitScore(waiting.User, waiting.Replay, status =>
        {
            _sending = false;
            // No answer, a busy or failing server: it waits for the next try. Any other answer is final.
            if (status == 0 || status == 429 || status >= 500) return;
            Remove(waiting.Path);
            _nextTry = 0;
        });
    }

    private string[] Entries() => Entries(Folder);

    private static string[] Entries(string folder)
    {
        if (!Directory.Exists(folder)) return [];
        var files = Directory.GetFiles(folder, "*" + ProfileExtension);
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    private long NextNumber()
    {
        var entries = Entries();
        return entries.Length > 0 && long.TryParse(Path.GetFileNameWithoutExtension(entries[^1]), NumberStyles.None, CultureInfo.InvariantCulture, out var last)
            ? last + 1
            : 1;
    }

    private static void Remove(string profilePath)
    {
        // Each on its own: a recording that cannot go (a folder in its place) must not keep the score waiting.
        foreach (var path in new[] { profilePath, Path.ChangeExtension(profilePath, ReplayExtension) })
            try { File.Delete(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static void Write(string path, byte[] bytes) => AtomicFile.WriteAllBytes(path, bytes);
}
