using System.Runtime.InteropServices;

namespace Launch.Tests;

public class QuitSignalTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "quit-signal-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    [SkippableTheory]
    [InlineData(15, "SIGTERM", true)]
    [InlineData(2, "SIGINT", true)]
    [InlineData(1, "SIGHUP", true)]
    [InlineData(15, "SIGTERM", false)]
    [InlineData(1, "SIGHUP", false)]
    public void ASignalQuitsLikeTheGameDoesAndExitsCleanly(int signal, string name, bool inBattle)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "signals are sent with the Linux kill call");
        // The game rightly keeps a signal its parent ignores (nohup ignores SIGHUP): such a run cannot show the quit.
        Skip.If(InheritedIgnores.Has(signal), $"{name} is ignored by the process that started the tests, and so by the game");
        var log = Path.Combine(_data, "log.txt");
        // A battle with no one playing stays open (its defeat panel waits), and so does an idle lobby:
        // the signal always finds the game where the test put it.
        string[] place = inBattle ? ["--scene", "LevelVillage"] : [];
        var ready = inBattle ? "Scene 'LevelVillage' loaded" : "Scene 'Lobby' loaded";
        using var game = GameChild.Start([.. place, "--headless", "--quit-after", "86400", "--data-dir", _data, "--seed", "3"]);
        Assert.True(game.WaitFor(() => File.Exists(log) && File.ReadAllText(log).Contains(ready), 30), game.Output);
        Thread.Sleep(200);

        Assert.Equal(0, kill(game.Process.Id, signal));
        Assert.Equal(0, game.Exit(2));

        var text = File.ReadAllText(log);
        var afterSignal = text[(text.IndexOf($"Quit on {name}", StringComparison.Ordinal) is var at and >= 0 ? at : throw new Xunit.Sdk.XunitException(text))..];
        if (inBattle)
        {
            // The battle's replay is written by the quit, and the analytics were written as they happened.
            Assert.Contains("quit) written to", afterSignal);
            Assert.True(new FileInfo(Assert.Single(Directory.GetFiles(Path.Combine(_data, "replays"), "*.replay"))).Length > 0);
            Assert.Contains("\"level_start\"", File.ReadAllText(Path.Combine(_data, "analytics.jsonl")));
        }
        else
        {
            Assert.Contains("Exit game", afterSignal);
            Assert.Contains("\"NickName\"", File.ReadAllText(Path.Combine(_data, "User Info")));
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
