using Engine.Loop;
using Engine.Replay;

namespace Game.App.Replay;

/// <summary>Loading a recording for this game, and running one to its end; the window, the headless runner and the tests share it.</summary>
public static class ReplayRun
{
    /// <summary>Frames the recorded battle's scene may take to open before the playback gives up.</summary>
    public const int OpenFrameLimit = 60 * 60;

    /// <summary>Reads a recording and checks it was made by this game; otherwise the exception says why, naming the file.</summary>
    public static ReplayFile Load(string path, string contentDirectory)
    {
        var file = ReplayFile.Read(path);
        Check(file, path, contentDirectory);
        return file;
    }

    /// <summary>Throws, naming <paramref name="name"/>, unless this game can play <paramref name="file"/> the same.</summary>
    public static void Check(ReplayFile file, string name, string contentDirectory)
    {
        var version = GameVersion.Of(contentDirectory);
        if (file.Header.GameVersion != version)
            throw new InvalidDataException(
                $"{name} was recorded by another version of the game ({file.Header.GameVersion}); this is {version}, so it would not play the same and is not played");
        if (!BattleRecorder.IsBattleScene(file.Header.Scene))
            throw new InvalidDataException($"{name}: '{file.Header.Scene}' is not a battle scene");
    }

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
