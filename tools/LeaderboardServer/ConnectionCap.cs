/*
 * Counts open connections by remote address and aborts those above the cap, as connection
 * middleware around the rest of the pipeline.
 */
using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Connections;

namespace LeaderboardServer;

/// <summary>Open connections per remote address: one client cannot take all the server's connections.</summary>
public sealed class ConnectionCap(int perAddress)
{
    private readonly ConcurrentDictionary<IPAddress, int> _open = new();

    public int Refused;

    public ConnectionDelegate Wrap(ConnectionDelegate next) => async connection =>
    {
        var address = (connection.RemoteEndPoint as IPEndPoint)?.Address;
        if (address == null)
        {
            await next(connection);
            return;
        }
        // Counting before comparing keeps two simultaneous arrivals from both taking the last
        // place; a refused one gives its count back.
        if (_open.AddOrUpdate(address, 1, (_, n) => n + 1) > perAddress)
        {
            Leave(address);
            Interlocked.Increment(ref Refused);
            connection.Abort();
            return;
        }
        try { await next(connection); }
        finally { Leave(address); }
    };

    /// <summary>
    /// Retries until no other thread changed the count in between; a count of 1 removes the entry,
    /// so departed addresses take no memory.
    /// </summary>
    private void Leave(IPAddress address)
    {
        while (true)
        {
            var n = _open[address];
            if (n <= 1 ? _open.TryRemove(new KeyValuePair<IPAddress, int>(address, n)) : _open.TryUpdate(address, n - 1, n)) return;
        }
    }
}
