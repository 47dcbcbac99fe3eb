/*
 * Checks the start-up path: the Start scene's bootstrap builds the services reached through Core,
 * then opens the lobby or the start scene asked for. Most tests make a GameWorld, set what they
 * need on it, call Boot and look at Core and the world's active scene. The Core services are
 * static, so preparation such as a fake haptics device or a broken asset has to be in place before
 * the bootstrap runs. The remaining tests cover a second Core, application events, the log and a
 * failing start.
 */
using Game.Feedback;
using Engine.Platform;

namespace Game.Tests.App;

public class BootstrapTests
{
    /// <summary>
    /// Stands in for the device and notes each call in order, so a test can see which path was
    /// taken and that no second one followed.
    /// </summary>
    private sealed class FakeHaptics(bool haptics, bool vibrator) : IHaptics
    {
        public readonly List<string> Calls = new();
        public bool SupportsHaptics => haptics;
        public bool HasVibrator => vibrator;
        public void LightImpact() => Calls.Add("light");
        public void Vibrate(long milliseconds) => Calls.Add("vibrate " + milliseconds);
    }

    [Fact]
    public void StartUpBuildsTheServicesOnceAndLoadsTheLobby()
    {
        using var w = new GameWorld();
        w.Boot();
        Assert.Equal("Lobby", w.World.Scenes.ActiveScene.Name);
        var core = Core.Instance!;
        // Exactly one child: building the services twice would leave a second Vibrator object
        // here.
        var child = Assert.Single(core.Object.Children);
        Assert.Equal("Vibrator", child.Name);
        Assert.Same(child.GetComponent<Vibrator>(), Core.Vibrations);
        Assert.NotNull(Core.PlayerSave.GetUser());
        Assert.IsType<AnalyticsManager>(Core.Analytics);
        Assert.IsType<GameSceneManager>(Core.SceneManager);
        Assert.Equal(60, w.World.Clock.TargetFrameRate);
        // The three service objects survived the change to the lobby.
        Assert.False(core.Object.IsDestroyed);
        Assert.False(Core.ApplicationCallbacksManager.Object.IsDestroyed);
        Assert.False(((GameSceneManager)Core.SceneManager).Object.IsDestroyed);
    }

    [Fact]
    public void ASecondBootstrapRemovesItselfAndTouchesNothing()
    {
        using var w = new GameWorld();
        w.Boot();
        // The profile and the first Core are held before the second is added, so the checks below
        // can ask for the very same objects.
        var profile = Core.PlayerSave.GetUser();
        var first = Core.Instance;
        var second = new SceneObject("Core2").AddComponent<Core>();
        // Gives the second Core frames in which to start and remove itself.
        w.Host.Frame(2);
        Assert.Same(first, Core.Instance);
        Assert.Same(profile, Core.PlayerSave.GetUser());
        Assert.False(second.IsAlive);
        Assert.Single(w.World.Objects, o => o.Name == "Vibrator");
        // One handler each for quit and pause: had the second Core subscribed before going away,
        // each event would reach two.
        Assert.Single(Core.ApplicationCallbacksManager.ApplicationQuit!.GetInvocationList());
        Assert.Single(Core.ApplicationCallbacksManager.ApplicationPause!.GetInvocationList());
        Assert.Equal("Lobby", w.World.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void PauseResumeAndQuitBecomeEvents()
    {
        using var w = new GameWorld();
        w.Boot();
        var seen = new List<string>();
        var callbacks = Core.ApplicationCallbacksManager;
        // Added to the handlers already there with +=, so the game's own reactions to pause and
        // quit stay in place during the first half.
        callbacks.ApplicationPause += p => seen.Add("pause " + p);
        callbacks.ApplicationQuit += () => seen.Add("quit");
        w.Host.Pause(true);
        w.Host.Pause(false);
        w.Host.Quit();
        Assert.Equal(new[] { "pause True", "pause False", "quit" }, seen);
        // Setting the delegates to null drops all handlers, the game's included. The pause and
        // quit after it must neither throw nor add to the three entries seen.
        callbacks.ApplicationPause = null;
        callbacks.ApplicationQuit = null;
        w.Host.Pause(true);
        w.Host.Quit();
        Assert.Equal(3, seen.Count);
    }

    /// <summary>
    /// Haptics come first, even when a vibrator is also present; without them the vibrator runs for
    /// 10 milliseconds; with neither, nothing is called.
    /// </summary>
    [Theory]
    [InlineData(true, true, "light")]
    [InlineData(false, true, "vibrate 10")]
    [InlineData(false, false, null)]
    public void VibrateUsesHapticsThenTheSystemVibrator(bool haptics, bool vibrator, string? expected)
    {
        using var w = new GameWorld();
        var fake = new FakeHaptics(haptics, vibrator);
        // Set before Boot, so the fake is already there when the services are built.
        w.World.Haptics = fake;
        w.Boot();
        Core.Vibrations.Vibrate();
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, fake.Calls);
    }

    [Fact]
    public void TheLogFileInTheDataFolderHoldsTheBootstrapLines()
    {
        var dir = Path.Combine(Path.GetTempPath(), "boot-" + Guid.NewGuid().ToString("N"));
        // A host is built directly here because the test needs the log file switched on and a data
        // folder whose path it knows.
        using (var host = new Engine.Hosting.HeadlessHost(new Engine.Loop.WorldOptions
               {
                   DataDirectory = dir, LogFile = true,
                   ContentDirectory = Engine.Content.ContentPaths.FindContentDirectory(),
                   TypeAssemblies = new[] { typeof(Core).Assembly },
               }))
        {
            host.World.Scenes.LoadNow("Start");
            host.Frame(30);
        }
        // Read after the using block has disposed the host, when it is done with the log.
        var log = File.ReadAllText(Path.Combine(dir, "log.txt"));
        Assert.Contains("No saved profile", log);
        Assert.Contains("Bootstrap ready", log);
        Assert.Contains("Scene 'Lobby' loaded", log);
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData("LevelVillage", "LevelVillage")]
    [InlineData("NoSuchScene", "Lobby")]
    public void AStartSceneAskedForOpensAfterTheServicesOrTheLobbyWhenItIsMissing(string asked, string opened)
    {
        using var w = new GameWorld();
        LaunchOptions.StartScene = asked;
        // Boot is given the scene that should open, not the one asked for: for NoSuchScene that is
        // the lobby.
        w.Boot(opened);
        Assert.Equal(opened, w.World.Scenes.ActiveScene.Name);
        Assert.NotNull(Core.PlayerSave);
    }

    [Fact]
    public void AnExceptionInTheBootstrapEndsTheRunWithTheError()
    {
        using var w = new GameWorld();
        // Must be added before the Start scene loads, since the bootstrap looks the asset up while
        // it runs.
        w.World.Content.AddAsset("PlayerDefaultConfigs", new GlobalWaveConfig()); // the wrong kind of asset
        // The scene is loaded and stepped by hand because this start never reaches the lobby.
        w.World.Scenes.LoadNow("Start");
        w.Host.Frame(30);
        Assert.True(w.World.QuitRequested);
        Assert.StartsWith("Bootstrap failed", w.World.FatalError);
        Assert.Contains("PlayerDefaultConfigs", w.World.FatalError);
        // The failed bootstrap must not go on to another scene.
        Assert.Equal("Start", w.World.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void AHugeNicknameIsQuotedShortInTheStartUpLine()
    {
        // The log line may quote only the beginning: it must hold the first 100 characters and
        // stay within 400, while the profile keeps all 5000.
        var nick = new string('Ж', 5000);
        using var w = new GameWorld(prepareData: d => File.WriteAllText(Path.Combine(d, "User Info"), $"{{\"NickName\":\"{nick}\",\"Heros\":[]}}"));
        w.Boot();
        var line = Assert.Single(w.World.Log.Lines, l => l.StartsWith("Bootstrap ready"));
        Assert.InRange(line.Length, 100, 400);
        Assert.Contains(nick[..100], line);
        Assert.Equal(nick, Core.PlayerSave.GetUser().NickName);
    }
}
