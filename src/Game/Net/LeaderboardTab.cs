using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Objects;
using Engine.Platform;
using Engine.UI;

namespace Game.Net;

/// <summary>
/// The lobby's LEADERBOARD tab: the best players, the player's own row highlighted, the player's rank even
/// outside the rows shown, a refresh, the online setting, and one clear line when the server cannot be reached.
/// It asks when the tab opens and on refresh; answers arrive on later frames, so the lobby never waits.
/// </summary>
public sealed class LeaderboardTab : Component
{
    public SceneObject? panel;
    public Transform? content;
    public Template? rowTemplate;
    public UIText? status;
    public UIText? ownRank;
    public UIButton? refreshButton;
    public UIButton? onlineButton;
    public UIText? onlineLabel;
    /// <summary>Switches between the ENDLESS and the DAILY board; its label names the other one.</summary>
    public UIButton? boardButton;
    public UIText? boardLabel;
    public UIText? title;
    /// <summary>The loadout the shown board's runs fight with.</summary>
    public UIText? loadoutText;
    public string titleFormat = "{0} LEADERBOARD";
    /// <summary>{0} hero, {1} level, {2} the UTC day (DAILY).</summary>
    public string endlessLoadoutFormat = "Runs fight with {0}, level {1}";
    public string dailyLoadoutFormat = "{2}: {0}, level {1}";
    /// <summary>The own line on the DAILY board; {0} rank, {1} nickname, {2} the day's best.</summary>
    public string ownDailyFormat = "YOU   #{0}   {1}   today's best {2}";
    public string noDailyRunText = "No ranked DAILY run of yours today: play it from the LEVELS tab.";
    /// <summary>Where row i + 1 sits relative to row i, and where a new column starts, in reference pixels.</summary>
    public Vector2 rowStep = new(0, -30);
    public Vector2 columnStep = new(540, 0);
    public int rowsPerColumn = 25;
    public Color rowColor = Color.Clear;
    public Color ownRowColor = new(232, 150, 46, 120);
    public string loadingText = "Loading…";
    public string emptyText = "No verified scores yet: play an endless run to be the first.";
    public string offText = "Online play is off.";
    public string retryHint = " Tap REFRESH to try again.";
    public string needsHttpsText = "The leaderboard server needs https: your scores are not sent to it.";
    /// <summary>The own line; {0} rank, {1} nickname, {2} the verified endless best.</summary>
    public string ownFormat = "YOU   #{0}   {1}   endless best {2}";
    /// <summary>The own line off the board; {0} the endless best kept on this machine.</summary>
    public string notRankedFormat = "Your endless best {0} is not on the board yet.";
    public string noEndlessRunText = "The board ranks endless runs: play one to be ranked.";
    public string waitingText = " ({0} waiting to be sent)";
    public string onlineOnText = "ONLINE: ON";
    public string onlineOffText = "ONLINE: OFF";
    /// <summary>While a row's recording downloads; {0} the nickname.</summary>
    public string fetchingText = "Fetching the run of {0}…";
    public string otherVersionText = "This run was recorded by another version of the game: it can't be watched here.";
    /// <summary>{0} why the recording can't be played.</summary>
    public string unplayableText = "This run can't be played: {0}";
    /// <summary>The lobby's tab button that leads back here after a watched run.</summary>
    public string returnTab = "LeaderboardTab";

    private ConnectionServer? _client;
    private readonly List<(SceneObject Row, UIImage? Back, UIText? Name, UIText? Score)> _rows = new();
    private readonly List<string> _shown = new();
    private readonly List<UIButton?> _watch = new();
    private string? _fetching;
    // Taken as shown until seen hidden: the lobby hides every tab but the first in its first frame.
    private bool _wasShown = true;
    private int _rowCount = 50;
    private string _board = RunTicket.Endless;
    // The DAILY board's UTC day as its answer named it: WATCH asks for that day's row.
    private string _day = "";

    /// <summary>The board shown: "endless" or "daily".</summary>
    [NotContent] public string Board => _board;

    [NotContent] public ConnectionServer? Client => _client;

    protected override void OnFirstRun()
    {
        _client = GetComponent<ConnectionServer>() ?? Object.AddComponent<ConnectionServer>();
        _rowCount = Object.World.Content.LoadAsset<LeaderboardSettings>(LeaderboardSettings.AssetName).Rows;
        _client.OnGetUsersInfo += ShowEndlessTable;
        _client.OnGetUserInfo += ShowOwn;
        _client.OnGetRank += ShowRank;
        _client.OnFailure += ShowFailure;
        _client.OnGetReplay += WatchRun;
        if (refreshButton != null) refreshButton.OnClick += Refresh;
        if (onlineButton != null) onlineButton.OnClick += ToggleOnline;
        if (boardButton != null) boardButton.OnClick += ToggleBoard;
        _client.OnGetBoard += ShowBoard;
        BuildRows();
        ShowOnline();
        ShowBoardName();
        // Back from a watched run the lobby opens on this tab at once, so it is never seen hidden first.
        if (Game.Lobby.ButtonsChanger.OpeningTab == returnTab) Refresh();
    }

    protected override void OnDestroyed()
    {
        if (refreshButton != null) refreshButton.OnClick -= Refresh;
        if (onlineButton != null) onlineButton.OnClick -= ToggleOnline;
        if (boardButton != null) boardButton.OnClick -= ToggleBoard;
        if (_client == null) return;
        _client.OnGetBoard -= ShowBoard;
        _client.OnGetUsersInfo -= ShowEndlessTable;
        _client.OnGetUserInfo -= ShowOwn;
        _client.OnGetRank -= ShowRank;
        _client.OnFailure -= ShowFailure;
        _client.OnGetReplay -= WatchRun;
    }

    protected override void OnUpdate()
    {
        var shown = panel == null || panel.ActiveInHierarchy;
        if (shown && !_wasShown) Refresh();
        _wasShown = shown;
    }

    private static string OwnName => Game.App.Startup.Core.PlayerSave?.GetUser().NickName ?? "";

    public void Refresh()
    {
        if (_client == null) return;
        if (!OnlinePlay.IsOn(Object.World))
        {
            SetStatus(offText);
            HideRows(0);
            SetOwn("");
            return;
        }
        SetStatus(loadingText);
        ScoreSubmitter.Instance?.TryNow();
        // The ENDLESS rows and the own rank come as they always did; the board's answer adds its loadout (and DAILY's rows).
        _client.GetBoard(_board, _rowCount);
        if (_board == RunTicket.Daily) return;
        _client.GetUsersInfo(_rowCount);
        if (OwnName.Length > 0) _client.GetUserInfo(OwnName);
        else SetOwn(NotRanked());
    }

    public void ToggleBoard()
    {
        _board = _board == RunTicket.Endless ? RunTicket.Daily : RunTicket.Endless;
        ShowBoardName();
        HideRows(0);
        SetOwn("");
        if (loadoutText != null) loadoutText.Text = "";
        Refresh();
    }

    private void ShowBoardName()
    {
        if (title != null) title.Text = string.Format(CultureInfo.InvariantCulture, titleFormat, _board.ToUpperInvariant());
        if (boardLabel != null) boardLabel.Text = (_board == RunTicket.Endless ? RunTicket.Daily : RunTicket.Endless).ToUpperInvariant();
    }

    private void ShowBoard(BoardView board)
    {
        if (board.Board != _board) return;
        if (loadoutText != null)
            loadoutText.Text = string.Format(CultureInfo.InvariantCulture, board.Board == RunTicket.Daily ? dailyLoadoutFormat : endlessLoadoutFormat,
                board.Hero, board.Level, board.Day);
        if (board.Board != RunTicket.Daily) return;
        _day = board.Day;
        ShowTable(board.Rows);
        var own = LeaderboardTokens.Key(OwnName);
        var place = board.Rows.FindIndex(r => OwnName.Length > 0 && LeaderboardTokens.Key(r.NickName ?? "") == own);
        SetOwn(place >= 0
            ? string.Format(CultureInfo.InvariantCulture, ownDailyFormat, place + 1, board.Rows[place].NickName, board.Rows[place].Score) + Waiting()
            : noDailyRunText + Waiting());
    }

    private void ToggleOnline()
    {
        OnlinePlay.Set(Object.World, !OnlinePlay.IsOn(Object.World));
        ShowOnline();
        Refresh();
    }

    private void ShowOnline()
    {
        if (onlineLabel != null) onlineLabel.Text = OnlinePlay.IsOn(Object.World) ? onlineOnText : onlineOffText;
    }

    /// <summary>The own line, its bar hidden while it has nothing to say.</summary>
    private void SetOwn(string text)
    {
        if (ownRank == null) return;
        ownRank.Text = text;
        ownRank.Object.Parent?.SetActive(text.Length > 0);
    }

    private void SetStatus(string text)
    {
        if (status != null) status.Text = text;
    }

    private void BuildRows()
    {
        if (content == null || rowTemplate == null) return;
        var perColumn = Math.Max(1, rowsPerColumn);
        for (var i = 0; i < _rowCount; i++)
        {
            var row = Instances.Create(rowTemplate, content);
            if (row.GetComponent<UiRect>() is { } rect)
                rect.AnchoredPosition += rowStep * (i % perColumn) + columnStep * (i / perColumn);
            var texts = row.GetComponentsInChildren<UIText>();
            _rows.Add((row, row.GetComponent<UIImage>(), texts.Count > 0 ? texts[0] : null, texts.Count > 1 ? texts[1] : null));
            var index = i;
            var watch = row.FindChild(WatchButtonName)?.GetComponent<UIButton>();
            if (watch != null) watch.OnClick += () => Fetch(index);
            _watch.Add(watch);
            _shown.Add("");
            row.SetActive(false);
        }
    }

    private void HideRows(int from)
    {
        for (var i = from; i < _rows.Count; i++) _rows[i].Row.SetActive(false);
    }

    // An ENDLESS answer still on its way when the player switched boards is not shown on the DAILY one.
    private void ShowEndlessTable(List<UserAdvanced> users)
    {
        if (_board == RunTicket.Endless) ShowTable(users);
    }

    public void ShowTable(List<UserAdvanced> users)
    {
        var own = LeaderboardTokens.Key(OwnName);
        var shown = 0;
        foreach (var user in users)
        {
            if (shown == _rows.Count) break;
            var (row, back, name, score) = _rows[shown];
            var nick = user.NickName ?? "";
            shown++;
            if (name != null) name.Text = shown.ToString(CultureInfo.InvariantCulture) + ".  " + nick;
            if (score != null) score.Text = user.Score.ToString(CultureInfo.InvariantCulture);
            if (back != null) back.Color = OwnName.Length > 0 && LeaderboardTokens.Key(nick) == own ? ownRowColor : rowColor;
            _shown[shown - 1] = nick;
            _watch[shown - 1]?.Object.SetActive(true);
            row.SetActive(true);
        }
        HideRows(shown);
        // The table can be read over plain http; the player's token must not travel that way.
        if (_client?.Address is { } address && !ConnectionServer.MayCarryToken(address)) SetStatus(needsHttpsText);
        else SetStatus(shown == 0 ? emptyText : "");
    }

    private void ShowOwn(UserAdvanced user)
    {
        if (_board != RunTicket.Endless) return;
        // "No such player" arrives as an empty profile.
        if (ownRank != null && string.IsNullOrEmpty(user.NickName)) SetOwn(NotRanked() + Waiting());
    }

    private void ShowRank(UserAdvanced user, int? rank)
    {
        var nick = user.NickName ?? "";
        if (_board != RunTicket.Endless || ownRank == null || LeaderboardTokens.Key(nick) != LeaderboardTokens.Key(OwnName)) return;
        SetOwn(rank is { } place
            ? string.Format(CultureInfo.InvariantCulture, ownFormat, place, nick, user.Score) + Waiting()
            : NotRanked() + Waiting());
    }

    /// <summary>What the board ranks is the endless best, so that is the own best shown while it is not ranked.</summary>
    private string NotRanked()
    {
        var best = Game.Campaign.CampaignProgress.Current.EndlessBest;
        return best > 0 ? string.Format(CultureInfo.InvariantCulture, notRankedFormat, best) : noEndlessRunText;
    }

    private string Waiting()
    {
        var n = ScoreSubmitter.Instance?.Waiting ?? 0;
        return n == 0 ? "" : string.Format(CultureInfo.InvariantCulture, waitingText, n);
    }

    /// <summary>The child of a row that downloads and plays its run.</summary>
    public const string WatchButtonName = "Watch";

    /// <summary>WATCH on row <paramref name="row"/>: the row's verified recording is asked for; it plays when it arrives.</summary>
    public void Fetch(int row)
    {
        if (_client == null || row < 0 || row >= _shown.Count || _shown[row].Length == 0 || _fetching != null) return;
        _fetching = _shown[row];
        SetStatus(string.Format(CultureInfo.InvariantCulture, fetchingText, _fetching));
        _client.GetReplay(_fetching, _board == RunTicket.Daily ? _day : null);
    }

    private void WatchRun(UserAdvanced player, byte[] bytes)
    {
        _fetching = null;
        var nick = player.NickName ?? "";
        Engine.Replay.ReplayFile file;
        try { file = Game.App.Replay.ReplayRun.Load(bytes, "the run of " + LogText.Clip(nick), Object.World.Options.ContentDirectory); }
        catch (InvalidDataException e)
        {
            Log.Write($"Leaderboard: {e.Message}");
            SetStatus(Game.App.Replay.ReplayRun.IsOtherVersion(e) ? otherVersionText : string.Format(CultureInfo.InvariantCulture, unplayableText, e.Message));
            return;
        }
        SetStatus("");
        Game.Watch.WatchSession.Begin(Object.World, file, nick, player.Score, Game.Watch.WatchReturn.ToLobbyTab(returnTab));
    }


    private void ShowFailure(string field, string message)
    {
        if (field == ConnectionServer.requestReplay)
        {
            _fetching = null;
            SetStatus(message + ".");
            return;
        }
        if (field is ConnectionServer.requestScore or ConnectionServer.requestStartRun) return;
        SetStatus(message + "." + retryHint);
        if (field is ConnectionServer.requestUsers or ConnectionServer.requestBoard) HideRows(0);
        if (field == ConnectionServer.requestUser) SetOwn(Waiting().Trim());
    }
}
