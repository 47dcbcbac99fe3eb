/*
 * Turns input frames and digests into compact bytes and back, storing each one against its
 * predecessor. WriteFrame puts down a set of flags and then only the parts they name; ReadFrame
 * takes the same parts in the same order and patches them into a snapshot that already holds the
 * previous frame. WriteDigest and ReadDigest do likewise with a bit mask and differences. No
 * lengths or markers separate the parts, so both sides must change together, and reading has to
 * start from the state the writer compared with.
 */
using System.Numerics;
using Engine.Controls;

namespace Engine.Replay;

/// <summary>
/// The frame and digest encodings. A frame stores only what differs from the frame before (frame time,
/// pointer, buttons, keys, screen, gamepad) plus this frame's touches, taps and typed text; a digest stores the
/// values that changed, as differences. A frame that repeats the last one is a single byte.
/// </summary>
internal static class ReplayCodec
{
    /// <summary>
    /// The flags are written seven bits to a byte, so the values up to HasText fit in one byte,
    /// while ScreenChanged or PadChanged makes it two. Renumbering a flag changes the meaning of
    /// frames already written.
    /// </summary>
    private const int DeltaChanged = 0x01, PointerChanged = 0x02, ButtonsChanged = 0x04, KeysChanged = 0x08;
    private const int HasTouches = 0x10, HasTaps = 0x20, HasText = 0x40, ScreenChanged = 0x80, PadChanged = 0x100;

    public static void WriteFrame(BinaryWriter w, float delta, InputSnapshot s, float prevDelta, InputSnapshot prev)
    {
        var flags = 0;
        // Comparing bits makes a NaN equal to itself and keeps 0 and -0 apart, which a float
        // comparison would not.
        if (BitConverter.SingleToInt32Bits(delta) != BitConverter.SingleToInt32Bits(prevDelta)) flags |= DeltaChanged;
        if (!Same(s.Pointer, prev.Pointer)) flags |= PointerChanged;
        if (s.ButtonsHeld != prev.ButtonsHeld || s.ButtonsDown != prev.ButtonsDown || s.ButtonsUp != prev.ButtonsUp) flags |= ButtonsChanged;
        if (!Same(s.KeysHeld, prev.KeysHeld) || !Same(s.KeysDown, prev.KeysDown) || !Same(s.KeysUp, prev.KeysUp)) flags |= KeysChanged;
        if (s.Touches.Count > 0) flags |= HasTouches;
        if (s.Taps.Count > 0) flags |= HasTaps;
        if (s.TypedText.Length > 0) flags |= HasText;
        if (!Same(s.ScreenSize, prev.ScreenSize) || s.TouchSupported != prev.TouchSupported) flags |= ScreenChanged;
        if (s.GamepadConnected != prev.GamepadConnected || !Same(s.LeftStick, prev.LeftStick) || s.PadHeld != prev.PadHeld || s.PadDown != prev.PadDown)
            flags |= PadChanged;
        // Most frames change nothing but the pointer or the time: one byte.
        w.Write7BitEncodedInt(flags);
        // Frame times of one run share their sign, exponent and top bits: their XOR is a short number.
        if ((flags & DeltaChanged) != 0)
            w.Write7BitEncodedInt((int)((uint)BitConverter.SingleToInt32Bits(delta) ^ (uint)BitConverter.SingleToInt32Bits(prevDelta)));
        if ((flags & PointerChanged) != 0) WriteVector(w, s.Pointer);
        if ((flags & ButtonsChanged) != 0)
        {
            w.Write(s.ButtonsHeld);
            w.Write(s.ButtonsDown);
            w.Write(s.ButtonsUp);
        }
        if ((flags & KeysChanged) != 0)
        {
            // The word arrays go out without a length; the reader fills arrays of the size its
            // snapshot already has, so the sizes must agree on both sides.
            WriteWords(w, s.KeysHeld);
            WriteWords(w, s.KeysDown);
            WriteWords(w, s.KeysUp);
        }
        if ((flags & HasTouches) != 0)
        {
            w.Write7BitEncodedInt(s.Touches.Count);
            foreach (var t in s.Touches)
            {
                w.Write7BitEncodedInt64(ZigZag(t.FingerId));
                WriteVector(w, t.Position);
                w.Write((byte)t.Phase);
            }
        }
        if ((flags & HasTaps) != 0)
        {
            w.Write7BitEncodedInt(s.Taps.Count);
            foreach (var p in s.Taps) WriteVector(w, p);
        }
        if ((flags & HasText) != 0) w.Write(s.TypedText);
        if ((flags & ScreenChanged) != 0)
        {
            WriteVector(w, s.ScreenSize);
            w.Write(s.TouchSupported);
        }
        if ((flags & PadChanged) != 0)
        {
            w.Write(s.GamepadConnected);
            WriteVector(w, s.LeftStick);
            w.Write(s.PadHeld);
            w.Write(s.PadDown);
        }
    }

    /// <summary>Reads a frame into <paramref name="s"/>, which starts as a copy of the frame before.</summary>
    public static float ReadFrame(BinaryReader r, float prevDelta, InputSnapshot s)
    {
        var flags = r.Read7BitEncodedInt();
        // 0x1FF is the nine flags together. A bit beyond them would announce data of unknown
        // length, after which nothing further could be read in step.
        if ((flags & ~0x1FF) != 0) throw ReplayFile.Damaged($"a frame has unknown parts ({flags:x})");
        // XOR with the same previous bits restores the value exactly: 0x3C888889 after 0x3C88888B
        // is stored as 2, and 2 ^ 0x3C88888B gives 0x3C888889 again. A wrong prevDelta would spoil
        // this frame time and those built on it.
        var delta = (flags & DeltaChanged) != 0
            ? BitConverter.Int32BitsToSingle(r.Read7BitEncodedInt() ^ BitConverter.SingleToInt32Bits(prevDelta))
            : prevDelta;
        if ((flags & PointerChanged) != 0) s.Pointer = ReadVector(r);
        if ((flags & ButtonsChanged) != 0)
        {
            s.ButtonsHeld = r.ReadByte();
            s.ButtonsDown = r.ReadByte();
            s.ButtonsUp = r.ReadByte();
        }
        if ((flags & KeysChanged) != 0)
        {
            ReadWords(r, s.KeysHeld);
            ReadWords(r, s.KeysDown);
            ReadWords(r, s.KeysUp);
        }
        // Touches, taps and text belong to one frame, so what the copied snapshot brought along is
        // dropped even when the flag is absent; otherwise a tap would repeat in the following
        // frames.
        s.Touches.Clear();
        if ((flags & HasTouches) != 0)
        {
            var n = ReadCount(r);
            for (var i = 0; i < n; i++)
            {
                var id = (int)UnZigZag(r.Read7BitEncodedInt64());
                var at = ReadVector(r);
                var phase = r.ReadByte();
                // A cast from byte to enum accepts any number, so the range is checked here first.
                if (phase > (byte)TouchPhase.Canceled) throw ReplayFile.Damaged($"a touch has an unknown phase {phase}");
                s.Touches.Add(new Touch(id, at, (TouchPhase)phase));
            }
        }
        s.Taps.Clear();
        if ((flags & HasTaps) != 0)
        {
            var n = ReadCount(r);
            for (var i = 0; i < n; i++) s.Taps.Add(ReadVector(r));
        }
        s.TypedText = (flags & HasText) != 0 ? r.ReadString() : "";
        if ((flags & ScreenChanged) != 0)
        {
            s.ScreenSize = ReadVector(r);
            s.TouchSupported = r.ReadBoolean();
        }
        if ((flags & PadChanged) != 0)
        {
            s.GamepadConnected = r.ReadBoolean();
            s.LeftStick = ReadVector(r);
            s.PadHeld = r.ReadUInt16();
            s.PadDown = r.ReadUInt16();
        }
        return delta;
    }

    public static void WriteDigest(BinaryWriter w, long[] values, long[] prev)
    {
        // One bit stands for one value, so there may be at most 64: a ulong shift takes its count
        // modulo 64, and index 64 would land on bit 0. For values 5, 10, 7 after 5, 8, 9 the mask
        // is 6 and the differences 2 and -2 follow as 4 and 3.
        ulong mask = 0;
        for (var i = 0; i < values.Length; i++) if (values[i] != prev[i]) mask |= 1UL << i;
        w.Write7BitEncodedInt64((long)mask);
        for (var i = 0; i < values.Length; i++)
            if ((mask & (1UL << i)) != 0) w.Write7BitEncodedInt64(ZigZag(values[i] - prev[i]));
    }

    /// <summary>Reads a digest into <paramref name="values"/>, which starts as a copy of the digest before.</summary>
    public static void ReadDigest(BinaryReader r, long[] values)
    {
        var mask = (ulong)r.Read7BitEncodedInt64();
        // Goes through the whole mask, not just values.Length, so that a bit set past the last
        // value is reported and not silently skipped.
        for (var i = 0; i < 64; i++)
        {
            if ((mask & (1UL << i)) == 0) continue;
            if (i >= values.Length) throw ReplayFile.Damaged("a digest has more values than its labels");
            values[i] += UnZigZag(r.Read7BitEncodedInt64());
        }
    }

    private static int ReadCount(BinaryReader r)
    {
        // The limit is checked before the caller's loop starts, so a damaged count cannot keep it
        // adding entries until the stream runs out.
        var n = r.Read7BitEncodedInt();
        if (n is < 0 or > 4096) throw ReplayFile.Damaged($"a frame claims {n} entries");
        return n;
    }

    /// <summary>
    /// Moves the sign to the lowest bit so small negatives stay short: 0, -1, 1, -2 become 0, 1, 2,
    /// 3. Unfolded, -1 has its 64 bits set and would take ten bytes in the 7-bit encoding.
    /// </summary>
    private static long ZigZag(long v) => (v << 1) ^ (v >> 63);
    /// <summary>
    /// The unsigned shift drops the sign bit and the XOR flips the rest back when it was set: 3
    /// gives 1 ^ -1, which is -2.
    /// </summary>
    private static long UnZigZag(long v) => (long)((ulong)v >> 1) ^ -(v & 1);

    // Compared by bits, so -0 and NaN payloads survive exactly.
    private static bool Same(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    /// <summary>
    /// The first array sets how far the comparison goes, so the second must be at least as long.
    /// </summary>
    private static bool Same(ulong[] a, ulong[] b)
    {
        for (var i = 0; i < a.Length; i++) if (a[i] != b[i]) return false;
        return true;
    }

    private static void WriteVector(BinaryWriter w, Vector2 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
    }

    private static Vector2 ReadVector(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle());

    private static void WriteWords(BinaryWriter w, ulong[] words)
    {
        // A word with only low bits set takes few bytes, and an empty one takes a single byte; one
        // with its top bit set takes ten.
        foreach (var word in words) w.Write7BitEncodedInt64((long)word);
    }

    private static void ReadWords(BinaryReader r, ulong[] words)
    {
        for (var i = 0; i < words.Length; i++) words[i] = (ulong)r.Read7BitEncodedInt64();
    }
}
