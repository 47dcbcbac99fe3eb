using System.Numerics;
using Engine.Replay;

namespace Engine.Tests.Replay;

public class ReplayRecorderTests
{
    /// <summary>The frame count and the real time: what one frame's recorded time changes.</summary>
    private sealed class FrameDigest(Engine.Loop.World world) : IReplayDigest
    {
        public IReadOnlyList<string> Labels { get; } = ["frame", "~real time"];

        public void Compute(long[] into)
        {
            into[0] = world.Clock.FrameCount;
            into[1] = BitConverter.SingleToInt32Bits((float)world.Clock.RealTime);
        }
    }

    private static ReplayFile Record(ReplayEnd how)
    {
        using var w = new TestWorld();
        var recorder = new ReplayRecorder(w.World);
        var digest = new FrameDigest(w.World);
        w.Host.Frame(2);
        for (var i = 0; i < 3; i++) w.World.Random.Range(0, 10);
        // A session begun between frames takes the last frame's input as its first: begin after frame 2.
        recorder.Begin(new ReplayHeader { Scene = "Arena" }, digest);
        for (var i = 0; i < 4; i++)
        {
            w.World.Input.SetPointer(new Vector2(i + 1, 0));
            w.Host.Frame();
        }
        return ReplayFile.Read(recorder.End("done", how)!);
    }

    [Theory]
    [InlineData(ReplayEnd.AfterLastFrame, 5, 5)]
    [InlineData(ReplayEnd.BeforeThisFrame, 4, 4)]
    [InlineData(ReplayEnd.Crash, 5, 4)]
    public void TheEndDecidesWhetherTheLastFrameAndItsDigestAreKept(ReplayEnd how, int frames, int digests)
    {
        var file = Record(how);
        Assert.Equal(frames, file.Frames.Count);
        Assert.Equal(digests, file.Digests.Count);
        // Digest i is the state after frame i: frame counts 2 (where it began), 3, 4, ...
        for (var i = 0; i < digests; i++) Assert.Equal(2 + i, file.Digests[i][0]);
        Assert.Equal(2f, file.Frames[2].Input.Pointer.X);
    }

    [Fact]
    public void PlaybackPutsBackTheClockAndTheInputAndCatchesADifference()
    {
        var file = Record(ReplayEnd.AfterLastFrame);
        // Frame 4 took longer: the state after it differs, and nothing before it. The world's own frame time is ignored.
        file.Frames[3].Delta = 0.25f;
        using var w = new TestWorld(seed: 9);
        var player = new ReplayPlayer(w.World, file, new FrameDigest(w.World));
        w.Host.Frame(5);
        player.Begin();
        Assert.Equal(file.Header.Clock, w.World.Clock.Capture());
        // The random source goes on from where the recording's was, not from this world's own seed.
        Assert.Equal((1, 3L), (file.Header.Seed, file.Header.RandomDraws));
        Assert.Equal((file.Header.Seed, file.Header.RandomDraws), (w.World.Random.Seed, w.World.Random.Draws));
        Assert.Equal(file.Frames[0].Input.Pointer, w.World.Input.PointerPosition);
        w.Host.FrameTime = 1f;
        while (!player.Finished) w.Host.Frame();

        // The clock adds each frame's time to a double, as here.
        double played = file.Header.Clock.RealTime, recorded = played;
        for (var i = 1; i <= 3; i++)
        {
            played += file.Frames[i].Delta;
            recorded += 1f / 60;
        }
        Assert.Equal($"replay diverged at frame 4: real time {(float)played:R}, recorded {(float)recorded:R}", player.Divergence);
    }

    [Theory]
    [InlineData("frame", "~real time", "extra")]
    [InlineData("frame", "~real time (renamed)")]
    [InlineData("~real time", "frame")]
    public void AReplayWhoseDigestIsNotThisGamesIsRefused(params string[] labels)
    {
        var file = Record(ReplayEnd.AfterLastFrame);
        file.Header.DigestLabels.Clear();
        file.Header.DigestLabels.AddRange(labels);
        using var w = new TestWorld();
        var e = Assert.Throws<InvalidDataException>(() => new ReplayPlayer(w.World, file, new FrameDigest(w.World)));
        Assert.Contains("digest does not match", e.Message);
    }
}
