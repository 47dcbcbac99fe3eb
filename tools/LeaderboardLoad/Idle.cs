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
                failed++;
                s.Dispose();
            }
        }
        Console.WriteLine($"{sockets.Count} of {count} idle connections opened ({failed} failed to connect); holding {seconds} s");
        var answered = 0;
        var served = 0;
        using var http = Figures.Http(1);
        for (var t = 0; t < seconds; t++)
        {
            await Task.Delay(1000);
            try
            {
                using var response = await Figures.Post(http, url, ("GiveMeUsers", "5"));
                answered++;
                if (response.IsSuccessStatusCode) served++;
            }
            catch (HttpRequestException) { }
        }
        // Still open from our side and not closed by the server: a read would return 0 for closed ones.
        var open = 0;
        foreach (var s in sockets)
            if (!(s.Poll(0, SelectMode.SelectRead) && s.Available == 0)) open++;
        Console.WriteLine($"after {seconds} s: {open} still open, {sockets.Count - open} closed by the server; " +
                          $"a request each second while held: {served} of {seconds} served ({answered} answered)");
        foreach (var s in sockets) s.Dispose();
        return served > 0 ? 0 : 1;
    }
}
