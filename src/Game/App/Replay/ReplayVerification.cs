using Engine.Hosting;
using Engine.Loop;
using Engine.Replay;
using Game.App.Startup;
using Game.Lobby;

namespace Game.App.Replay;

/// <summary>
/// Plays a submitted recording back headless on this game's own code and content, the way --replay does,
/// and reports the highest score the playback reached. The claimed score is never read here.
/// </summary>
public static class ReplayVerification
{
    public const string ScoreLabel = "score";

    /// <param name="dataDirectory">An empty folder the playback may write its profile to.</param>
    /// <param name="overBudget">Asked before every frame with the seconds the recorded run lasted; true stops the playback as too long.</param>
    public static ReplayVerdict Verify(byte[] bytes, string contentDirectory, string dataDirectory, Func<double, bool> overBudget)
    {
        ReplayFile file;
        try
        {
            file = ReplayRun.Load(bytes, "the replay", contentDirectory);
        }
        catch (InvalidDataException e) { return ReplayVerdict.Refused(e.Message); }
        if (RankedRecording.Problem(file) is { } unranked) return ReplayVerdict.Refused(unranked);
        var recordedSeconds = RankedRecording.RecordedSeconds(file.Frames);
        var scoreIndex = file.Header.DigestLabels.IndexOf(ScoreLabel);
        if (scoreIndex < 0) return ReplayVerdict.Refused("the replay records no score");

        using var host = new HeadlessHost(new WorldOptions
        {
            Seed = file.Header.Seed,
            DataDirectory = dataDirectory,
            ContentDirectory = contentDirectory,
            LogFile = false,
            TypeAssemblies = [typeof(LaunchOptions).Assembly],
        });
        var world = host.World;
        if (RuleProblem(world, file) is { } rule) return ReplayVerdict.Refused(rule);
        LaunchOptions.StartScene = file.Header.Scene;
        LaunchOptions.Replay = file;
        LaunchOptions.RecordBattles = false;
        LaunchOptions.RecordFile = null;
        LaunchOptions.Autoplay = false;
        world.Scenes.LoadNow("Start");
        var tooLong = false;
        // One recording may hold more than one battle (the next level can start in the same scene), so the
        // score that counts is the highest the playback reached, not the one it ended with.
        long best = 0;
        var outcome = ReplayRun.Play(world, () =>
        {
            if (overBudget(recordedSeconds))
            {
                tooLong = true;
                world.Fail("the playback ran over its time");
                return;
            }
            host.Frame();
            if (BattlePlayback.Instance?.Player is { Started: true } playing) best = Math.Max(best, playing.LastDigest[scoreIndex]);
        });
        if (tooLong) return ReplayVerdict.Refused("the playback ran over its time", outcome.Frames);
        if (!outcome.Matched) return ReplayVerdict.Refused(outcome.Message, outcome.Frames);
        var player = BattlePlayback.Instance?.Player;
        if (player == null) return ReplayVerdict.Refused("the playback never started");
        var score = Math.Max(best, player.LastDigest[scoreIndex]);
        if (score is < 0 or > int.MaxValue) return ReplayVerdict.Refused($"the playback's score {score} is out of range", outcome.Frames);
        return new ReplayVerdict(true, (int)score, outcome.Frames, outcome.Message);
    }

    /// <summary>The recorded start against the game's rules: heroes at levels their tables have, the chosen one's health from its row.</summary>
    private static string? RuleProblem(World world, ReplayFile file)
    {
        var list = world.Content.LoadAsset<HeroList>(BattlePlayback.HeroCatalogueAsset);
        if (file.Header.Property(ReplayKeys.Profile) is { } json)
        {
            var profile = Game.Profile.ProfileJson.Read(json);
            if (profile == null) return "the recorded profile can't be read";
            foreach (var saved in profile.Heros ?? [])
            {
                var hero = list.Find(saved.Id);
                if (hero == null) return $"the recorded profile holds hero {saved.Id}, which the catalogue doesn't have";
                var top = hero.UpgradeTable.upgrades.Count - 1;
                if (saved.Level < 0 || saved.Level > top)
                    return $"the recorded hero {saved.Id} is at level {saved.Level}; its table goes from 0 to {top}";
            }
        }
        if (file.Header.Property(ReplayKeys.Hero) is not { } record) return null;
        if (!ReplayKeys.TryReadHero(record, out var hp, out var level, out var maxHp, out var name))
            return $"the recorded hero '{record}' can't be read";
        var chosen = list.HeroesList.Find(h => h.Name == name);
        if (chosen == null) return $"the recorded hero '{name}' is not in the catalogue";
        var last = chosen.UpgradeTable.upgrades.Count - 1;
        if (level < 1 || level > last) return $"the recorded hero '{name}' is at level {level}; a played hero's level goes from 1 to {last}";
        var row = chosen.UpgradeTable.GetUpgrade(level).Hp;
        if (hp != row || maxHp != row) return $"the recorded hero '{name}' had {hp} health ({maxHp} at most) at level {level}; its row gives {row}";
        return null;
    }
}
