/*
 * Gives the load commands their shared percentile, HTTP client and form post.
 */
namespace LeaderboardLoad;

public static class Figures
{
    /// <summary>
    /// Takes the nearest rank of an ascending list: p 0.5 of 5 values rounds 2.5 up to 3, index 2;
    /// an empty list gives NaN.
    /// </summary>
    public static double Percentile(List<double> sorted, double p) =>
        sorted.Count == 0 ? double.NaN : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];

    public static HttpClient Http(int connections) =>
        new(new SocketsHttpHandler { MaxConnectionsPerServer = connections, PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
        {
            Timeout = TimeSpan.FromSeconds(120),
        };

    public static Task<HttpResponseMessage> Post(HttpClient http, string url, params (string, string)[] fields) =>
        http.PostAsync(url, new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2))));
}
