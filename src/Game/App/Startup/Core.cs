using Engine;
using Engine.Loop;
using Engine.Objects;
using Engine.Platform;
using Game.Profile;

namespace Game.App.Startup;

/// <summary>The bootstrap of the start scene and the locator of the long-lived services.</summary>
public sealed class Core : Component
{
    private const int FrameRateTarget = 60;

    public static Core? Instance { get; private set; }
    public static PlayerSave PlayerSave { get; private set; } = null!;
    public static ApplicationCallbacksManager ApplicationCallbacksManager { get; private set; } = null!;
    public static IAnalyticsManager Analytics { get; private set; } = null!;
    public static ISceneManager SceneManager { get; private set; } = null!;
    public static Vibrator Vibrations { get; private set; } = null!;
    /// <summary>
    /// Null until Init loads it, which is why StartingHeroId falls back to 0 before then.
    /// </summary>
    private static PlayerConfigs PlayerConfigs { get; set; } = null!;

    /// <summary>The hero a new profile starts with; it also stands in for a current hero that can't be played.</summary>
    public static int StartingHeroId => PlayerConfigs?.PlayerDefaults.DefaultHeroId ?? 0;

    /// <summary>
    /// Instance has to be cleared along with the services: if it stayed set, the next bootstrap
    /// would take itself for a duplicate in OnCreate, destroy itself and never run Init.
    /// </summary>
    [ResetStatics]
    private static void ResetStatics()
    {
        Instance = null;
        PlayerSave = null!;
        ApplicationCallbacksManager = null!;
        Analytics = null!;
        SceneManager = null!;
        Vibrations = null!;
        PlayerConfigs = null!;
    }

    protected override void OnCreate()
    {
        if (Instance != null)
        {
            // A second bootstrap leaves the first one's services alone.
            Instances.Destroy(this);
            return;
        }
        Instance = this;
        Time.TargetFrameRate = FrameRateTarget;
        // Without its services nothing else can run: stop the game rather than show a dead screen.
        try { Init(); }
        catch (Exception e) { Object.World.Fail($"Bootstrap failed: {e}"); }
    }

    protected override void OnFirstRun()
    {
        // A failed Init leaves some services unset, so opening a scene now would only add a second
        // error to the first.
        if (Object.World.FatalError != null) return;
        try { OpenFirstScene(); }
        catch (Exception e) { Object.World.Fail($"Bootstrap failed: {e}"); }
    }

    private void OpenFirstScene()
    {
        if (LaunchOptions.Replay is { } replay && LaunchOptions.WatchReplay)
        {
            WatchFile(replay);
            return;
        }
        if (LaunchOptions.Replay is { } played) StartPlayback(played);
        else if (LaunchOptions.RecordBattles || LaunchOptions.RecordFile != null) StartRecording();
        if (LaunchOptions.Autoplay && LaunchOptions.Replay == null) StartAutoplay();
        // A playback is never sent anywhere.
        if (LaunchOptions.Replay == null) new SceneObject(Object.World, "ScoreSubmitter").AddComponent<Game.Net.ScoreSubmitter>();
        if (LaunchOptions.StartLevel is { } level && LaunchOptions.Replay == null)
        {
            LaunchOptions.StartLevel = null;
            OpenLevel(level);
            return;
        }
        if (LaunchOptions.StartRun is { } mode && LaunchOptions.Replay == null)
        {
            LaunchOptions.StartRun = null;
            Log.Notice($"Bootstrap: opening {(mode == Game.Net.RunTicket.Endless ? "an" : "a")} {mode} run");
            Game.Net.RankedStart.Start(this, mode, line => Log.Notice("Leaderboard: " + line), waitHere: true);
            return;
        }
        var direct = LaunchOptions.StartScene;
        if (!string.IsNullOrEmpty(direct) && !Object.World.Scenes.Exists(direct))
        {
            Log.Write($"Bootstrap: there is no scene '{LogText.Clip(direct)}'; opening the lobby");
            direct = null;
        }
        if (!string.IsNullOrEmpty(direct))
        {
            LaunchOptions.StartScene = null;
            Log.Write($"Bootstrap: opening '{direct}'");
            Object.World.Scenes.LoadAsync(direct);
            return;
        }
        Log.Write("Bootstrap: opening the lobby");
        SceneManager.LoadSceneAsync(SceneNames.Lobby);
    }

    /// <summary>Opens campaign level <paramref name="level"/> as PLAY would after that many won levels.</summary>
    private void OpenLevel(int level)
    {
        var user = PlayerSave.GetUser();
        user.LevelsComplited = level;
        user.IsTutorComplited = level > 0;
        var manager = SceneManager as GameSceneManager;
        Log.Notice($"Bootstrap: opening campaign level {level} (pack '{manager?.PackOfLevel(level) ?? "none"}') in '{manager?.GetCurrentLevelSceneName() ?? "?"}'");
        SceneManager.LoadSceneAsync(SceneNames.Game);
    }

    private void StartAutoplay()
    {
        var bot = new SceneObject(Object.World, "Autoplay").AddComponent<AutoplayBot>();
        bot.Configure(Object.World.Content.LoadAsset<AutoplaySettings>("AutoplaySettings"), LaunchOptions.AutoplayStyle);
        Log.Write("Autoplay: a bot plays this run");
        if (LaunchOptions.AutoplayStyle != AutoplayStyle.Player) Log.Write($"Autoplay: it plays as {LaunchOptions.AutoplayStyle}");
    }

    private void StartRecording()
    {
        new SceneObject(Object.World, "BattleRecorder").AddComponent<BattleRecorder>();
        Log.Write("Replay: every battle of this run is recorded");
    }

    /// <summary>A recording opened in the window: watched with its banner and controls; EXIT ends the run.</summary>
    private void WatchFile(Engine.Replay.ReplayFile replay)
    {
        var nick = replay.Header.Property(Replay.ReplayKeys.Profile) is { } json ? ProfileJson.Read(json)?.NickName : null;
        Game.Watch.WatchSession.Begin(Object.World, replay, string.IsNullOrEmpty(nick) ? "?" : nick,
            Game.Watch.WatchSession.RecordedScore(replay), Game.Watch.WatchReturn.Quit(Object.World));
    }

    private void StartPlayback(Engine.Replay.ReplayFile replay)
    {
        new SceneObject(Object.World, "BattlePlayback").AddComponent<BattlePlayback>().Play(replay);
        // The recorded battle opens directly; the lobby it came from is not part of it.
        LaunchOptions.StartScene = replay.Header.Scene;
    }

    /// <summary>
    /// The order matters: PlayerSave takes the loaded PlayerConfigs, and AnalyticsManager takes the
    /// callbacks component found before it. OnCreate must have set Instance already, since
    /// CreateInstance parents the Vibrator under it. The callbacks component and the
    /// GameSceneManager are looked up rather than created, so they have to exist by the time this
    /// runs.
    /// </summary>
    public void Init()
    {
        Vibrations = CreateInstance<Vibrator>();
        PlayerConfigs = Object.World.Content.LoadAsset<PlayerConfigs>("PlayerDefaultConfigs");
        ApplicationCallbacksManager = Instances.FindComponent<ApplicationCallbacksManager>()!;
        PlayerSave = new PlayerSave(PlayerConfigs);
        Analytics = new AnalyticsManager(ApplicationCallbacksManager);
        SceneManager = Instances.FindComponent<GameSceneManager>()!;
        Object.KeepAcrossScenes();
        var user = PlayerSave.GetUser();
        Log.Notice($"Bootstrap ready: profile '{LogText.Clip(user.NickName)}', {user.LevelsComplited} levels completed, {user.Money} coins");
    }

    /// <summary>Where analytics events go from now on; a watched run sends none.</summary>
    internal static void UseAnalytics(IAnalyticsManager analytics) => Analytics = analytics;

    /// <summary>A new child object of the bootstrap, named after T, carrying a new T.</summary>
    public static T CreateInstance<T>() where T : Component, new()
    {
        // Reads Instance for both the world and the parent, so calling this before OnCreate has
        // set it throws.
        var obj = new SceneObject(Instance!.Object.World, typeof(T).Name);
        obj.SetParent(Instance.Object, keepWorldPose: false);
        return obj.AddComponent<T>();
    }
}
