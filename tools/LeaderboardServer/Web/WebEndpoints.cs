namespace LeaderboardServer.Web;

/// <summary>
/// The pages a browser reads (GET or HEAD): the board at "/", a player's page and a verified run's download. They
/// sit behind the same per-address rate limit as the game's requests, and a page names no secret.
/// </summary>
public static class WebEndpoints
{
    public const string HtmlType = "text/html; charset=utf-8";

    public static void Map(WebApplication app, ILeaderboardStore store, ServerOptions options)
    {
        app.MapMethods(WebPages.BoardPath, ["GET", "HEAD"], (HttpContext c) => Guard(c, () => Board(c, store, options)));
        app.MapMethods(WebPages.PlayerPath, ["GET", "HEAD"], (HttpContext c) => Guard(c, () => Player(c, store)));
        app.MapMethods(WebPages.RunPath, ["GET", "HEAD"], (HttpContext c) => Guard(c, () => Run(c, store)));
    }

    /// <summary>A database that does not answer is a short 503, as for the game's requests, with its log line.</summary>
    private static async Task Guard(HttpContext context, Func<Task> page)
    {
        try { await page(); }
        catch (Exception e) when (e is System.Data.Common.DbException or TimeoutException &&
                                  !context.RequestAborted.IsCancellationRequested && !context.Response.HasStarted)
        {
            context.Items[ConnectionEndpoint.ErrorItem] = e.GetType().Name + ": " + e.Message;
            context.Response.StatusCode = 503;
            context.Response.ContentType = "text/plain; charset=utf-8";
            await context.Response.WriteAsync("the leaderboard's database is not answering; try again later");
        }
    }

    /// <summary>Both boards with their loadouts; the day's loadout is fixed by its first asking, as the game's GiveMeBoard does.</summary>
    private static async Task Board(HttpContext context, ILeaderboardStore store, ServerOptions options)
    {
        var cancel = context.RequestAborted;
        var day = Boards.Today(DateTimeOffset.UtcNow);
        var (_, daily) = await store.Day(day, LeaderboardProtocol.NewSeed(), options.DailyLoadout, cancel);
        await Send(context, 200, WebPages.Board(
            new WebBoard("Endless", options.EndlessLoadout, await store.Top(WebPages.BoardRows, cancel)),
            new WebBoard("Daily " + day, daily, await store.TopDaily(day, WebPages.BoardRows, cancel), day)));
    }

    private static async Task Player(HttpContext context, ILeaderboardStore store)
    {
        var name = context.Request.Query["name"].ToString();
        var player = NickNames.Problem(name) == null ? await store.Find(NickNames.Key(name), context.RequestAborted) : null;
        if (player == null)
        {
            await Send(context, 404, WebPages.NotFound("No player of that name."));
            return;
        }
        int? rank = player.Ranked ? await store.RankOf(player, context.RequestAborted) : null;
        // The day's row, looked for among as many rows as a board answer may hold.
        var day = Boards.Today(DateTimeOffset.UtcNow);
        var dailyRows = await store.TopDaily(day, Limits.MaxRows, context.RequestAborted);
        var place = dailyRows.Select(r => r.Key).ToList().IndexOf(player.Key);
        await Send(context, 200, WebPages.Player(player, rank, day, place < 0 ? null : dailyRows[place], place + 1));
    }

    private static async Task Run(HttpContext context, ILeaderboardStore store)
    {
        var name = context.Request.Query["name"].ToString();
        // Without a day, the ENDLESS run; with one (YYYY-MM-DD), that day's DAILY run.
        var asked = context.Request.Query["day"].ToString();
        string? day = null;
        var known = NickNames.Problem(name) == null && (asked.Length == 0 || Boards.TryDay(Boards.Daily + ":" + asked, out day));
        var run = !known ? null
            : day == null ? await store.Recording(NickNames.Key(name), context.RequestAborted)
            : await store.DailyRecording(day, NickNames.Key(name), context.RequestAborted);
        if (run == null)
        {
            await Send(context, 404, WebPages.NotFound("No verified run of that player."));
            return;
        }
        var response = context.Response;
        Secure(response);
        response.ContentType = "application/octet-stream";
        response.ContentLength = run.Replay.Length;
        response.Headers.ContentDisposition = $"attachment; filename=\"{WebPages.FileName(run.NickName, day)}\"";
        if (!HttpMethods.IsHead(context.Request.Method)) await response.Body.WriteAsync(run.Replay, context.RequestAborted);
    }

    private static async Task Send(HttpContext context, int status, string html)
    {
        var response = context.Response;
        response.StatusCode = status;
        Secure(response);
        response.ContentType = HtmlType;
        if (!HttpMethods.IsHead(context.Request.Method)) await response.WriteAsync(html, context.RequestAborted);
    }

    /// <summary>No script runs, nothing loads from elsewhere, no other site frames the page or learns where its reader came from.</summary>
    private static void Secure(HttpResponse response)
    {
        response.Headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; img-src 'self'; frame-ancestors 'none'; base-uri 'none'; form-action 'none'";
        response.Headers.XContentTypeOptions = "nosniff";
        response.Headers["Referrer-Policy"] = "no-referrer";
        response.Headers.CacheControl = "no-cache";
    }
}
