using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Game.Tests.Net;

/// <summary>One form post as the fake server received it.</summary>
public sealed record ReceivedPost(string ContentType, string RawBody, IReadOnlyList<KeyValuePair<string, string>> Fields);

/// <summary>
/// A real HTTP listener on 127.0.0.1 and a free port that records each post and answers as the test says:
/// with a body, after a delay, by closing the connection, or with an answer of many megabytes.
/// </summary>
public sealed class FakeLeaderboard : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Func<ReceivedPost, HttpListenerResponse, Task> _answer;
    private readonly CancellationTokenSource _stop = new();

    public FakeLeaderboard(Func<ReceivedPost, HttpListenerResponse, Task> answer)
    {
        _answer = answer;
        var port = FreePort();
        Url = $"http://127.0.0.1:{port}/connection/";
        _listener.Prefixes.Add(Url);
        _listener.Start();
        _ = Task.Run(Serve);
    }

    /// <summary>Answers every post with this body.</summary>
    public static FakeLeaderboard Answering(string body) => new((_, r) => Write(r, body));

    public string Url { get; }
    public ConcurrentQueue<ReceivedPost> Posts { get; } = new();

    public static async Task Write(HttpListenerResponse response, string body)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        response.ContentLength64 = bytes.Length;
        await response.OutputStream.WriteAsync(bytes);
        response.Close();
    }

    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(async () =>
            {
                try
                {
                    string raw;
                    using (var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8)) raw = await reader.ReadToEndAsync();
                    var post = new ReceivedPost(context.Request.ContentType ?? "", raw, ParseForm(raw));
                    Posts.Enqueue(post);
                    await _answer(post, context.Response);
                }
                catch (Exception)
                {
                    // The client went away (a cancelled request): nothing to answer.
                }
            });
        }
    }

    /// <summary>The pairs of an x-www-form-urlencoded body, decoded.</summary>
    public static List<KeyValuePair<string, string>> ParseForm(string raw)
    {
        var list = new List<KeyValuePair<string, string>>();
        if (raw.Length == 0) return list;
        foreach (var pair in raw.Split('&'))
        {
            var eq = pair.IndexOf('=');
            string Decode(string s) => Uri.UnescapeDataString(s.Replace('+', ' '));
            list.Add(eq < 0 ? new(Decode(pair), "") : new(Decode(pair[..eq]), Decode(pair[(eq + 1)..])));
        }
        return list;
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Stop(); _listener.Close(); } catch (ObjectDisposedException) { }
    }
}
