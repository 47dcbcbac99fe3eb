using System.Collections;
using Engine;
using Engine.Content;
using Engine.Loop;
using Engine.Objects;
using Engine.Platform;

namespace Game.Net;

/// <summary>
/// The leaderboard server's client: four single-field form posts to one address, each a routine of this
/// object whose exchange runs off the main thread and whose answer is handled back on it. Switching the
/// object off or destroying it cancels what is in flight, unanswered.
/// </summary>
public sealed class ConnectionServer : Component
{
    public const string requestUser = "GiveMeUser";
    public const string requestUsers = "GiveMeUsers";
    public const string requestScore = "AddScore";
    public const string requestChangeName = "ChangeName";
    public const string requestReplay = "GetReplay";

    public event Action? OnChangeUserInfo;
    public event Action<UserAdvanced>? OnGetUserInfo;
    public event Action<List<UserAdvanced>>? OnGetUsersInfo;
    public event Action<string>? OnChangeName;
    /// <summary>A board arrived with its loadout and rows.</summary>
    public event Action<BoardView>? OnGetBoard;
    /// <summary>A ranked row's verified recording: its player (nickname and score) and its bytes.</summary>
    public event Action<UserAdvanced, byte[]>? OnGetReplay;
    /// <summary>A looked-up profile with its place in the table, null when it has none.</summary>
    public event Action<UserAdvanced, int?>? OnGetRank;
    /// <summary>A request that got no answer it could use: the request's field and what went wrong, for the player.</summary>
    public event Action<string, string>? OnFailure;

    public const string requestRegister = "Register";
    public const string requestStartRun = "StartRun";
    public const string requestBoard = "GiveMeBoard";
    public const string tokenField = "Token";
    public const string replayField = "Replay";
    public const string boardField = "Board";
    public const string tokenHeader = "X-Player-Token";
    /// <summary>Why a StartRun got no ticket when the nickname belongs to another player's token.</summary>
    public const string NameTaken = "The nickname belongs to another player";

    /// <summary>The server's address; when empty, the deployment's (settings file or --leaderboard-url).</summary>
    public string? connection;
    /// <summary>Characters of an answer the client cannot use that go into the log; the rest is left out.</summary>
    public const int LoggedAnswerLength = 300;

    /// <summary>A longer answer is dropped unread: no honest answer of the server comes near it.</summary>
    public long maxAnswerBytes = 4 * 1024 * 1024;

    private CancellationTokenSource? _cancel;

    /// <summary>Requests sent and not yet answered (or dropped).</summary>
    [NotContent] public int InFlight { get; private set; }

    /// <summary>The address requests go to, or null when none is set.</summary>
    public string? Address => !string.IsNullOrEmpty(connection) ? connection : LaunchOptions.LeaderboardUrl;

    public void GetUserInfo(string nickName) => Send(requestUser, nickName ?? "", AnswerKind.Profile);

    public void GetUsersInfo(int count) =>
        Send(requestUsers, count.ToString(System.Globalization.CultureInfo.InvariantCulture), AnswerKind.Table);

    /// <summary>Asks for the best <paramref name="count"/> rows of a board ("endless" or "daily") with the loadout its runs fight with.</summary>
    public void GetBoard(string board, int count) =>
        Send(requestBoard, board + " " + count.ToString(System.Globalization.CultureInfo.InvariantCulture), AnswerKind.Board);
    /// <summary>
    /// Asks for the verified recording behind <paramref name="nickName"/>'s row: the ENDLESS one, or with a
    /// <paramref name="day"/> (UTC, YYYY-MM-DD) that day's DAILY one.
    /// </summary>
    public void GetReplay(string nickName, string? day = null)
    {
        if (day == null) Send(requestReplay, nickName ?? "", AnswerKind.Recording);
        else Send([new(requestReplay, nickName ?? ""), new(boardField, RunTicket.Daily + ":" + day)], AnswerKind.Recording, carriesToken: false, null, null, null);
    }

    public void SetUserInfo(UserAdvanced user) => SubmitScore(user, null, null);

    /// <summary>
    /// Sends the profile with its score, the owner's token when this player has one for the nickname, and the
    /// battle's recording when there is one; <paramref name="done"/> hears the answer's status (0 when none came).
    /// </summary>
    public void SubmitScore(UserAdvanced user, byte[]? replay, Action<int>? done)
    {
        var nick = user.NickName ?? "";
        Send(SubmitForm(user, replay), AnswerKind.Submit, carriesToken: true, nick, null, done);
    }

    private List<KeyValuePair<string, string>> SubmitForm(UserAdvanced user, byte[]? replay)
    {
        var json = ProfileJson.Write(user);
        Logging(json);
        var fields = new List<KeyValuePair<string, string>> { new(requestScore, json) };
        if (Tokens.Get(user.NickName ?? "") is { } token) fields.Add(new(tokenField, token));
        if (replay != null) fields.Add(new(replayField, Convert.ToBase64String(replay)));
        return fields;
    }

    /// <summary>
    /// The same submit, waited for at most <paramref name="wait"/>: for a run that ends as the game quits, whose
    /// ticket's wall clock keeps running. The answer's status, 0 when none came in time.
    /// </summary>
    public int SubmitNow(UserAdvanced user, byte[]? replay, TimeSpan wait)
    {
        var url = Address;
        if (string.IsNullOrEmpty(url) || !OnlinePlay.IsOn(Object.World) || !MayCarryToken(url)) return 0;
        var nick = user.NickName ?? "";
        using var cancel = new CancellationTokenSource(wait);
        try
        {
            var exchange = Object.World.Http.PostForm(url, SubmitForm(user, replay), maxAnswerBytes, cancel.Token);
            if (!exchange.Wait(wait)) return 0;
            var answer = exchange.Result;
            if (answer.Status == 200 && answer.Header(tokenHeader) is { Length: > 0 and < 200 } newToken) Tokens.Set(nick, newToken);
            Logging($"Leaderboard: sent as the game quits, status {answer.Status}");
            return answer.Status;
        }
        catch (AggregateException e)
        {
            Logging($"Leaderboard: could not send as the game quits: {e.InnerException?.Message}");
            return 0;
        }
    }

    /// <summary>
    /// Asks for a ticket to play one ranked run of <paramref name="mode"/> as <paramref name="nick"/> (registering the
    /// nickname when this player has no token for it yet); <paramref name="done"/> hears the ticket, or null and why not.
    /// </summary>
    public void StartRun(string mode, string nick, Action<RunTicket?, string> done)
    {
        var fields = new List<KeyValuePair<string, string>> { new(requestStartRun, mode + " " + nick) };
        if (Tokens.Get(nick) is { } token) fields.Add(new(tokenField, token));
        RunTicket? ticket = null;
        var why = "The leaderboard server can't be reached";
        StartRoutine(Request(fields, AnswerKind.Ticket, carriesToken: true, nick, null, status =>
        {
            if (ticket == null && status == 403) why = NameTaken;
            else if (ticket == null && status is >= 400 and < 500) why = "The leaderboard server refused the run";
            done(ticket, why);
        }, answer =>
        {
            ticket = answer.Ticket;
            if (ticket == null && !string.IsNullOrEmpty(answer.Body) && answer.Body.Length < 200) why = answer.Body;
        }));
    }

    /// <summary>
    /// The same ticket request, waited for at most <paramref name="wait"/>: for a run opened from the command line,
    /// headless too, where frames do not wait for the network.
    /// </summary>
    public (RunTicket? Ticket, string Why) StartRunNow(string mode, string nick, TimeSpan wait)
    {
        var url = Address;
        if (string.IsNullOrEmpty(url)) return (null, "No leaderboard server");
        if (!OnlinePlay.IsOn(Object.World)) return (null, "Online play is off");
        if (!MayCarryToken(url)) return (null, "The leaderboard server needs https");
        var fields = new List<KeyValuePair<string, string>> { new(requestStartRun, mode + " " + nick) };
        if (Tokens.Get(nick) is { } token) fields.Add(new(tokenField, token));
        using var cancel = new CancellationTokenSource(wait);
        try
        {
            var exchange = Object.World.Http.PostForm(url, fields, maxAnswerBytes, cancel.Token);
            if (!exchange.Wait(wait)) return (null, "The leaderboard server can't be reached");
            var answer = exchange.Result;
            if (answer.Status == 200 && answer.Header(tokenHeader) is { Length: > 0 and < 200 } newToken) Tokens.Set(nick, newToken);
            var ticket = answer.Status == 200 ? RunTicket.Read(answer.Body) : null;
            if (ticket != null) return (ticket, "");
            if (!string.IsNullOrEmpty(answer.Body)) Logging(LogText.Clip(answer.Body, LoggedAnswerLength));
            return (null, answer.Status == 403 ? NameTaken
                : answer.Status is >= 400 and < 500 ? "The leaderboard server refused the run" : "The leaderboard server can't be reached");
        }
        catch (AggregateException e)
        {
            Logging($"Leaderboard: no ticket: {e.InnerException?.Message}");
            return (null, "The leaderboard server can't be reached");
        }
    }

    public void ChangeName(string currentName, string newName)
    {
        var fields = new List<KeyValuePair<string, string>> { new(requestChangeName, currentName + " " + newName) };
        var token = Tokens.Get(currentName);
        if (token != null) fields.Add(new(tokenField, token));
        Send(fields, AnswerKind.Rename, carriesToken: token != null, currentName, newName, null);
    }

    /// <summary>The tokens of this player's nicknames.</summary>
    [NotContent] public LeaderboardTokens Tokens => LeaderboardTokens.Of(Object.World);

    /// <summary>
    /// Whether a token may travel to <paramref name="url"/>: over https, or over plain http to this machine only.
    /// </summary>
    public static bool MayCarryToken(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        if (uri.IsLoopback) return true;
        return System.Net.IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && System.Net.IPAddress.IsLoopback(ip);
    }

    public void Logging(string str) => Log.Write(str);

    protected override void OnDisable() => CancelAll();

    protected override void OnDestroyed() => CancelAll();

    private void CancelAll()
    {
        // The routines stop with the object; this stops their exchanges too.
        _cancel?.Cancel();
        _cancel = null;
        InFlight = 0;
    }

    private void Send(string field, string value, AnswerKind kind) =>
        Send([new(field, value)], kind, carriesToken: false, null, null, null);

    private void Send(IReadOnlyList<KeyValuePair<string, string>> form, AnswerKind kind, bool carriesToken, string? nick, string? newName, Action<int>? done) =>
        StartRoutine(Request(form, kind, carriesToken, nick, newName, done));

    private IEnumerator Request(IReadOnlyList<KeyValuePair<string, string>> form, AnswerKind kind, bool carriesToken, string? nick,
        string? newName, Action<int>? done, Action<LeaderboardAnswer>? answered = null)
    {
        var field = form[0].Key;
        var url = Address;
        if (string.IsNullOrEmpty(url))
        {
            Logging($"Leaderboard: no server address, '{field}' not sent");
            done?.Invoke(0);
            yield break;
        }
        if (!OnlinePlay.IsOn(Object.World))
        {
            Fail(field, "Online play is off");
            done?.Invoke(0);
            yield break;
        }
        if (carriesToken && !MayCarryToken(url))
        {
            Logging($"Leaderboard: '{field}' not sent: the server at {LogText.Clip(url)} needs https to carry the player's token");
            Fail(field, "The leaderboard server needs https");
            done?.Invoke(0);
            yield break;
        }
        _cancel ??= new CancellationTokenSource();
        var token = _cancel.Token;
        InFlight++;
        var http = Object.World.Http;
        var limit = maxAnswerBytes;
        var exchange = Task.Run(async () =>
        {
            var answer = await http.PostForm(url, form, limit, token).ConfigureAwait(false);
            var read = answer.TooLong ? LeaderboardAnswer.TooLongAnswer(kind) : LeaderboardAnswer.Read(kind, answer.Body);
            return (Answer: read, answer.Status, Token: answer.Header(tokenHeader), answer.RedirectedTo);
        }, token);
        // An answer is handled in a later frame than its request, however quick the server: callers see the
        // request in flight until then.
        do yield return Wait.Frame;
        while (!exchange.IsCompleted);
        if (token.IsCancellationRequested) yield break;
        InFlight--;
        if (!exchange.IsCompletedSuccessfully)
        {
            done?.Invoke(0);
            yield break;
        }
        var (result, status, newToken, redirect) = exchange.Result;
        if (redirect != null) Logging($"Leaderboard: the server redirected '{field}' to {redirect}; not followed");
        if (status == 0 || status >= 500 || redirect != null) Fail(field, "The leaderboard server can't be reached");
        else if (status == 429) Fail(field, "The leaderboard server is busy");
        else if (kind == AnswerKind.Recording && !result.Parsed) Fail(field, "This run has no verified recording to watch");
        if (status == 200 && nick != null)
        {
            // A first submit under a free nickname makes this player its owner.
            if (newToken is { Length: > 0 and < 200 }) Tokens.Set(nick, newToken);
            if (newName != null && result.Parsed && result.Text != null) Tokens.Move(nick, result.Text);
        }
        Handle(result, limit);
        answered?.Invoke(result);
        done?.Invoke(status);
    }

    private void Fail(string field, string message) => OnFailure?.Invoke(field, message);

    private void Handle(LeaderboardAnswer answer, long limit)
    {
        if (answer.TooLong)
        {
            Logging($"Leaderboard: an answer over {limit} bytes was dropped");
            return;
        }
        if (string.IsNullOrEmpty(answer.Body)) return;
        // An answer the client cannot use (an error page) is logged by its start only.
        var body = LogText.Clip(answer.Body, LoggedAnswerLength);
        foreach (var skipped in answer.Skipped) Logging($"Leaderboard: a table entry that is not a profile was skipped: {skipped}");
        switch (answer.Kind)
        {
            case AnswerKind.Profile:
                if (answer.Parsed)
                {
                    OnGetUserInfo?.Invoke(answer.Profile!);
                    OnGetRank?.Invoke(answer.Profile!, answer.Rank);
                }
                else
                {
                    // How "no such player" reaches the listeners.
                    OnGetUserInfo?.Invoke(new UserAdvanced("", 0, 0, 0, 0));
                    Logging(body);
                }
                break;
            case AnswerKind.Table:
                if (answer.Parsed) OnGetUsersInfo?.Invoke(answer.Table!);
                else Logging(body);
                break;
            case AnswerKind.Submit:
                if (answer.Parsed) OnChangeUserInfo?.Invoke();
                else Logging(body);
                break;
            case AnswerKind.Rename:
                if (answer.Parsed) OnChangeName?.Invoke(answer.Text!);
                else Logging(body);
                break;
            case AnswerKind.Ticket:
                if (!answer.Parsed) Logging(body);
                break;
            case AnswerKind.Board:
                if (answer.Parsed) OnGetBoard?.Invoke(answer.Board!);
                else Logging(body);
                break;
            case AnswerKind.Recording:
                if (answer.Parsed) OnGetReplay?.Invoke(answer.Profile!, answer.Recording!);
                else Logging(body);
                break;
        }
    }
}
