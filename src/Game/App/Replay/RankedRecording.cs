using System.Globalization;
using Engine.Controls;
using Engine.Loop;
using Engine.Replay;
using Game.App.DebugTools;
using Game.Battle;

namespace Game.App.Replay;

/// <summary>
/// What a recording must be to be ranked, before it is played back: no debug option, no debug key, a battle
/// scene of the game (not a test scene), and frame times the game's own bounds allow. The game checks its own
/// recording with it before sending, and the verifier before playing.
/// </summary>
public static class RankedRecording
{
    /// <summary>The fastest screen the game is played on: frames shorter than this on average are a slowed clock.</summary>
    public const float ShortestMeanFrame = 1f / 360f;
    /// <summary>Frames the mean is taken over, so a short frame after a long one (a hitch) is no fault.</summary>
    public const int MeanWindow = 60;

    private static readonly (string Key, string Option)[] DebugOptions =
    [
        (ReplayKeys.DebugKill, "--debug-kill"), (ReplayKeys.DebugPaths, "--debug-paths"), (ReplayKeys.DebugPerks, "--debug-perks"),
    ];

    /// <summary>Null when the recording may be ranked; otherwise why not.</summary>
    public static string? Problem(ReplayFile file)
    {
        var h = file.Header;
        foreach (var (key, option) in DebugOptions)
            if (h.Property(key) is { } value && value != "0") return $"the recording was made with the debug option {option}";
        if (h.Scene == BattleScenes.Test)
            return $"the recording is of the test scene '{h.Scene}', which is never ranked";
        return FrameProblem(file.Frames);
    }

    /// <summary>Each frame time finite and not negative, and no <see cref="MeanWindow"/> frames shorter on average than <see cref="ShortestMeanFrame"/>.</summary>
    public static string? FrameProblem(IReadOnlyList<ReplayFrame> frames)
    {
        double window = 0;
        for (var i = 0; i < frames.Count; i++)
        {
            var d = frames[i].Delta;
            if (!float.IsFinite(d) || d < 0) return $"frame {i + 1} has the time {Text(d)} s";
            if (InputSnapshot.HasBit(frames[i].Input.KeysDown, (int)DebugBlows.StrikeKey))
                return $"the recording presses the debug key {DebugBlows.StrikeKey} (frame {i + 1})";
            // Frames beyond the longest the game simulates count as that long: a stall gives no credit.
            window += Math.Min(d, Clock.LongestFrame);
            if (i >= MeanWindow) window -= Math.Min(frames[i - MeanWindow].Delta, Clock.LongestFrame);
            if (i >= MeanWindow - 1 && window < MeanWindow * (double)ShortestMeanFrame)
                return $"frames {i + 2 - MeanWindow} to {i + 1} last {Text((float)(window / MeanWindow))} s on average; " +
                       $"the game's frames are at least {Text(ShortestMeanFrame)} s (a slowed clock)";
        }
        return null;
    }

    /// <summary>Seconds of real time the recorded frames took: what the server holds against the wall clock.</summary>
    public static double RecordedSeconds(IReadOnlyList<ReplayFrame> frames)
    {
        double sum = 0;
        foreach (var f in frames) sum += f.Delta;
        return sum;
    }

    private static string Text(float seconds) => seconds.ToString("0.#####", CultureInfo.InvariantCulture);
}
