using System.Globalization;
using System.Threading.RateLimiting;

namespace LeaderboardServer;

/// <summary>An answer: its status, a body that is JSON or a short plain text, and the headers that go beside it.</summary>
public readonly record struct Reply(int Status, string Body, bool IsJson)
{
    public static Reply Json(string body) => new(200, body, true);
    public static Reply Text(int status, string body) => new(status, body, false);

    /// <summary>A new owner's token, sent in <see cref="LeaderboardProtocol.TokenHeader"/>.</summary>
    public string? PlayerToken { get; init; }
    /// <summary>What became of a submitted score, sent in <see cref="LeaderboardProtocol.ScoreHeader"/>.</summary>
    public string? ScoreStatus { get; init; }
    /// <summary>Seconds to wait before asking again, sent in Retry-After.</summary>
    public int? RetryAfterSeconds { get; init; }
}

/// <summary>One request as read from its form: the request's field and value, and the optional token and replay.</summary>
public sealed record LeaderboardRequest(string Field, string Value, string? Token = null, byte[]? Replay = null, string Address = "", string? Board = null);

/// <summary>
/// The requests of the game's leaderboard client, each named by its form field. Nicknames have owners: the
/// first to register or submit under a name gets its token, and only that token writes or renames it after.
/// </summary>
public sealed class LeaderboardProtocol(ILeaderboardStore store, ServerOptions options, ProfileRules rules, Action? jobQueued = null, TextWriter? log = null)
{
    public const string Register = "Register";
    public const string GiveMeUser = "GiveMeUser";
    public const string GiveMeUsers = "GiveMeUsers";
    public const string AddScore = "AddScore";
    public const string ChangeName = "ChangeName";
    public const string StartRun = "StartRun";
    public const string GiveMeBoard = "GiveMeBoard";
    public const string GetReplay = "GetReplay";
    public const string TokenField = "Token";
    public const string ReplayField = "Replay";
    /// <summary>GetReplay's board: "endless" (the default) or "daily:YYYY-MM-DD".</summary>
    public const string BoardField = "Board";
    public const string TokenHeader = "X-Player-Token";
    public const string ScoreHeader = "X-Score-Status";
    public const string Requests = "Register, GiveMeUser, GiveMeUsers, GiveMeBoard, AddScore, ChangeName, StartRun or GetReplay";

    private readonly PartitionedRateLimiter<string> _perToken = PartitionedRateLimiter.Create<string, string>(token =>
        RateLimitPartition.GetTokenBucketLimiter(token, _ => Bucket(options.TokenPerSecond)));

    // New nicknames per address: one client cannot fill the table with made-up players.
    private readonly PartitionedRateLimiter<string> _newPerAddress = PartitionedRateLimiter.Create<string, string>(address =>
        RateLimitPartition.GetTokenBucketLimiter(address, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = options.NewPlayersPerMinute,
            TokensPerPeriod = options.NewPlayersPerMinute,
            ReplenishmentPeriod = TimeSpan.FromMinutes(1),
            QueueLimit = 0,
            AutoReplenishment = true,
        }));

    private static readonly Reply TooManyNew = Reply.Text(429, "too many new nicknames from this address; wait a minute");

    private bool MayAddPlayer(string address)
    {
        using var lease = _newPerAddress.AttemptAcquire(address);
        return lease.IsAcquired;
    }

    public static TokenBucketRateLimiterOptions Bucket(int perSecond) => new()
    {
        TokenLimit = Math.Max(1, perSecond * 2),
        TokensPerPeriod = Math.Max(1, perSecond),
        ReplenishmentPeriod = TimeSpan.FromSeconds(1),
        QueueLimit = 0,
        AutoReplenishment = true,
    };

    public static bool Knows(string field) => field is Register or GiveMeUser or GiveMeUsers or AddScore or ChangeName or StartRun or GiveMeBoard or GetReplay;

    public async Task<Reply> Answer(LeaderboardRequest request, CancellationToken cancel)
    {
        if (request.Token != null)
        {
            using var lease = _perToken.AttemptAcquire(PlayerTokens.Hash(request.Token));
            if (!lease.IsAcquired) return Reply.Text(429, "too many requests with this token; wait a little");
        }
        if (request.Replay != null && request.Field != AddScore) return Reply.Text(400, "only AddScore carries a Replay");
        if (request.Board != null && request.Field != GetReplay) return Reply.Text(400, "only GetReplay carries a Board");
        return request.Field switch
        {
            Register => await RegisterName(request.Value, request.Address, cancel),
            GiveMeUser => await LookUp(request.Value, cancel),
            GiveMeUsers => await Table(request.Value, cancel),
            AddScore => await Submit(request, cancel),
            ChangeName => await Rename(request, cancel),
            StartRun => await Start(request, cancel),
            GiveMeBoard => await Board(request.Value, cancel),
            GetReplay => await Recording(request.Value, request.Board ?? Boards.Endless, cancel),
            _ => Reply.Text(400, $"unknown request '{request.Field}'"),
        };
    }

    private async Task<Reply> RegisterName(string value, string address, CancellationToken cancel)
    {
        if (NickNames.Problem(value) is { } problem) return Reply.Text(400, problem);
        if (!MayAddPlayer(address)) return TooManyNew;
        var nick = NickNames.Normal(value);
        if (await LooksTaken(nick, cancel) is { } taken) return taken;
        var token = PlayerTokens.New();
        if (!await store.Claim(nick, PlayerTokens.Hash(token), Game.Profile.ProfileJson.Write(new Game.Profile.UserAdvanced(nick, 0, 0, 0, 0)), cancel))
            return Reply.Text(409, $"the nickname '{nick}' is taken");
        var stored = await store.Find(NickNames.Key(nick), cancel);
        return Reply.Json(ProfileText.WriteObject(("nickname", stored?.NickName ?? nick), ("token", token)));
    }

    /// <summary>409 when the name only looks like another player's (the same confusable skeleton).</summary>
    private async Task<Reply?> LooksTaken(string nick, CancellationToken cancel) =>
        await store.LookAlike(NickNames.Key(nick), cancel) is { } other
            ? Reply.Text(409, $"the nickname '{nick}' looks like '{other}', which is taken")
            : null;

    private async Task<Reply> LookUp(string nickName, CancellationToken cancel)
    {
        if (NickNames.Problem(nickName) is { } problem) return Reply.Text(400, problem);
        var record = await store.Find(NickNames.Key(nickName), cancel);
        // Plain text on purpose: the client reads anything that is not a profile as "no such player".
        if (record == null) return Reply.Text(404, "no such player");
        return Reply.Json(ProfileText.Write(record, record.Ranked ? await store.RankOf(record, cancel) : null));
    }

    private static bool TryRows(string value, out int count) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out count) && value.Length is > 0 and <= 3 && value.All(char.IsAsciiDigit) &&
        count >= Limits.MinRows && count <= Limits.MaxRows;
    /// <summary>The verified recording behind a ranked player's row; a refused or unverified one is never kept, so never served.</summary>
    private async Task<Reply> Recording(string nickName, string board, CancellationToken cancel)
    {
        if (NickNames.Problem(nickName) is { } problem) return Reply.Text(400, problem);
        if (!Boards.TryDay(board, out var day)) return Reply.Text(400, "a Board is 'endless' or 'daily:YYYY-MM-DD'");
        var key = NickNames.Key(nickName);
        var run = day == null ? await store.Recording(key, cancel) : await store.DailyRecording(day, key, cancel);
        if (run == null) return Reply.Text(404, "no verified recording for this player");
        return Reply.Json(ProfileText.WriteRun(run));
    }

    private async Task<Reply> Table(string value, CancellationToken cancel)
    {
        if (!TryRows(value, out var count))
            return Reply.Text(400, $"GiveMeUsers needs a whole number of rows from {Limits.MinRows} to {Limits.MaxRows}");
        return Reply.Json(ProfileText.WriteTable(await store.Top(count, cancel)));
    }

    /// <summary>"endless N" or "daily N": the board's loadout (and day) with its best N rows.</summary>
    private async Task<Reply> Board(string value, CancellationToken cancel)
    {
        var parts = value.Split(' ');
        if (parts.Length != 2 || !Game.Net.RunTicket.IsMode(parts[0]) || !TryRows(parts[1], out var count))
            return Reply.Text(400, $"GiveMeBoard needs 'endless' or 'daily', one space and a whole number of rows from {Limits.MinRows} to {Limits.MaxRows}");
        var day = Boards.Today(DateTimeOffset.UtcNow);
        if (parts[0] == Boards.Endless)
            return Reply.Json(ProfileText.WriteBoard(Boards.Endless, "", options.EndlessLoadout, await store.Top(count, cancel)));
        var (_, loadout) = await store.Day(day, NewSeed(), options.DailyLoadout, cancel);
        return Reply.Json(ProfileText.WriteBoard(Boards.Daily, day, loadout, await store.TopDaily(day, count, cancel)));
    }

    internal static int NewSeed() => System.Security.Cryptography.RandomNumberGenerator.GetInt32(1, int.MaxValue);

    /// <summary>
    /// "MODE NICK" with the owner's Token (or none for a free nickname, which this registers): a ticket for one ranked
    /// run, its seed (the day's for DAILY, a new one for ENDLESS) and the mode's loadout.
    /// </summary>
    private async Task<Reply> Start(LeaderboardRequest request, CancellationToken cancel)
    {
        var space = request.Value.IndexOf(' ');
        var mode = space < 0 ? request.Value : request.Value[..space];
        if (space < 0 || !Game.Net.RunTicket.IsMode(mode)) return Reply.Text(400, "StartRun needs 'endless' or 'daily', one space and the nickname");
        var nick = request.Value[(space + 1)..];
        if (NickNames.Problem(nick) is { } problem) return Reply.Text(400, problem);
        nick = NickNames.Normal(nick);
        var known = await store.Find(NickNames.Key(nick), cancel);
        string? newToken = null;
        string owner;
        if (known?.TokenHash != null)
        {
            if (!PlayerTokens.Matches(request.Token, known.TokenHash)) return NeedsToken(known.NickName, "StartRun");
            owner = known.TokenHash;
        }
        else
        {
            if (known == null && await LooksTaken(nick, cancel) is { } taken) return taken;
            if (known == null && !MayAddPlayer(request.Address)) return TooManyNew;
            newToken = PlayerTokens.New();
            owner = PlayerTokens.Hash(newToken);
            if (!await store.Claim(nick, owner, Game.Profile.ProfileJson.Write(new Game.Profile.UserAdvanced(nick, 0, 0, 0, 0)), cancel))
                return NeedsToken(nick, "StartRun");
        }
        var now = DateTimeOffset.UtcNow;
        var day = Boards.Today(now);
        var (seed, loadout) = mode == Boards.Daily ? await store.Day(day, NewSeed(), options.DailyLoadout, cancel) : (NewSeed(), options.EndlessLoadout);
        var issued = now.ToUnixTimeMilliseconds();
        var ticket = new StoredTicket(PlayerTokens.New(), owner, mode, mode == Boards.Daily ? day : "", seed, loadout, issued,
            issued + (long)options.TicketLifetime.TotalMilliseconds);
        await store.IssueTicket(ticket, cancel);
        var answer = new Game.Net.RunTicket(ticket.Id, mode, ticket.Day, seed, loadout.Hero, loadout.Level, loadout.Scene, ticket.Issued, ticket.Expires);
        return Reply.Json(answer.Write()) with { PlayerToken = newToken };
    }

    private static Reply NeedsToken(string nick, string what) =>
        Reply.Text(403, $"the nickname '{nick}' is registered; {what} needs its owner's Token");

    private async Task<Reply> Submit(LeaderboardRequest request, CancellationToken cancel)
    {
        if (!ProfileText.TryRead(request.Value, rules, out var nickName, out var score, out var profile, out var problem))
            return Reply.Text(400, problem);
        var key = NickNames.Key(nickName);
        var known = await store.Find(key, cancel);
        string? newToken = null;
        var owner = known?.TokenHash;
        if (known?.TokenHash != null)
        {
            if (!PlayerTokens.Matches(request.Token, known.TokenHash)) return NeedsToken(known.NickName, "AddScore");
        }
        else
        {
            if (known == null && await LooksTaken(nickName, cancel) is { } taken) return taken;
            if (known == null && !MayAddPlayer(request.Address)) return TooManyNew;
            newToken = PlayerTokens.New();
            owner = PlayerTokens.Hash(newToken);
            if (!await store.Claim(nickName, owner, profile, cancel))
                return NeedsToken(nickName, "AddScore");
        }
        nickName = known?.NickName ?? nickName;

        PlayerRecord stored;
        string status;
        if (options.AcceptUnverified)
        {
            stored = await store.Submit(nickName, score, profile, cancel);
            status = "accepted";
        }
        else
        {
            stored = await store.Submit(nickName, null, profile, cancel);
            var ranked = request.Replay == null ? null : RankedStart(request.Replay);
            if (ranked is var (file, ticketId))
            {
                var (board, refused) = await CheckRun(file, ticketId, owner!, request.Replay!, cancel);
                if (refused != null)
                {
                    await store.RecordUnverified(nickName, score, refused, cancel);
                    Note($"submit '{nickName}' claimed {score}: kept apart: {refused}");
                    status = "unverified: " + refused;
                }
                else if (await store.Enqueue(nickName, owner!, score, request.Replay!, options.WaitingJobs, cancel, board!) == null)
                    return Reply.Text(503, "the verifiers are busy; send the score again later") with { RetryAfterSeconds = options.BusyRetrySeconds };
                else
                {
                    jobQueued?.Invoke();
                    status = "queued";
                }
            }
            else if (stored.Ranked && score <= stored.Score) status = "not better";
            else if (request.Replay == null)
            {
                await store.RecordUnverified(nickName, score, "no replay", cancel);
                status = "unverified: no replay";
            }
            else
            {
                // The verdict follows the owner's token, so a rename while the job waits cannot move it to another player.
                if (await store.Enqueue(nickName, owner!, score, request.Replay, options.WaitingJobs, cancel) == null)
                    return Reply.Text(503, "the verifiers are busy; send the score again later") with { RetryAfterSeconds = options.BusyRetrySeconds };
                jobQueued?.Invoke();
                status = "queued";
            }
        }
        return Reply.Json("[" + ProfileText.Write(stored) + "]") with { PlayerToken = newToken, ScoreStatus = status };
    }

    private void Note(string line)
    {
        if (log == null) return;
        lock (log) log.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {line}");
    }

    /// <summary>The recording and its ticket, when it is a readable recording of a ranked run; null otherwise (the verifier says what is wrong with it).</summary>
    private (Engine.Replay.ReplayFile File, string Ticket)? RankedStart(byte[] replay)
    {
        try
        {
            var file = Game.App.Replay.ReplayRun.Load(replay, "the replay", options.ContentDirectory ?? Engine.Content.ContentPaths.FindContentDirectory());
            return (file, file.Header.Property(Game.App.Replay.ReplayKeys.Ticket) ?? "");
        }
        catch (InvalidDataException) { return null; }
    }

    /// <summary>
    /// What a ranked run's recording must be before its playback is worth a verifier's time: its ticket spent by its
    /// owner, once, in its lifetime, on bytes never sent before; the ticket's seed, scene and loadout at its start; no
    /// debug option, key or slowed frames; and no more wall time since the ticket than the run's own time and the slack.
    /// The board the score goes to, or why it is kept apart.
    /// </summary>
    private async Task<(string? Board, string? Problem)> CheckRun(Engine.Replay.ReplayFile file, string ticketId, string owner, byte[] bytes, CancellationToken cancel)
    {
        if (ticketId.Length == 0) return (null, "the recording has no ticket: a run started offline is practice");
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var (ticket, spent) = await store.SpendTicket(ticketId, owner, Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(bytes)), now, cancel);
        if (spent != null) return (null, spent);
        var t = ticket!;
        var h = file.Header;
        if (Game.App.Replay.RankedRecording.Problem(file) is { } unranked) return (null, unranked);
        if (h.Property(Game.App.Replay.ReplayKeys.Endless) != "1") return (null, "the recording is not of an endless run");
        if (h.Scene != t.Loadout.Scene) return (null, $"the run was fought in '{h.Scene}'; its ticket's scene is '{t.Loadout.Scene}'");
        if (h.Seed != t.Seed || h.RandomDraws != 0 || !h.RandomState.Equals(new Engine.Platform.SeededRandom(t.Seed).State))
            return (null, "the run's random numbers did not start from its ticket's seed");
        var heroRecord = h.Property(Game.App.Replay.ReplayKeys.Hero);
        var level = 0;
        var hero = "";
        var readable = heroRecord != null && Game.App.Replay.ReplayKeys.TryReadHero(heroRecord, out _, out level, out _, out hero);
        if (!readable || hero != t.Loadout.Hero || level != t.Loadout.Level)
            return (null, $"the run's hero is {(readable ? $"{Engine.Platform.LogText.Clip(hero, 40)} at level {level}" : "not recorded")}; " +
                          $"the {t.Mode} loadout is {t.Loadout.Hero} at level {t.Loadout.Level}");
        var recorded = Game.App.Replay.RankedRecording.RecordedSeconds(file.Frames);
        var wall = (now - t.Issued) / 1000.0;
        if (wall > recorded + options.RunSlack.TotalSeconds)
            return (null, string.Create(CultureInfo.InvariantCulture,
                $"slower than real time: the run's frames add up to {recorded:0.0} s, but {wall:0.0} s passed between its ticket and its submission ({options.RunSlack.TotalSeconds:0} s allowed beyond the run)"));
        return (Boards.Of(t.Mode, t.Day), null);
    }

    /// <summary>
    /// The value is the current name, one space and the new name. Names may hold spaces, so the current name
    /// is the registered nickname the value starts with, followed by a space. When several registered names
    /// fit, the token decides; when it cannot, the rename is refused as ambiguous.
    /// </summary>
    private async Task<Reply> Rename(LeaderboardRequest request, CancellationToken cancel)
    {
        var value = request.Value;
        var candidates = new Dictionary<string, int>();
        for (var i = 1; i < value.Length && i <= Limits.MaxNickNameLength; i++)
            if (value[i] == ' ' && NickNames.Problem(value[..i]) == null) candidates.TryAdd(NickNames.Key(value[..i]), i);
        if (candidates.Count == 0) return Reply.Text(400, "ChangeName needs the current name, one space and the new name");
        var registered = await store.Registered(candidates.Keys.ToList(), cancel);
        if (registered.Count == 0) return Reply.Text(404, "no registered player's name starts the value");
        var fitting = registered;
        if (registered.Count > 1 && request.Token != null)
            fitting = registered.Where(r => PlayerTokens.Matches(request.Token, r.TokenHash)).ToList();
        if (fitting.Count != 1)
            return Reply.Text(409, $"the value starts with {registered.Count} registered names ({string.Join(", ", registered.Select(r => "'" + r.NickName + "'"))}); " +
                                   "send the owner's Token to say which is renamed");
        var current = fitting[0];
        if (current.TokenHash != null && !PlayerTokens.Matches(request.Token, current.TokenHash)) return NeedsToken(current.NickName, "ChangeName");
        var newName = value[(candidates[current.Key] + 1)..];
        if (NickNames.Problem(newName) is { } problem) return Reply.Text(400, "the new name: " + problem);
        newName = NickNames.Normal(newName);
        if (newName == current.NickName) return Reply.Json(ProfileText.WriteString(newName));
        if (NickNames.Key(newName) != current.Key && await store.Find(NickNames.Key(newName), cancel) != null)
            return Reply.Text(409, $"the name '{newName}' is taken");
        if (await store.LookAlike(NickNames.Key(newName), cancel) is { } other && NickNames.Key(other) != current.Key)
            return Reply.Text(409, $"the name '{newName}' looks like '{other}', which is taken");
        return await store.Rename(current.Key, newName, cancel) switch
        {
            RenameResult.Renamed => Reply.Json(ProfileText.WriteString(newName)),
            RenameResult.Taken => Reply.Text(409, $"the name '{newName}' is taken"),
            _ => Reply.Text(404, $"'{current.NickName}' is no longer registered"),
        };
    }
}
