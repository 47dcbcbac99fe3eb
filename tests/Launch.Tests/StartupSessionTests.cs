using Engine.Loop;
using Game.App.Files;
using Game.App.Replay;
using Game.App.Startup;
using Game.Profile;

namespace Launch.Tests;

/// <summary>The end of a run is the start-up session's, whichever frame loop ran it.</summary>
public class StartupSessionTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "startup-session-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    /// <summary>
    /// A quit signal in a battle opened from the lobby: the signal is noted first, then the quit saves what only the
    /// quit saves (coins held in memory and never written yet) and the battle's recording, and the run exits 0.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AQuitSignalInABattleIsNotedThenTheProfileAndTheBattleAreSaved(bool headless)
    {
        var cli = CommandLine.Parse(["--autoplay", "--quit-after", "600", "--data-dir", _data, "--seed", "3", .. headless ? new[] { "--headless" } : []], out var error);
        Assert.True(cli != null, error);
        using var signals = QuitSignals.Listen(TimeSpan.FromMinutes(2));
        var signal = new SignalInBattle(signals);
        Action<World> hook = world => world.AddFrameHook(signal);

        var code = headless ? HeadlessRunner.Run(cli, hook) : StartupSession.Run(cli, options => new OwnLoopHost(options, hook));

        Assert.Equal(0, code);
        Assert.NotNull(signal.MoneyAtSignal);
        var log = File.ReadAllText(Path.Combine(_data, Engine.Platform.DebugLog.FileName));
        var at = log.IndexOf("Quit on SIGTERM", StringComparison.Ordinal);
        Assert.True(at >= 0, log);
        var afterSignal = log[at..];
        Assert.Contains("Exit game", afterSignal);
        Assert.Contains("quit) written to", afterSignal);
        var saved = ProfileJson.Read(File.ReadAllText(Path.Combine(_data, DataFiles.Profile)));
        Assert.Equal(signal.MoneyAtSignal, saved?.Money);
        Assert.True(new FileInfo(Assert.Single(Directory.GetFiles(Path.Combine(_data, DataFiles.Replays), "*.replay"))).Length > 0);
    }

    /// <summary>After some battle frames: coins the profile holds in memory only, then the signal.</summary>
    private sealed class SignalInBattle(QuitSignals signals) : IFrameHook
    {
        private const int BattleFrames = 30;
        private int _seen;

        public int? MoneyAtSignal { get; private set; }

        public float BeforeFrame(float realDelta, Engine.Controls.InputState input)
        {
            if (MoneyAtSignal != null || BattleRecorder.Instance?.IsRecording != true || ++_seen < BattleFrames) return realDelta;
            var user = Core.PlayerSave.GetUser();
            user.Money += 7;
            MoneyAtSignal = user.Money;
            signals.Raise("SIGTERM");
            return realDelta;
        }
    }
}
