using Engine.Controls;
using Engine.Loop;

namespace Engine.Replay;

/// <summary>How a recording ends.</summary>
public enum ReplayEnd
{
    /// <summary>The frame now running belongs to what comes after (a scene change mid-frame): it is left out.</summary>
    BeforeThisFrame,
    /// <summary>The last frame has finished (the run is quitting): it is kept, with its digest.</summary>
    AfterLastFrame,
    /// <summary>The frame now running failed: it is kept, without a digest.</summary>
    Crash,
}

/// <summary>
/// Records a battle at the frame hook: each frame's time and finished input, and after each frame the
/// game's digest. A session may begin in the middle of a frame (when the battle's scene opens); that
/// frame's input, seen at the hook, is its first frame.
/// </summary>
public sealed class ReplayRecorder : IFrameHook
{
    /// <summary>About four hours at 60 frames a second; a longer battle stops recording rather than grow without end.</summary>
    public const int MaxFrames = 1_000_000;

    private readonly World _world;
    private readonly InputSnapshot _frameInput = new();
    private float _frameDelta;
    private ReplayWriter? _writer;
    private ReplayHeader? _header;
    private IReplayDigest? _digest;
    private long[] _values = [];
    private bool _pendingFrame;

    public ReplayRecorder(World world)
    {
        _world = world;
        world.AddFrameHook(this);
    }

    public bool IsRecording => _writer != null;
    public int FrameCount => (_writer?.FrameCount ?? 0) + (_pendingFrame ? 1 : 0);
    /// <summary>Frames in the recording the last <see cref="End"/> returned.</summary>
    public int LastFrameCount { get; private set; }

    public float BeforeFrame(float realDelta, InputState input)
    {
        if (_writer != null) CommitFrame(withDigest: true);
        input.Capture(_frameInput);
        _frameDelta = realDelta;
        if (_writer == null) return realDelta;
        if (_writer.FrameCount >= MaxFrames)
        {
            _world.Log.Write($"Replay: the battle passed {MaxFrames} frames; recording stops");
            Discard();
            return realDelta;
        }
        _pendingFrame = true;
        return realDelta;
    }

    /// <summary>
    /// Starts a session now, in the middle of a frame: the random source, the clock and the digest labels
    /// go into <paramref name="header"/>, and the frame now running is the first one recorded.
    /// </summary>
    public void Begin(ReplayHeader header, IReplayDigest digest)
    {
        header.Seed = _world.Random.Seed;
        header.RandomDraws = _world.Random.Draws;
        header.RandomState = _world.Random.State;
        header.Clock = _world.Clock.Capture();
        header.DigestLabels = new List<string>(digest.Labels);
        _header = header;
        _digest = digest;
        _values = new long[header.DigestLabels.Count];
        _writer = new ReplayWriter(_values.Length);
        _pendingFrame = true;
    }

    /// <summary>Ends the session and returns the file's bytes; null when none was running.</summary>
    public byte[]? End(string reason, ReplayEnd how)
    {
        if (_writer == null || _header == null) return null;
        if (_pendingFrame && how != ReplayEnd.BeforeThisFrame) CommitFrame(withDigest: how == ReplayEnd.AfterLastFrame);
        var bytes = _writer.Finish(_header, reason);
        LastFrameCount = _writer.FrameCount;
        Discard();
        return bytes;
    }

    public void Discard()
    {
        _writer = null;
        _header = null;
        _digest = null;
        _pendingFrame = false;
    }

    private void CommitFrame(bool withDigest)
    {
        if (!_pendingFrame) return;
        _pendingFrame = false;
        _writer!.AddFrame(_frameDelta, _frameInput);
        if (!withDigest) return;
        _digest!.Compute(_values);
        _writer.AddDigest(_values);
    }
}
