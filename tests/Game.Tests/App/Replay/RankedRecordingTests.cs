using Engine.Controls;
using Engine.Replay;

namespace Game.Tests.App;

/// <summary>The frame times a ranked recording may have: each one real, and no stretch of them shorter than the game's frames.</summary>
public class RankedRecordingTests
{
    private static float[] Times(params (float Seconds, int Count)[] runs) => runs.SelectMany(r => Enumerable.Repeat(r.Seconds, r.Count)).ToArray();

    public static TheoryData<string, float[], string?> FrameTimes()
    {
        const float steady = 1f / 60, fastest = RankedRecording.ShortestMeanFrame;
        const int window = RankedRecording.MeanWindow;
        return new()
        {
            { "a steady sixty a second", Times((steady, 10 * window)), null },
            { "the fastest screen's frames throughout", Times((fastest, 10 * window)), null },
            { "a hair faster than those throughout", Times((fastest * 0.99f, window)), $"frames 1 to {window} last" },
            { "a frame of no time among steady ones", Times((steady, 5), (0f, 1), (steady, 5)), null },
            { "a frame of no number", Times((steady, 2), (float.NaN, 1)), "frame 3 has the time NaN s" },
            { "a frame without end", Times((float.PositiveInfinity, 1)), "frame 1 has the time Infinity s" },
            // A stall counts as the longest frame the game runs: it buys no short frames after it.
            { "a stall, then a slowed clock", Times((10f, 1), (1f / 600, 2 * window)), $"frames 2 to {window + 1} last 0.00167 s on average" },
        };
    }

    [Theory]
    [MemberData(nameof(FrameTimes))]
    public void FrameTimesAreHeldToTheGamesOwnBounds(string what, float[] times, string? problem)
    {
        var frames = times.Select(t => new ReplayFrame(t, new InputSnapshot())).ToList();

        var found = RankedRecording.FrameProblem(frames);

        if (problem == null) Assert.True(found == null, $"{what}: {found}");
        else Assert.Contains(problem, found);
    }
}
