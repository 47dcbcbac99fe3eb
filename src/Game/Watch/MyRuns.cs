using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Objects;
using Engine.Platform;
using Engine.Replay;
using Engine.UI;
using Game.App.Files;
using Game.App.Replay;

namespace Game.Watch;

/// <summary>
/// MY RUNS on the lobby's LEVELS tab: the player's latest recorded battles (the data folder's replays), newest
/// first, each with WATCH, which plays it as a watched run; EXIT comes back to the tab. A recording of another
/// version, or one that cannot be read, is listed as such with no WATCH.
/// </summary>
public sealed class MyRuns : Component
{
    public UIButton? openButton;
    public SceneObject? panel;
    public Transform? rows;
    public UIButton? closeButton;
    public UIText? emptyText;
    public Template? rowTemplate;
    public int shown = 8;
    public Vector2 rowStep = new(0, -52);
    /// <summary>{0} when and where, {1} the mode, {2} the score.</summary>
    public string rowFormat = "{0}   {1}   score {2}";
    public string endlessName = "Endless";
    public string emptyLine = "No runs yet.";
    /// <summary>{0} when and where.</summary>
    public string otherVersionLine = "{0}   recorded by another version: can't be watched";
    /// <summary>{0} when and where.</summary>
    public string unreadableLine = "{0}   can't be read";
    /// <summary>The lobby's tab button that leads back here after a watched run.</summary>
    public string returnTab = "LevelsTab";

    private readonly List<(SceneObject Row, UIText? Label, UIButton? Watch)> _rows = new();
    private readonly List<string> _files = new();

    /// <summary>The recordings listed, newest first, as their paths.</summary>
    [NotContent] public IReadOnlyList<string> Files => _files;

    protected override void OnFirstRun()
    {
        if (openButton != null) openButton.OnClick += Open;
        if (closeButton != null) closeButton.OnClick += Close;
        panel?.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (openButton != null) openButton.OnClick -= Open;
        if (closeButton != null) closeButton.OnClick -= Close;
    }

    public void Open()
    {
        panel?.SetActive(true);
        List();
    }

    public void Close() => panel?.SetActive(false);

    private string Folder => Object.World.DataFolder.PathOf(DataFiles.Replays);

    /// <summary>Names start with the time they were written (yyyyMMdd-HHmmss-fff), so the newest sort last.</summary>
    private void List()
    {
        _files.Clear();
        try
        {
            if (Directory.Exists(Folder))
                _files.AddRange(Directory.EnumerateFiles(Folder, "*.replay").OrderByDescending(Path.GetFileName, StringComparer.Ordinal).Take(Math.Max(0, shown)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"My runs: the replays folder can't be listed: {e.Message}");
        }
        for (var i = 0; i < _files.Count; i++) Show(i, _files[i]);
        for (var i = _files.Count; i < _rows.Count; i++) _rows[i].Row.SetActive(false);
        if (emptyText != null) emptyText.Text = _files.Count == 0 ? emptyLine : "";
    }

    private void Show(int index, string path)
    {
        var (row, label, watch) = Row(index);
        row.SetActive(true);
        var when = When(path);
        string line;
        var playable = false;
        try
        {
            var file = ReplayRun.Load(path, Object.World.Options.ContentDirectory);
            var mode = file.Header.Property(ReplayKeys.Endless) == "1" ? endlessName : Place(file.Header.Scene);
            line = string.Format(CultureInfo.InvariantCulture, rowFormat, when, mode, WatchSession.RecordedScore(file));
            playable = true;
        }
        catch (InvalidDataException e)
        {
            line = string.Format(CultureInfo.InvariantCulture, ReplayRun.IsOtherVersion(e) ? otherVersionLine : unreadableLine, when);
        }
        if (label != null) label.Text = line;
        if (watch != null)
        {
            watch.Interactable = playable;
            watch.Object.SetActive(playable);
        }
    }

    private (SceneObject Row, UIText? Label, UIButton? Watch) Row(int index)
    {
        while (_rows.Count <= index && rowTemplate != null && rows != null)
        {
            var row = Instances.Create(rowTemplate, rows);
            if (row.GetComponent<UiRect>() is { } rect) rect.AnchoredPosition += rowStep * _rows.Count;
            var at = _rows.Count;
            var watch = row.FindChild(Game.Net.LeaderboardTab.WatchButtonName)?.GetComponent<UIButton>();
            if (watch != null) watch.OnClick += () => Watch(at);
            _rows.Add((row, row.FindChild("Label")?.GetComponent<UIText>(), watch));
        }
        return _rows[index];
    }

    /// <summary>WATCH on row <paramref name="index"/>: the recording is read again (it may have changed) and watched.</summary>
    public void Watch(int index)
    {
        if (index < 0 || index >= _files.Count) return;
        ReplayFile file;
        try { file = ReplayRun.Load(_files[index], Object.World.Options.ContentDirectory); }
        catch (InvalidDataException e)
        {
            Log.Write($"My runs: {e.Message}");
            List();
            return;
        }
        var nick = file.Header.Property(ReplayKeys.Profile) is { } json ? Game.Profile.ProfileJson.Read(json)?.NickName : null;
        WatchSession.Begin(Object.World, file, string.IsNullOrEmpty(nick) ? "?" : nick, WatchSession.RecordedScore(file),
            WatchReturn.ToLobbyTab(returnTab));
    }

    /// <summary>"2027-01-03 16:58" from the file's name; the name itself when it has no time.</summary>
    private static string When(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        return name.Length >= 15 && DateTime.TryParseExact(name[..15], "yyyyMMdd-HHmmss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var at)
            ? at.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)
            : LogText.Clip(name, 40);
    }

    /// <summary>A battle scene as the map names its world: "LevelVillage" is "Village".</summary>
    private static string Place(string scene) => scene.StartsWith("Level", StringComparison.Ordinal) ? scene["Level".Length..] : scene;
}
