using Engine.Loop;
using Engine.Replay;

namespace Game.App;

/// <summary>How a playback ended.</summary>
public sealed record ReplayOutcome(bool Matched, string Message, int Frames, string FinalState);

/// <summary>Loading a recording for this game, and running one to its end; the window, the headless runner and the tests share it.</summary>
public static class ReplayRun
{
    /// <summary>Frames the recorded battle's scene may take to open before the playback gives up.</summary>
    public const int OpenFrameLimit = 60 * 60;

    /// <summary>Reads a recording and checks it was made by this game; otherwise the exception says why, naming the file.</summary>
    public static ReplayFile Load(string path, string contentDirectory)
    {
        var file = ReplayFile.Read(path);
        var version = GameVersion.Of(contentDirectory);
        if (file.Header.GameVersion != version)
            throw new InvalidDataException(
                $"{path} was recorded by another version of the game ({file.Header.GameVersion}); this is {version}, so it would not play the same and is not played");
        if (!BattleRecorder.IsBattleScene(file.Header.Scene))
            throw new InvalidDataException($"{path}: '{file.Header.Scene}' is not a battle scene");
        return file;
    }

    /// <summary>Runs <paramref name="frame"/> until the playback has played every recorded frame, or stops early.</summary>
    public static ReplayOutcome Play(World world, Action frame)
    {
        var waited = 0;
        while (true)
        {
            var player = BattlePlayback.Instance?.Player;
            if (world.FatalError != null) return Stop(player, world.FatalError);
            if (player != null)
            {
                if (player.AtEnd)
                {
                    var matched = player.Finish();
                    return matched
                        ? new ReplayOutcome(true, $"replay matched: {player.FramesPlayed} frames played as recorded", player.FramesPlayed, player.DescribeState())
                        : Stop(player, player.Divergence ?? "replay ended early");
                }
                if (player.Divergence != null) return Stop(player, player.Divergence);
                if (!player.Started && ++waited > OpenFrameLimit) return Stop(player, "replay: the recorded battle's scene never opened");
            }
            else if (++waited > OpenFrameLimit) return Stop(null, "replay: the playback never started");
            if (world.QuitRequested) return Stop(player, $"replay: the game quit after {player?.FramesPlayed ?? 0} of the recorded frames");
            frame();
        }
    }

    private static ReplayOutcome Stop(ReplayPlayer? player, string message) =>
        new(false, message, player?.FramesPlayed ?? 0, player?.DescribeState() ?? "");
}
