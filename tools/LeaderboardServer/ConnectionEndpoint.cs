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
    private const string FieldItem = "leaderboard.field";

    public static async Task Handle(HttpContext context, LeaderboardProtocol protocol)
    {
        var (field, value, refusal) = await Read(context);
        await Send(context, refusal ?? await Answer(context, protocol, field, value));
    }

    private static async Task<Reply> Answer(HttpContext context, LeaderboardProtocol protocol, string field, string value)
    {
        context.Items[FieldItem] = field;
        try
        {
            return await protocol.Answer(field, value, context.RequestAborted);
        }
        catch (Exception e) when (e is System.Data.Common.DbException or TimeoutException &&
                                  !context.RequestAborted.IsCancellationRequested)
        {
            context.Items["leaderboard.error"] = e.GetType().Name + ": " + e.Message;
            return Reply.Text(503, "the leaderboard's database is not answering; try again later");
        }
    }

    /// <summary>The one field and its value, or the refusal of the form.</summary>
    private static async Task<(string Field, string Value, Reply? Refusal)> Read(HttpContext context)
    {
        var request = context.Request;
        static (string, string, Reply?) Refuse(int status, string text) => ("", "", Reply.Text(status, text));

        if (!HttpMethods.IsPost(request.Method))
        {
            context.Response.Headers.Allow = "POST";
            return Refuse(405, "post a form here: one field named GiveMeUser, GiveMeUsers, AddScore or ChangeName");
        }
        if (!MediaTypeHeaderValue.TryParse(request.ContentType, out var type) ||
            !type.MediaType.Equals("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
            return Refuse(415, "the body must be an application/x-www-form-urlencoded form");
        var tooLong = Reply.Text(413, $"the form is over {Limits.MaxBodyBytes} bytes");
        var buffer = new MemoryStream();
        var chunk = new byte[8192];
        var over = false;
        try
        {
            if (request.ContentLength > Limits.DrainBodyBytes) return ("", "", tooLong);
            int read;
            while ((read = await request.Body.ReadAsync(chunk, context.RequestAborted)) > 0)
            {
                // Past the limit the rest is read only to be dropped.
                over |= buffer.Length + read > Limits.MaxBodyBytes;
                if (!over) buffer.Write(chunk, 0, read);
            }
        }
        catch (BadHttpRequestException e)
        {
            return e.StatusCode == 413 ? ("", "", tooLong) : Refuse(400, "the form could not be read");
        }
        if (over) return ("", "", tooLong);

        string text;
        try { text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(buffer.GetBuffer(), 0, (int)buffer.Length); }
        catch (DecoderFallbackException) { return Refuse(400, "the form is not UTF-8 text"); }

        var form = FormDecoder.Decode(text, maxFields: 4, out var problem);
        if (form == null) return Refuse(400, problem);
        if (form.Count != 1)
            return Refuse(400, "the form must hold exactly one field: GiveMeUser, GiveMeUsers, AddScore or ChangeName");
        var (field, value) = form[0];
        if (!LeaderboardProtocol.Knows(field))
            return Refuse(400, $"unknown field '{Shorten(field)}': use GiveMeUser, GiveMeUsers, AddScore or ChangeName");
        return (field, value, null);
    }

    private static async Task Send(HttpContext context, Reply reply)
    {
        var response = context.Response;
        response.StatusCode = reply.Status;
        response.ContentType = reply.IsJson ? "application/json; charset=utf-8" : "text/plain; charset=utf-8";
        await response.WriteAsync(reply.Body, Encoding.UTF8);
    }

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";

    /// <summary>One line per request: time, client, method, path, field, status, milliseconds.</summary>
    public static async Task LogRequest(HttpContext context, RequestDelegate next, TextWriter log)
    {
        var watch = Stopwatch.StartNew();
        try { await next(context); }
        finally
        {
            var field = context.Items[FieldItem] as string ?? "-";
            var error = context.Items["leaderboard.error"] is string e ? " " + e : "";
            var line = $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {context.Connection.RemoteIpAddress} {context.Request.Method} " +
                       $"{context.Request.Path} {field} {context.Response.StatusCode} {watch.Elapsed.TotalMilliseconds:0.0} ms{error}";
            lock (log) log.WriteLine(line);
        }
    }
}
