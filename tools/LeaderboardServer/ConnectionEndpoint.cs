/*
 * Turns a form post into a LeaderboardRequest, has LeaderboardProtocol answer it and writes the
 * Reply back. Read yields either a request or a refusal, and a refusal goes straight to Send
 * without touching the protocol. Its checks run from cheap to costly: method, content type, size,
 * UTF-8, form syntax, field names, base64. LogRequest wraps the later pipeline and learns the
 * field and any database error from context.Items, where Answer leaves them.
 */
using System.Diagnostics;
using System.Text;
using Microsoft.Net.Http.Headers;

namespace LeaderboardServer;

/// <summary>
/// "/connection/": one form post, one field. Reads the body itself so that every refusal is a short
/// plain text and bad input never reaches the store.
/// </summary>
public static class ConnectionEndpoint
{
    public const string Path = "/connection/";
    /// <summary>
    /// Set only once Read has accepted the form, so a refused form is logged with "-" as its field.
    /// </summary>
    private const string FieldItem = "leaderboard.field";
    public const string ErrorItem = "leaderboard.error";

    public static async Task Handle(HttpContext context, LeaderboardProtocol protocol)
    {
        var (request, refusal) = await Read(context);
        await Send(context, refusal ?? await Answer(context, protocol, request!));
    }

    /// <summary>
    /// Database errors and timeouts become a 503; other exceptions pass through to the caller.
    /// </summary>
    private static async Task<Reply> Answer(HttpContext context, LeaderboardProtocol protocol, LeaderboardRequest request)
    {
        context.Items[FieldItem] = request.Field;
        try
        {
            return await protocol.Answer(request, context.RequestAborted);
        }
        catch (Exception e) when (e is System.Data.Common.DbException or TimeoutException &&
                                  !context.RequestAborted.IsCancellationRequested)
        {
            // The detail goes to the log and the client gets only the general text. The filter
            // leaves out aborted requests, so a client hanging up is not logged as a database
            // failure.
            context.Items[ErrorItem] = e.GetType().Name + ": " + e.Message;
            return Reply.Text(503, "the leaderboard's database is not answering; try again later");
        }
    }

    /// <summary>The request of the form, or the refusal of the form.</summary>
    private static async Task<(LeaderboardRequest? Request, Reply? Refusal)> Read(HttpContext context)
    {
        var request = context.Request;
        // Exactly one half of the returned pair is set, which is what lets Handle use request!
        // when there is no refusal.
        static (LeaderboardRequest?, Reply?) Refuse(int status, string text) => (null, Reply.Text(status, text));

        if (!HttpMethods.IsPost(request.Method))
        {
            context.Response.Headers.Allow = "POST";
            return Refuse(405, $"post a form here: one field named {LeaderboardProtocol.Requests}");
        }
        // Parsing lets parameters through, so "application/x-www-form-urlencoded; charset=utf-8"
        // passes. A missing content type fails to parse and gets the 415.
        if (!MediaTypeHeaderValue.TryParse(request.ContentType, out var type) ||
            !type.MediaType.Equals("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
            return Refuse(415, "the body must be an application/x-www-form-urlencoded form");
        var tooLong = Reply.Text(413, $"the form is over {Limits.MaxBodyBytes} bytes (a Replay over {Limits.MaxReplayBytes} bytes)");
        var buffer = new MemoryStream();
        var chunk = new byte[8192];
        var over = false;
        try
        {
            // A declared length over the drain limit is refused unread. A chunked body declares
            // none, the comparison with null is false, and the loop below does the measuring.
            if (request.ContentLength > Limits.DrainBodyBytes) return (null, tooLong);
            int read;
            while ((read = await request.Body.ReadAsync(chunk, context.RequestAborted)) > 0)
            {
                // Past the limit the rest is read only to be dropped.
                over |= buffer.Length + read > Limits.MaxFormBytes;
                // Once over is set it stays set, so the buffer never outgrows MaxFormBytes.
                if (!over) buffer.Write(chunk, 0, read);
            }
        }
        catch (BadHttpRequestException e)
        {
            // Kestrel raises 413 when the body passes its own limit, which LeaderboardApp sets to
            // DrainBodyBytes; the client gets the same text either way.
            return e.StatusCode == 413 ? (null, tooLong) : Refuse(400, "the form could not be read");
        }
        if (over) return (null, tooLong);

        string text;
        // The strict decoder throws where the default would put in replacement characters.
        // GetBuffer returns the whole backing array, so Length must bound the read.
        try { text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(buffer.GetBuffer(), 0, (int)buffer.Length); }
        catch (DecoderFallbackException) { return Refuse(400, "the form is not UTF-8 text"); }

        // Four fields at most: the request itself, Token, Replay and Board.
        var form = FormDecoder.Decode(text, maxFields: 4, out var problem);
        if (form == null) return Refuse(400, problem);
        string? field = null, value = null, token = null, replay = null, board = null;
        var others = 0L;
        foreach (var (k, v) in form)
        {
            // Taken before the count, because a Replay has its own limit below. A second Replay
            // falls through to the refusal.
            if (k == LeaderboardProtocol.ReplayField && replay == null) { replay = v; continue; }
            others += k.Length + v.Length;
            // Each name matches only while its variable is still null, so "Token=a&Token=b"
            // reaches the 400 below instead of one value silently winning.
            if (k == LeaderboardProtocol.TokenField && token == null) token = v;
            else if (k == LeaderboardProtocol.BoardField && board == null) board = v;
            else if (LeaderboardProtocol.Knows(k) && field == null) (field, value) = (k, v);
            else if (LeaderboardProtocol.Knows(k) || k is LeaderboardProtocol.TokenField or LeaderboardProtocol.ReplayField or LeaderboardProtocol.BoardField)
                return Refuse(400, $"the form must hold exactly one field of {LeaderboardProtocol.Requests}, and at most one Token, one Replay and one Board");
            else return Refuse(400, $"unknown field '{Shorten(k)}': use {LeaderboardProtocol.Requests}");
        }
        if (others > Limits.MaxBodyBytes) return (null, tooLong);
        if (field == null)
            return Refuse(400, $"the form must hold exactly one field: {LeaderboardProtocol.Requests}");
        byte[]? replayBytes = null;
        if (replay != null)
        {
            // Four base64 characters give at most three bytes, and the extra 3 covers a remainder:
            // 10 characters reserve 9 bytes. The array is cut to the decoded length afterwards.
            replayBytes = new byte[replay.Length / 4 * 3 + 3];
            if (!Convert.TryFromBase64String(replay, replayBytes, out var length)) return Refuse(400, "the Replay is not base64");
            if (length > Limits.MaxReplayBytes) return (null, tooLong);
            Array.Resize(ref replayBytes, length);
        }
        return (new LeaderboardRequest(field, value!, token, replayBytes, context.Connection.RemoteIpAddress?.ToString() ?? "", board), null);
    }

    private static async Task Send(HttpContext context, Reply reply)
    {
        // Status and headers must be set before WriteAsync, which starts the response and fixes
        // them.
        var response = context.Response;
        response.StatusCode = reply.Status;
        if (reply.PlayerToken != null) response.Headers[LeaderboardProtocol.TokenHeader] = reply.PlayerToken;
        if (reply.ScoreStatus != null) response.Headers[LeaderboardProtocol.ScoreHeader] = reply.ScoreStatus;
        if (reply.RetryAfterSeconds is { } wait) response.Headers.RetryAfter = wait.ToString(System.Globalization.CultureInfo.InvariantCulture);
        response.ContentType = reply.IsJson ? "application/json; charset=utf-8" : "text/plain; charset=utf-8";
        await response.WriteAsync(reply.Body, Encoding.UTF8);
    }

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";

    /// <summary>One line per request: time, client, method, path, field, status, milliseconds.</summary>
    public static async Task LogRequest(HttpContext context, RequestDelegate next, TextWriter log)
    {
        var watch = Stopwatch.StartNew();
        // The finally logs a request that threw as well; the exception still travels on.
        try { await next(context); }
        finally
        {
            var field = context.Items[FieldItem] as string ?? "-";
            var error = context.Items[ErrorItem] is string e ? " " + e : "";
            var line = $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {context.Connection.RemoteIpAddress} {context.Request.Method} " +
                       $"{context.Request.Path} {field} {context.Response.StatusCode} {watch.Elapsed.TotalMilliseconds:0.0} ms{error}";
            // Requests end concurrently and LeaderboardProtocol.Note locks the same writer, so
            // lines do not mix.
            lock (log) log.WriteLine(line);
        }
    }
}
