using System.Globalization;

namespace LeaderboardServer;

/// <summary>An answer: its status, and a body that is JSON or a short plain text.</summary>
public readonly record struct Reply(int Status, string Body, bool IsJson)
{
    public static Reply Json(string body) => new(200, body, true);
    public static Reply Text(int status, string body) => new(status, body, false);
}

/// <summary>The four requests of the game's leaderboard client, each named by its one form field.</summary>
public sealed class LeaderboardProtocol(ILeaderboardStore store)
{
    public const string GiveMeUser = "GiveMeUser";
    public const string GiveMeUsers = "GiveMeUsers";
    public const string AddScore = "AddScore";
    public const string ChangeName = "ChangeName";

    public static bool Knows(string field) => field is GiveMeUser or GiveMeUsers or AddScore or ChangeName;

    public Task<Reply> Answer(string field, string value, CancellationToken cancel) => field switch
    {
        GiveMeUser => LookUp(value, cancel),
        GiveMeUsers => Table(value, cancel),
        AddScore => Submit(value, cancel),
        ChangeName => Rename(value, cancel),
        _ => Task.FromResult(Reply.Text(400, $"unknown request '{field}'")),
    };

    private async Task<Reply> LookUp(string nickName, CancellationToken cancel)
    {
        if (NickNames.Problem(nickName) is { } problem) return Reply.Text(400, problem);
        var record = await store.Find(nickName, cancel);
        // Plain text on purpose: the client reads anything that is not a profile as "no such player".
        return record == null ? Reply.Text(404, "no such player") : Reply.Json(ProfileText.Write(record));
    }

    private async Task<Reply> Table(string value, CancellationToken cancel)
    {
        if (value.Length is 0 or > 3 || !value.All(char.IsAsciiDigit) ||
            !int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var count) ||
            count < Limits.MinRows || count > Limits.MaxRows)
            return Reply.Text(400, $"GiveMeUsers needs a whole number of rows from {Limits.MinRows} to {Limits.MaxRows}");
        return Reply.Json(ProfileText.WriteTable(await store.Top(count, cancel)));
    }

    private async Task<Reply> Submit(string value, CancellationToken cancel)
    {
        if (!ProfileText.TryRead(value, out var nickName, out var score, out var profile, out var problem))
            return Reply.Text(400, problem);
        var stored = await store.Submit(nickName, score, profile, cancel);
        return Reply.Json("[" + ProfileText.Write(stored) + "]");
    }

    /// <summary>
    /// The value is the current name, one space and the new name. Names may hold spaces, so the current
    /// name is the longest registered nickname that the value starts with, followed by a space.
    /// </summary>
    private async Task<Reply> Rename(string value, CancellationToken cancel)
    {
        var candidates = new List<string>();
        for (var i = 1; i < value.Length && i <= Limits.MaxNickNameLength; i++)
            if (value[i] == ' ') candidates.Add(value[..i]);
        if (candidates.Count == 0) return Reply.Text(400, "ChangeName needs the current name, one space and the new name");
        var registered = await store.Registered(candidates, cancel);
        string? current = null;
        foreach (var name in registered)
            if (current == null || name.Length > current.Length) current = name;
        if (current == null) return Reply.Text(404, "no registered player's name starts the value");
        var newName = value[(current.Length + 1)..];
        if (NickNames.Problem(newName) is { } problem) return Reply.Text(400, "the new name: " + problem);
        if (newName == current) return Reply.Json(ProfileText.WriteString(newName));
        return await store.Rename(current, newName, cancel) switch
        {
            RenameResult.Renamed => Reply.Json(ProfileText.WriteString(newName)),
            RenameResult.Taken => Reply.Text(409, $"the name '{newName}' is taken"),
            _ => Reply.Text(404, $"'{current}' is no longer registered"),
        };
    }
}
