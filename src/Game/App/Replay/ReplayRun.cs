using Engine.Loop;
using Engine.Platform;
using Engine.Replay;

namespace Game.App.Replay;

/// <summary>Loading a recording for this game, and running one to its end; the window, the headless runner and the tests share it.</summary>
public static class ReplayRun
{
    /// <summary>Frames the recorded battle's scene may take to open before the playback gives up.</summary>
    public const int OpenFrameLimit = 60 * 60;

    /// <summary>Reads a recording and checks it was made by this game; otherwise the exception says why, naming the file.</summary>
    public static ReplayFile Load(string path, string contentDirectory) => Load(path, contentDirectory, refuse => ReplayFile.Read(path, refuse));

    /// <summary>The same checks for a recording in memory (one sent to the leaderboard), named <paramref name="name"/> in messages.</summary>
    public static ReplayFile Load(byte[] bytes, string name, string contentDirectory) =>
        Load(name, contentDirectory, refuse => ReplayFile.Read(bytes, refuse));

    private static ReplayFile Load(string path, string contentDirectory, Func<Func<ReplayHeader, string?>, ReplayFile> read)
    {
        var version = GameVersion.Of(contentDirectory);
        string? otherVersion = null;
        try
        {
            // The header is checked before the frames are decoded: another version's recording costs no more than its header.
            return read(h =>
            {
                if (h.GameVersion != version) return otherVersion = h.GameVersion;
                return BattleScenes.IsBattleScene(contentDirectory, h.Scene) ? null : $"'{LogText.Clip(h.Scene, 80)}' is not a battle scene";
            });
        }
        catch (InvalidDataException) when (otherVersion != null)
        {
            throw new InvalidDataException(
                $"{path} was recorded by another version of the game ({LogText.Clip(otherVersion, 160)}); this is {version}, so it would not play the same and is not played")
            { Data = { [OtherVersionKey] = true } };
        }
    }

    private const string OtherVersionKey = "replay.other-version";

    /// <summary>Whether a refusal of <see cref="Load(string, string)"/> was for a recording of another version of the game.</summary>
    public static bool IsOtherVersion(InvalidDataException refusal) => refusal.Data[OtherVersionKey] is true;

    /// <summary>Runs <paramref name="frame"/> until the playback has played every recorded frame, or stops early.</summary>
    public static ReplayOutcome Play(World world, Action frame)
    {
        var watch = new ReplayWatch(world);
        ReplayOutcome? outcome;
        while ((outcome = watch.Check()) == null) frame();
        return outcome;
    }

    internal static ReplayOutcome Stop(ReplayPlayer? player, string message) =>
        new(false, message, player?.FramesPlayed ?? 0, player?.DescribeState() ?? "");
}

