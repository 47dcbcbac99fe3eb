/*
 * Opens plain TCP connections that send nothing, holds them, and posts one small request a second
 * to see whether the server still answers. Run keeps the sockets in a list, probes through a
 * separate client, then lets Open count the survivors before it prints and disposes them. The exit
 * code is 0 when at least one probe succeeded; how many connections survived does not change it.
 */
using System.Net.Sockets;

namespace LeaderboardLoad;

/// <summary>Many idle connections at once: the server must refuse what it cannot hold and go on answering.</summary>
public static class Idle
{
    public static async Task<int> Run(string url, int count, int seconds)
    {
        var uri = new Uri(url);
        var sockets = new List<Socket>(count);
        var failed = 0;
        for (var i = 0; i < count; i++)
        {
            var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            try
            {
                await s.ConnectAsync(uri.Host, uri.Port);
                sockets.Add(s);
            }
            catch (SocketException)
            {
                // A failed connect is counted and the loop goes on, so the later count of closed
                // connections covers opened ones only.
                failed++;
                s.Dispose();
            }
        }
        Console.WriteLine($"{sockets.Count} of {count} idle connections opened ({failed} failed to connect); holding {seconds} s");
        var answered = 0;
        var served = 0;
        // The probe comes from another loopback address: the idle ones may be at their address's cap.
        using var http = new HttpClient(new SocketsHttpHandler
        {
            ConnectCallback = async (context, cancel) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                socket.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Parse("127.0.0.2"), 0));
                await socket.ConnectAsync(context.DnsEndPoint, cancel);
                return new NetworkStream(socket, ownsSocket: true);
            },
        }) { Timeout = TimeSpan.FromSeconds(5) };
        for (var t = 0; t < seconds; t++)
        {
            await Task.Delay(1000);
            // The third pass has slept three times, so about 3 s have gone by.
            if (t == 2) Console.WriteLine($"after 3 s: {Open(sockets)} still open");
            try
            {
                using var response = await Figures.Post(http, url, ("GiveMeUsers", "5"));
                // Any HTTP answer counts here, a refusal too; served needs a success status.
                answered++;
                if (response.IsSuccessStatusCode) served++;
            }
            catch (Exception e) when (e is HttpRequestException or SocketException or IOException or TaskCanceledException) { }
        }
        var open = Open(sockets);
        Console.WriteLine($"after {seconds} s: {open} still open, {sockets.Count - open} closed by the server; " +
                          $"a request from 127.0.0.2 each second while held: {served} of {seconds} served ({answered} answered)");
        foreach (var s in sockets) s.Dispose();
        return served > 0 ? 0 : 1;
    }

    /// <summary>Connections not closed by the server: a closed one reads as ready with nothing to read.</summary>
    private static int Open(List<Socket> sockets)
    {
        var open = 0;
        foreach (var s in sockets)
        {
            // Unread bytes leave Available above 0, so such a socket still counts as open; one
            // whose poll throws does not.
            try { if (!(s.Poll(0, SelectMode.SelectRead) && s.Available == 0)) open++; }
            catch (SocketException) { }
        }
        return open;
    }
}
