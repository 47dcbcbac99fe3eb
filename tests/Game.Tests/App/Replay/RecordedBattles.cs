using Engine.Replay;
using Game.App.Replay;
using Game.App.Startup;

namespace Game.Tests;

/// <summary>Battles the bot plays with recording on, as the bytes of their replay files.</summary>
public static class RecordedBattles
{
    /// <summary>
    /// The bot plays <paramref name="scene"/> opened directly (or, when null, the first battle it starts from the
    /// lobby, whose recording names the chosen hero); after <paramref name="frames"/> frames (or at the battle's end
    /// when null) the game quits and the recording is returned.
    /// </summary>
    public static byte[] Record(int seed, string? scene = "LevelVillage", int? frames = null)
    {
        using var w = new GameWorld(seed);
        LaunchOptions.Autoplay = true;
        LaunchOptions.RecordBattles = true;
        if (scene != null) LaunchOptions.StartScene = scene;
        w.Boot(scene ?? "Lobby");
        if (scene == null && !w.Host.RunUntil(() => BattleRecorder.Instance?.IsRecording == true, 60 * 60))
            throw new InvalidOperationException("the bot never started a battle");
        if (frames is { } n)
        {
            w.Host.Frame(n);
            w.Host.Quit();
        }
        else if (!w.Host.RunUntil(() => BattleRecorder.Instance?.LastFile != null, 60 * 60 * 6))
            throw new InvalidOperationException("the bot's battle never ended");
        return File.ReadAllBytes(BattleRecorder.Instance!.LastFile!);
    }

    /// <summary>A record past the tutorial with a levelled hero: enough for an endless run of several waves.</summary>
    public const string EndlessRecord = """{"LevelsComplited":5,"CurrentHeroId":0,"IsTutorComplited":true,"Heros":[{"Id":0,"Level":3,"IsBought":true}],"DataVersion":1,"NickName":"P","Score":0,"Money":0}""";

    /// <summary>A world whose profile is <see cref="EndlessRecord"/>.</summary>
    public static GameWorld EndlessWorld(int seed) =>
        new(seed, prepareData: d => File.WriteAllText(Path.Combine(d, "User Info"), EndlessRecord));

    /// <summary>
    /// The bot plays an endless run in the village until the hero falls, then taps a button of the end panel, which
    /// ends the recording; the run's recording is returned. <paramref name="w"/> is made by <see cref="EndlessWorld"/>, not yet booted.
    /// With <paramref name="asPlayer"/> the bot stands in for a person's hands: the run is not marked as one the game plays itself.
    /// <paramref name="eachFrame"/> looks at the battle after each of its frames until the hero falls; with <paramref name="quitAfter"/>
    /// the game quits after that many frames, if the hero stands that long.
    /// </summary>
    public static byte[] PlayEndless(GameWorld w, bool asPlayer = false, Action? eachFrame = null, int? quitAfter = null)
    {
        LaunchOptions.Autoplay = true;
        LaunchOptions.RecordBattles = true;
        LaunchOptions.StartScene = "LevelVillage";
        Game.Endless.EndlessRun.Start();
        if (asPlayer)
        {
            // Once the bot is made, the run no longer counts as one the game plays itself.
            w.World.Scenes.LoadNow("Start");
            if (!w.Host.RunUntil(() => w.World.FindComponent<Game.App.Autoplay.AutoplayBot>() != null, 60))
                throw new InvalidOperationException("the bot was never made");
            LaunchOptions.Autoplay = false;
            w.Host.RunUntil(() => w.World.Scenes.ActiveScene.Name == "LevelVillage", 600);
        }
        else w.Boot("LevelVillage");
        var runner = w.World.FindComponent<Game.Endless.EndlessRunner>()
            ?? throw new InvalidOperationException("the village has no endless runner");
        var frames = 0;
        if (!w.Host.RunUntil(() => { eachFrame?.Invoke(); return runner.IsOver || ++frames == quitAfter; }, 60 * 60 * 20))
            throw new InvalidOperationException($"the run still goes at wave {runner.Wave}");
        if (!runner.IsOver)
        {
            // Quit mid-run, as a closed window would: the recording so far is written.
            w.Host.Quit();
            return File.ReadAllBytes(BattleRecorder.Instance?.LastFile ?? throw new InvalidOperationException("the run was never written"));
        }
        // The bot taps a button of the end panel, as a player would: the recording ends with that tap in it.
        if (!w.Host.RunUntil(() => BattleRecorder.Instance?.LastFile != null, 60 * 30)) throw new InvalidOperationException("the run was never written");
        return File.ReadAllBytes(BattleRecorder.Instance!.LastFile!);
    }

    /// <summary>
    /// A ranked run from <paramref name="ticket"/>, played by the bot standing in for a person, until the hero falls
    /// (or, with <paramref name="frames"/>, until the game quits after that many frames): its recording.
    /// </summary>
    public static byte[] PlayRanked(GameWorld w, Game.Net.RunTicket ticket, int? frames = null)
    {
        Game.Net.RankedRun.Begin(ticket);
        return PlayEndless(w, asPlayer: true, quitAfter: frames);
    }

    /// <summary>
    /// The best score the recording holds: what verification takes, since a recording may run on from a won
    /// battle into the start of the next, whose score begins lower.
    /// </summary>
    public static long RecordedScore(byte[] bytes)
    {
        var file = ReplayFile.Read(bytes);
        var column = file.Header.DigestLabels.IndexOf(ReplayVerification.ScoreLabel);
        long best = 0;
        foreach (var digest in file.Digests) best = Math.Max(best, digest[column]);
        return best;
    }

    /// <summary>The recording rewritten through <paramref name="edit"/>.</summary>
    public static byte[] Edited(byte[] bytes, Action<ReplayFile> edit)
    {
        var file = ReplayFile.Read(bytes);
        edit(file);
        return file.ToBytes();
    }
}
