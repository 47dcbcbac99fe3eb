using System.Net;
using System.Text;

namespace Engine.Platform;

/// <summary>HTTP form posts; the exchange runs on the thread pool and never on the caller's thread.</summary>
public interface IHttpForms
{
    /// <summary>
    /// Posts <paramref name="fields"/> as an application/x-www-form-urlencoded form (UTF-8) and reads the
    /// answer's body whatever its status. Never throws: a failed or cancelled exchange answers without a body.
    /// </summary>
    Task<FormAnswer> PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields, long maxAnswerBytes,
        CancellationToken cancel);
}

public sealed class HttpForms : IHttpForms
{
    // One client for the process: sockets are pooled, and no timeout of our own is set. A redirect is
    // never followed: it would post the player's data again, to an address the game was not given.
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        AutomaticDecompression = DecompressionMethods.None,
        AllowAutoRedirect = false,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    public async Task<FormAnswer> PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields,
        long maxAnswerBytes, CancellationToken cancel)
    {
        // Off the caller's thread before anything can block (name resolution, connecting).
        await Task.Yield();
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(fields) };
            // Headers first, so an answer too long to take is refused before it is all read.
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel)
                .ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (status is >= 300 and < 400)
            {
                var to = response.Headers.Location?.ToString() ?? "nowhere";
                return new FormAnswer(null, Failure: $"HTTP {status}: a redirect, not followed", RedirectedTo: LogText.Clip(to, 120)) { Status = status };
            }
            Dictionary<string, string>? headers = null;
            foreach (var (name, values) in response.Headers)
            {
                if (!name.StartsWith("X-", StringComparison.OrdinalIgnoreCase)) continue;
                headers ??= new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                headers[name] = string.Join(",", values);
            }
            var declared = response.Content.Headers.ContentLength;
            if (declared > maxAnswerBytes) return new FormAnswer(null, TooLong: true) { Status = status, Headers = headers };
            await using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
            var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int read;
            while ((read = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > maxAnswerBytes) return new FormAnswer(null, TooLong: true) { Status = status, Headers = headers };
                buffer.Write(chunk, 0, read);
            }
            return new FormAnswer(Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length)) { Status = status, Headers = headers };
        }
        catch (Exception e)
        {
            // Refused, reset, cancelled, a bad address: all the same to the caller, an answer without a body.
            return new FormAnswer(null, Failure: e.Message);
        }
    }
}
