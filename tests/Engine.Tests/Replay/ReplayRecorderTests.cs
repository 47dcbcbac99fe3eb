using System.Numerics;
using Engine.Replay;

namespace Engine.Tests.Replay;

public class ReplayRecorderTests
{
    /// <summary>The frame count, the real time (what one frame's recorded time changes) and the random source's draws, as a hash.</summary>
    private sealed class FrameDigest(Engine.Loop.World world) : IReplayDigest
    {
        public IReadOnlyList<string> Labels { get; } = ["frame", "~real time", "#random draws"];

        public void Compute(long[] into)
        {
            into[0] = world.Clock.FrameCount;
            into[1] = BitConverter.SingleToInt32Bits((float)world.Clock.RealTime);
            into[2] = world.Random.Draws;
        }
    }

    private static readonly Vector2 RecordedScreen = new(640, 360), FirstPointer = new(0.5f, 9);

    private static ReplayFile Record(ReplayEnd how)
    {
        using var w = new TestWorld();
        var recorder = new ReplayRecorder(w.World);
        var digest = new FrameDigest(w.World);
        w.World.Input.ScreenSize = RecordedScreen;
        w.World.Input.SetPointer(FirstPointer);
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

    /// <summary>
    /// Plays <paramref name="file"/> as the game's playback loop does: frames until the last is played or a difference
    /// stops it, then the last check. With <paramref name="pastTheEnd"/> the frames go on instead, as in a watched run,
    /// until the playback has let go.
    /// </summary>
    private static (ReplayPlayer Player, bool Matched) PlayBack(TestWorld w, ReplayFile file, bool pastTheEnd = false)
    {
        var player = new ReplayPlayer(w.World, file, new FrameDigest(w.World));
        w.Host.Frame(3);
        player.Begin();
        w.Host.FrameTime = 0.2f;
        for (var i = 0; i < 20 && !(pastTheEnd ? player.Finished : player.AtEnd || player.Divergence != null); i++) w.Host.Frame();
        return (player, player.Finish());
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
        // Until the battle opens the game sees no input, on the recorded screen.
        w.World.Input.SetPointer(new Vector2(100, 100));
        w.Host.Frame(5);
        Assert.Equal((Vector2.Zero, RecordedScreen), (w.World.Input.PointerPosition, w.World.Input.ScreenSize));
        Assert.Null(player.NextFrameTime);
        player.Begin();
        Assert.Equal(file.Frames[1].Delta, player.NextFrameTime);
        Assert.Equal(file.Header.Clock, w.World.Clock.Capture());
        // The random source goes on from where the recording's was, not from this world's own seed.
        Assert.Equal((1, 3L), (file.Header.Seed, file.Header.RandomDraws));
        Assert.Equal((file.Header.Seed, file.Header.RandomDraws), (w.World.Random.Seed, w.World.Random.Draws));
        Assert.Equal(FirstPointer, w.World.Input.PointerPosition);
        w.Host.FrameTime = 0.2f;
        w.Host.Frame();
        // A second opening of the battle's scene starts nothing again.
        player.Begin();
        Assert.Equal(2, player.FramesPlayed);
        while (!player.Finished) w.Host.Frame();

        // The clock adds each frame's time to a double, as here.
        double played = file.Header.Clock.RealTime, recorded = played;
        for (var i = 1; i <= 3; i++)
        {
            played += file.Frames[i].Delta;
            recorded += 1f / 60;
        }
        Assert.Equal($"replay diverged at frame 4: real time {(float)played:R}, recorded {(float)recorded:R}", player.Divergence);
        // The frame that found the difference ran on the host's own time: the playback lets go at once.
        Assert.Equal(played + 0.2f, w.World.Clock.RealTime);
    }

    [Theory]
    [InlineData(ReplayEnd.AfterLastFrame, false)]
    [InlineData(ReplayEnd.AfterLastFrame, true)]
    [InlineData(ReplayEnd.BeforeThisFrame, false)]
    [InlineData(ReplayEnd.Crash, true)]
    public void AnUnchangedRecordingPlaysToItsEndAsRecorded(ReplayEnd how, bool pastTheEnd)
    {
        var file = Record(how);
        using var w = new TestWorld(seed: 9);

        var (player, matched) = PlayBack(w, file, pastTheEnd);

        Assert.True(matched, player.Divergence);
        Assert.Null(player.Divergence);
        Assert.True(player.Started && player.AtEnd && player.Finished);
        Assert.Equal(file.Frames.Count, player.FramesPlayed);
        Assert.Null(player.NextFrameTime);
        // Each frame took its recorded input: the last one's is in place.
        Assert.Equal(file.Frames[^1].Input.Pointer, w.World.Input.PointerPosition);
        // The final state by label, hashes left out: the last recorded digest's, where the recording has it.
        var v = player.LastDigest;
        if (file.Digests.Count == file.Frames.Count) Assert.Equal(file.Digests[^1], v);
        var realTime = BitConverter.Int32BitsToSingle((int)v[1]).ToString("R", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal($"frame {v[0]}, real time {realTime}", player.DescribeState());
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    [InlineData(4, false)]
    public void ADifferenceInAFramesDigestStopsThePlaybackAtThatFrameNamingEachValue(int frame, bool hashToo)
    {
        var file = Record(ReplayEnd.AfterLastFrame);
        var recorded = file.Digests[frame][0];
        file.Digests[frame][0] += 1;
        if (hashToo) file.Digests[frame][2] += 1;
        using var w = new TestWorld(seed: 9);

        var (player, matched) = PlayBack(w, file);

        Assert.False(matched);
        Assert.Equal($"replay diverged at frame {frame + 1}: frame {recorded}, recorded {recorded + 1}{(hashToo ? "; random draws differ" : "")}", player.Divergence);
        Assert.Equal(frame + 1, player.FramesPlayed);
    }

    [Fact]
    public void ARecordingOfNoFramesPlaysAsMatchedAndKeepsItsEmptyRecords()
    {
        // A battle left in the frame it opened: nothing recorded, nothing named.
        var empty = new ReplayFile();
        empty.Header.DigestLabels.AddRange(new FrameDigest(null!).Labels);
        var file = ReplayFile.Read(empty.ToBytes());
        Assert.Equal(("", "", "", 0, 0), (file.Header.GameVersion, file.Header.Scene, file.EndReason, file.Frames.Count, file.Digests.Count));
        using var w = new TestWorld(seed: 9);

        var (player, matched) = PlayBack(w, file);

        Assert.True(matched, player.Divergence);
        Assert.True(player.Started && player.AtEnd);
        Assert.Equal(0, player.FramesPlayed);
    }

    [Fact]
    public void ARecorderCountsTheFrameNowRunningAndEndsOnce()
    {
        using var w = new TestWorld();
        var recorder = new ReplayRecorder(w.World);
        Assert.Equal((false, 0), (recorder.IsRecording, recorder.FrameCount));
        Assert.Null(recorder.End("won", ReplayEnd.AfterLastFrame));
        recorder.Begin(new ReplayHeader(), new FrameDigest(w.World));
        Assert.Equal((true, 1), (recorder.IsRecording, recorder.FrameCount));
        w.Host.Frame(3);
        Assert.Equal(4, recorder.FrameCount);

        var bytes = recorder.End("won", ReplayEnd.AfterLastFrame);

        Assert.Equal((false, 0, 4), (recorder.IsRecording, recorder.FrameCount, recorder.LastFrameCount));
        Assert.Null(recorder.End("won", ReplayEnd.AfterLastFrame));
        Assert.Equal(4, ReplayFile.Read(bytes!).Frames.Count);
    }

    [Fact]
    public void ABattleThatReachesTheFrameLimitStopsRecordingAndSaysSo()
    {
        using var w = new TestWorld();
        var recorder = new ReplayRecorder(w.World);
        recorder.Begin(new ReplayHeader(), new FrameDigest(w.World));
        // The hook as the world calls it, without the world's frames: a million of those would take minutes.
        for (var i = 1; i < ReplayRecorder.MaxFrames; i++) recorder.BeforeFrame(1f / 60, w.World.Input);
        Assert.Equal((true, ReplayRecorder.MaxFrames), (recorder.IsRecording, recorder.FrameCount));

        recorder.BeforeFrame(1f / 60, w.World.Input);

        Assert.False(recorder.IsRecording);
        Assert.Null(recorder.End("won", ReplayEnd.AfterLastFrame));
        Assert.Contains($"Replay: the battle passed {ReplayRecorder.MaxFrames} frames; recording stops", w.Host.LogLines);
    }

    [Theory]
    [InlineData("frame", "~real time", "#random draws", "extra")]
    [InlineData("frame", "~real time (renamed)", "#random draws")]
    [InlineData("~real time", "frame", "#random draws")]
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
