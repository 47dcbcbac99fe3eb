/*
 * Turns a battle into replay bytes in two stages. During play, each frame and digest is encoded
 * with the one before it as reference and appended to its own memory buffer, so entries must
 * arrive in play order. Finish then lays out header, end reason, frame block and digest block in
 * one plain buffer, which ReplayFile.Pack compresses and checksums. ReplayFile.Read takes the
 * fields back in the same order and widths, so a layout change must be made on both sides.
 */
using Engine.Controls;

namespace Engine.Replay;

/// <summary>
/// Encodes a battle as it is played: frames and digests go into growing buffers as they come, and
/// <see cref="Finish"/> packs them with the header into the compressed file.
/// </summary>
public sealed class ReplayWriter
{
    // Room for several minutes of battle from the start, so the buffers do not grow (and allocate) during one.
    private const int InitialBytes = 256 * 1024;
    private readonly MemoryStream _frames = new(InitialBytes);
    private readonly MemoryStream _digests = new(InitialBytes);
    private readonly BinaryWriter _frameOut;
    private readonly BinaryWriter _digestOut;
    /// <summary>
    /// These previous values start blank and zero, just as ReadFrames and ReadDigests start; the
    /// two sides must agree or the first entry decodes wrongly.
    /// </summary>
    private readonly InputSnapshot _prevInput = new();
    private readonly long[] _prevDigest;
    private float _prevDelta;

    public ReplayWriter(int digestLength)
    {
        // ReadHeader refuses more than 64 labels, so a longer digest would give an unreadable
        // file.
        if (digestLength is < 0 or > 64) throw new ArgumentOutOfRangeException(nameof(digestLength), "a digest has 0 to 64 values");
        _frameOut = new BinaryWriter(_frames);
        _digestOut = new BinaryWriter(_digests);
        _prevDigest = new long[digestLength];
    }

    public int FrameCount { get; private set; }
    public int DigestCount { get; private set; }

    public void AddFrame(float delta, InputSnapshot input)
    {
        ReplayCodec.WriteFrame(_frameOut, delta, input, _prevDelta, _prevInput);
        // Copied because ReplayRecorder passes the same snapshot object every frame; a kept
        // reference would always equal the current input.
        _prevInput.CopyFrom(input);
        _prevDelta = delta;
        FrameCount++;
    }

    /// <summary>The digest of the state after the latest frame; one per frame, in order.</summary>
    public void AddDigest(long[] values)
    {
        if (values.Length != _prevDigest.Length) throw new ArgumentException("a digest of the wrong length", nameof(values));
        ReplayCodec.WriteDigest(_digestOut, values, _prevDigest);
        values.CopyTo(_prevDigest, 0);
        DigestCount++;
    }

    public byte[] Finish(ReplayHeader header, string endReason)
    {
        // The reader sizes each digest by the label count: 3 labels over 4-value digests would
        // split the block in the wrong places.
        if (header.DigestLabels.Count != _prevDigest.Length) throw new ArgumentException("the header names a different number of digest values", nameof(header));
        var plain = new MemoryStream();
        using (var w = new BinaryWriter(plain, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            WriteHeader(w, header);
            w.Write(endReason);
            w.Write(FrameCount);
            w.Write((int)_frames.Length);
            // GetBuffer returns the whole capacity, at least 256 KiB here, so the length limits
            // the write to bytes in use.
            w.Write(_frames.GetBuffer(), 0, (int)_frames.Length);
            // One less than FrameCount after a crash, whose last frame has no digest.
            w.Write(DigestCount);
            w.Write((int)_digests.Length);
            w.Write(_digests.GetBuffer(), 0, (int)_digests.Length);
        }
        if (plain.Length > ReplayFile.MaxPlainBytes) throw new InvalidOperationException($"the battle takes more than {ReplayFile.MaxPlainBytes} bytes");
        return ReplayFile.Pack(plain.GetBuffer().AsSpan(0, (int)plain.Length));
    }

    private static void WriteHeader(BinaryWriter w, ReplayHeader h)
    {
        w.Write(h.GameVersion);
        w.Write(h.Seed);
        w.Write(h.RandomDraws);
        w.Write(h.RandomState.S0);
        w.Write(h.RandomState.S1);
        w.Write(h.RandomState.S2);
        w.Write(h.RandomState.S3);
        var c = h.Clock;
        w.Write(c.DeltaTime);
        w.Write(c.UnscaledDeltaTime);
        w.Write(c.Time);
        w.Write(c.RealTime);
        w.Write(c.FrameCount);
        w.Write(c.PhysicsStepCount);
        w.Write(c.FixedDeltaTime);
        w.Write(c.MaximumDeltaTime);
        w.Write(c.TargetFrameRate);
        w.Write(c.MaxPhysicsStepsPerFrame);
        w.Write(c.PhysicsAccumulator);
        w.Write(c.TimeScale);
        w.Write(h.Scene);
        w.Write(h.Properties.Count);
        foreach (var (k, v) in h.Properties)
        {
            w.Write(k);
            w.Write(v);
        }
        w.Write(h.DigestLabels.Count);
        foreach (var label in h.DigestLabels) w.Write(label);
    }
}
