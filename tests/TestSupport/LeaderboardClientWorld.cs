using System.Diagnostics;
using Engine;
using Engine.Hosting;
using Engine.Loop;
using Engine.Objects;
using Game.Profile;
using Game.Net;

namespace TestSupport;

/// <summary>A headless world holding one leaderboard client, with every event it raises recorded.</summary>
public sealed class LeaderboardClientWorld : IDisposable
{
    public LeaderboardClientWorld(string url)
    {
        // A data folder of its own: the client keeps its nicknames' tokens there.
        DataDir = Path.Combine(Path.GetTempPath(), "leaderboard-client-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new WorldOptions { LogFile = false, DataDirectory = DataDir });
        MainThread = Environment.CurrentManagedThreadId;
        Client = new SceneObject(Host.World, "Leaderboard").AddComponent<ConnectionServer>();
        Client.connection = url;
        Client.OnGetUserInfo += u => Record("user", (u.NickName ?? "<null>") + "/" + u.Score, u);
        Client.OnGetUsersInfo += list => Record("users", string.Join(",", list.Select(u => (u.NickName ?? "<null>") + "/" + u.Score)), list);
        Client.OnChangeUserInfo += () => Record("changed", "", null);
        Client.OnChangeName += s => Record("name", s, null);
        Host.Frame();
    }

    public HeadlessHost Host { get; }
    public string DataDir { get; }
    public ConnectionServer Client { get; }
    public int MainThread { get; }
    public List<(string Event, string Value, object? Payload)> Events { get; } = new();
    public bool RaisedOffMainThread { get; private set; }

    private void Record(string name, string value, object? payload)
    {
        if (Environment.CurrentManagedThreadId != MainThread) RaisedOffMainThread = true;
        Events.Add((name, value, payload));
    }

    /// <summary>Log lines after the world's own start-up lines.</summary>
    public List<string> LogSince(int from) => Host.LogLines.Skip(from).ToList();

    /// <summary>Runs frames (with a short real pause each) until the condition holds or the time is up.</summary>
    public bool PumpUntil(Func<bool> condition, double seconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            Host.Frame();
            Thread.Sleep(2);
        }
        return condition();
    }

    /// <summary>Runs frames for this much real time.</summary>
    public void PumpFor(double seconds) => PumpUntil(() => false, seconds);

    public void Dispose()
    {
        Host.Dispose();
        try { if (Directory.Exists(DataDir)) Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
