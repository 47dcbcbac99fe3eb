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

    public event Action? OnChangeUserInfo;
    public event Action<UserAdvanced>? OnGetUserInfo;
    public event Action<List<UserAdvanced>>? OnGetUsersInfo;
    public event Action<string>? OnChangeName;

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

    public void SetUserInfo(UserAdvanced user)
    {
        var json = ProfileJson.Write(user);
        Logging(json);
        Send(requestScore, json, AnswerKind.Submit);
    }

    public void ChangeName(string currentName, string newName) =>
        Send(requestChangeName, currentName + " " + newName, AnswerKind.Rename);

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

    private void Send(string field, string value, AnswerKind kind) => StartRoutine(Request(field, value, kind));

    private IEnumerator Request(string field, string value, AnswerKind kind)
    {
        var url = Address;
        if (string.IsNullOrEmpty(url))
        {
            Logging($"Leaderboard: no server address, '{field}' not sent");
            yield break;
        }
        _cancel ??= new CancellationTokenSource();
        var token = _cancel.Token;
        InFlight++;
        var http = Object.World.Http;
        var limit = maxAnswerBytes;
        KeyValuePair<string, string>[] form = [new(field, value)];
        string? redirect = null;
        var exchange = Task.Run(async () =>
        {
            var answer = await http.PostForm(url, form, limit, token).ConfigureAwait(false);
            redirect = answer.RedirectedTo;
            return answer.TooLong ? LeaderboardAnswer.TooLongAnswer(kind) : LeaderboardAnswer.Read(kind, answer.Body);
        }, token);
        while (!exchange.IsCompleted) yield return Wait.Frame;
        if (token.IsCancellationRequested) yield break;
        InFlight--;
        if (redirect != null) Logging($"Leaderboard: the server redirected '{field}' to {redirect}; not followed");
        if (exchange.IsCompletedSuccessfully) Handle(exchange.Result, limit);
    }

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
                if (answer.Parsed) OnGetUserInfo?.Invoke(answer.Profile!);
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
        }
    }
}
