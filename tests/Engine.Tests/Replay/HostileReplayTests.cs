/*
 * Hands damaged or lying replay bytes to ReplayFile.Read and checks that it throws
 * InvalidDataException with a fitting message. Plain writes the unpacked content field by field
 * and Packed runs it through ReplayFile.Pack, so that only the content lies; Wrap builds the outer
 * file by hand, so that the claimed size or the compressed stream can lie under a true checksum.
 * GoodFile records a sound replay for the tests that flip, cut or lengthen it. Plain.Bytes and
 * Wrap must keep to the reader's layout, or rows fail for another reason than the one they name.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using System.IO.Hashing;
using System.Numerics;
using Engine.Controls;
using Engine.Platform;
using Engine.Replay;

namespace Engine.Tests.Replay;

/// <summary>Damaged and hostile replay files: each ends with a message, never a crash, a hang or a huge allocation.</summary>
public class HostileReplayTests
{
    /// <summary>
    /// Records 40 frames through the real writer, so the bytes have a true head, size and checksum
    /// until a test changes them.
    /// </summary>
    private static byte[] GoodFile()
    {
        // The 1 is the number of values in each digest; it must agree with the one-element array
        // given to AddDigest and the single label in the header, or the writer throws
        // ArgumentException.
        var writer = new ReplayWriter(1);
        var input = new InputState { ScreenSize = new Vector2(1280, 720) };
        var snapshot = new InputSnapshot();
        for (var i = 0; i < 40; i++)
        {
            // The pointer moves on every frame, to (39, 78) on the last, so each frame differs
            // from the one before and stores more than an empty repeat.
            input.SetPointer(new Vector2(i, 2 * i));
            input.Capture(snapshot);
            writer.AddFrame(1f / 60, snapshot);
            // One digest for each frame; the reader refuses a file with more digests than frames.
            writer.AddDigest([i * 3]);
        }
        return writer.Finish(new ReplayHeader { GameVersion = "test", Scene = "Arena", DigestLabels = { "score" } }, "won");
    }

    /// <summary>The unpacked content of a small replay, written field by field so that any one of them can lie.</summary>
    private sealed record Plain
    {
        /// <summary>When set, the game version's length as written (one byte of text follows), true or not.</summary>
        public int? VersionLength;
        /// <summary>
        /// Written as it stands, so a negative count reaches the reader.
        /// </summary>
        public long Draws;
        /// <summary>
        /// Must not be all zero by default, because the reader refuses such a state and every other
        /// row would then fail on it.
        /// </summary>
        public RandomState State = new(1, 2, 3, 4);
        /// <summary>
        /// The number of records claimed; Bytes writes no record after it, so only 0 is true.
        /// </summary>
        public int Properties;
        public int Frames = 2;
        /// <summary>
        /// When set, it is written as the byte length of the frame block in place of FrameBody's
        /// real length.
        /// </summary>
        public int? FrameBlock;
        /// <summary>Two frames that repeat the empty one before.</summary>
        public byte[] FrameBody = new byte[2];
        /// <summary>
        /// The number of digests claimed, independent of DigestBody; the reader refuses it when it
        /// exceeds Frames.
        /// </summary>
        public int Digests = 2;
        /// <summary>Two digests that change nothing.</summary>
        public byte[] DigestBody = new byte[2];
        /// <summary>
        /// How many zero bytes follow the last digest; any above 0 make the content too long.
        /// </summary>
        public int Trailing;

        /// <summary>
        /// Writes the fields in the order the reader takes them. With the defaults, and a version
        /// length that needs two bytes, the content is 159 bytes long.
        /// </summary>
        public byte[] Bytes()
        {
            var m = new MemoryStream();
            var w = new BinaryWriter(m);
            // The length goes out in 7-bit groups: 200 takes two bytes, and so does 158, the value
            // of OneBytePastTheEnd. With either, 157 bytes follow the length, so 158 asks for one
            // too many.
            if (VersionLength is { } length) { w.Write7BitEncodedInt(length); w.Write((byte)'v'); }
            else w.Write("v");
            // The seed, which the readable rows expect back as 7.
            w.Write(7);
            w.Write(Draws);
            w.Write(State.S0); w.Write(State.S1); w.Write(State.S2); w.Write(State.S3);
            // The clock's twelve values. BinaryWriter picks the width by type, so the suffixes
            // matter: 1.0 takes eight bytes, 1f four and 60L eight. Dropping one would shift every
            // field after it.
            w.Write(0.016f); w.Write(0.016f); w.Write(1.0); w.Write(1.0); w.Write(60L); w.Write(50L);
            w.Write(0.02f); w.Write(0.3f); w.Write(60); w.Write(8); w.Write(0.0); w.Write(1f);
            w.Write("Arena");
            // With the default bodies 34 bytes follow this count, so a claim of 50 records of at
            // least two bytes each cannot fit.
            w.Write(Properties);
            // One label, so a digest may hold one value; a digest mask that names value 1 is
            // therefore refused.
            w.Write(1);
            w.Write("score");
            w.Write("won");
            w.Write(Frames);
            // The count before this and the length here are checked separately: 3 frames in a
            // block of 2 bytes is refused, as is a block with a byte left over.
            w.Write(FrameBlock ?? FrameBody.Length);
            w.Write(FrameBody);
            w.Write(Digests);
            w.Write(DigestBody.Length);
            w.Write(DigestBody);
            w.Write(new byte[Trailing]);
            return m.ToArray();
        }
    }

    /// <summary>A frame that says it holds taps: its flags, how many it claims, and that many taps at the origin.</summary>
    private static byte[] TapsFrame(int claimed, int written)
    {
        // TapsFrame(4097, 1) gives 11 bytes: one for the flags, two for the count and eight for a
        // tap. The reader has to refuse the count itself, before it looks for the taps.
        var m = new MemoryStream();
        var w = new BinaryWriter(m);
        w.Write7BitEncodedInt(0x20);
        w.Write7BitEncodedInt(claimed);
        // A tap is two 4-byte floats, and zero bytes read as (0, 0).
        w.Write(new byte[written * 8]);
        return m.ToArray();
    }

    /// <summary>
    /// Pack supplies a size and checksum that match, so the reader gets past them and meets the
    /// false field inside.
    /// </summary>
    private static byte[] Packed(Plain plain) => ReplayFile.Pack(plain.Bytes());

    /// <summary>A version text's length one byte more than the content after its two length bytes.</summary>
    private static readonly int OneBytePastTheEnd = new Plain { VersionLength = 200 }.Bytes().Length - 1;

    /// <summary>A file with a true checksum around <paramref name="packed"/>, claiming <paramref name="size"/> bytes of content.</summary>
    private static byte[] Wrap(int size, byte[] packed)
    {
        // The head is four bytes of signature, one of format version and four of content size,
        // little-endian.
        var head = new byte[9];
        "SHRP"u8.CopyTo(head);
        head[4] = ReplayFile.FormatVersion;
        BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(5), size);
        // The checksum covers the head as well as the packed content, so it must be computed after
        // the size is set.
        var body = head.Concat(packed).ToArray();
        var sum = new byte[8];
        BinaryPrimitives.WriteUInt64LittleEndian(sum, XxHash64.HashToUInt64(body));
        return body.Concat(sum).ToArray();
    }

    /// <summary>
    /// Gives a bare Brotli stream without head or checksum, for Wrap to put a size of the caller's
    /// choice in front of.
    /// </summary>
    private static byte[] Compress(byte[] plain)
    {
        var m = new MemoryStream();
        // The stream has to be disposed before ToArray, since that writes the last compressed
        // bytes; otherwise the row would test a truncated stream.
        using (var b = new BrotliStream(m, CompressionLevel.Fastest, leaveOpen: true)) b.Write(plain);
        return m.ToArray();
    }

    /// <summary>
    /// Name, builder and expected part of the message; an empty message marks content that must be
    /// read. Builders are functions, so a row's bytes are made when its test runs. Flags are 7-bit
    /// groups: 0x80, 0x04 means 4 &lt;&lt; 7 = 512, reported in hex as 200. The cut file keeps 16
    /// bytes, one short of a 9-byte head and an 8-byte checksum. A row aimed at a later check must
    /// pass the earlier ones, which is why three digests in two bytes need three frames.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> HostileContents => new()
    {
        { "the fixture itself", () => Packed(new Plain()), "" },
        { "frame count 2^31-1", () => Packed(new Plain { Frames = int.MaxValue }), "a count of 2147483647 is out of range" },
        { "frame block 2^31-1", () => Packed(new Plain { FrameBlock = int.MaxValue }), "a count of 2147483647 is out of range" },
        { "more frames than bytes", () => Packed(new Plain { Frames = 3 }), "it claims 3 frames in 2 bytes" },
        { "frames that leave bytes in their block", () => Packed(new Plain { FrameBody = new byte[3] }), "its frames do not fill their block" },
        { "a frame with parts no format has", () => Packed(new Plain { FrameBody = [0x80, 0x04] }), "a frame has unknown parts (200)" },
        { "a frame whose flags never end", () => Packed(new Plain { FrameBody = [0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x7F] }), "the replay is damaged (" },
        { "a frame cut off in its pointer", () => Packed(new Plain { Frames = 1, Digests = 1, FrameBody = [0x02, 0, 0] }), "the replay is damaged (" },
        // Flags, one touch: finger 0, at (0, 0), in phase 9.
        { "a touch in a phase no input has", () => Packed(new Plain { FrameBody = [0x10, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 9] }), "a touch has an unknown phase 9" },
        { "a frame claiming 4097 taps", () => Packed(new Plain { Frames = 1, Digests = 1, FrameBody = TapsFrame(4097, 1) }), "a frame claims 4097 entries" },
        { "a frame of 4096 taps, the most there may be", () => Packed(new Plain { Frames = 1, Digests = 1, FrameBody = TapsFrame(4096, 4096), DigestBody = [0] }), "" },
        { "text of 2^30 bytes", () => Packed(new Plain { VersionLength = 1 << 30 }), "a text of 1073741824 bytes is out of range" },
        { "text longer than the file", () => Packed(new Plain { VersionLength = 1000 }), "a text of 1000 bytes is out of range" },
        { "text one byte longer than the rest", () => Packed(new Plain { VersionLength = OneBytePastTheEnd }), $"a text of {OneBytePastTheEnd} bytes is out of range" },
        { "text of a negative length", () => Packed(new Plain { VersionLength = -1 }), "a text of -1 bytes is out of range" },
        // Each record takes two bytes at least; about forty are left after the count.
        { "more records than the bytes left", () => Packed(new Plain { Properties = 50 }), "a count of 50 is out of range" },
        { "negative draws", () => Packed(new Plain { Draws = -1 }), "it claims -1 random draws" },
        { "all-zero random state", () => Packed(new Plain { State = default }), "its random state is all zero" },
        { "more digests than frames", () => Packed(new Plain { Digests = 3 }), "a count of 3 is out of range" },
        { "more digests than bytes", () => Packed(new Plain { Frames = 3, FrameBody = new byte[3], Digests = 3 }), "it claims 3 digests in 2 bytes" },
        { "digests that leave bytes in their block", () => Packed(new Plain { DigestBody = new byte[3] }), "its digests do not fill their block" },
        // The mask names value 1 of a digest that has one value (0).
        { "a digest with more values than its labels", () => Packed(new Plain { DigestBody = [0x02, 0x02, 0x00] }), "a digest has more values than its labels" },
        { "bytes after the end", () => Packed(new Plain { Trailing = 5 }), "bytes after its last digest" },
        { "content size over the cap", () => Wrap(int.MaxValue, Compress(new Plain().Bytes())), "more than 67108864" },
        { "content size that lies short", () => Wrap(10, Compress(new Plain().Bytes())), "more than the 10 bytes it claims" },
        { "content size of nothing", () => Wrap(0, Compress(new Plain().Bytes())), "more than the 0 bytes it claims" },
        { "content size that lies long", () => Wrap(100_000, Compress(new Plain().Bytes())), "not the 100000 it claims" },
        { "content size of the cap exactly", () => Wrap(ReplayFile.MaxPlainBytes, Compress(new Plain().Bytes())), $"not the {ReplayFile.MaxPlainBytes} it claims" },
        { "not a Brotli stream", () => Wrap(100, "this is not compressed at all, but its checksum is right"u8.ToArray()), "the replay is damaged" },
        // 48 MiB of zeros pack into a few hundred bytes; the claimed size stops the unpacking long before.
        { "Brotli bomb", () => Wrap(4096, Compress(new byte[48 << 20])), "more than the 4096 bytes it claims" },
        { "a changed byte", () => { var b = GoodFile(); b[b.Length / 2] ^= 1; return b; }, "its checksum does not match" },
        { "cut before there is room for its size and checksum", () => GoodFile()[..16], "it is cut short" },
    };

    [Theory]
    [MemberData(nameof(HostileContents))]
    public void ContentThatLiesIsRefusedAsDamaged(string name, Func<byte[]> make, string message)
    {
        var bytes = make();
        // The readable rows guard the others: if the fixture itself were refused, a refusal
        // elsewhere would say nothing about the field that was changed.
        if (message == "")
        {
            var file = ReplayFile.Read(bytes);
            Assert.Equal((7, "Arena"), (file.Header.Seed, file.Header.Scene));
            Assert.NotEmpty(file.Frames);
            return;
        }
        // Assert.Throws takes this exact exception type, so an EndOfStreamException or
        // OverflowException escaping the reader fails the test.
        var e = Assert.Throws<InvalidDataException>(() => ReplayFile.Read(bytes));
        Assert.StartsWith("the replay is damaged", e.Message);
        Assert.Contains(message, e.Message);
        Assert.False(string.IsNullOrEmpty(name));
    }

    /// <summary>
    /// Samples 300 single-bit flips rather than trying them all; the fixed seed repeats the same
    /// ones on each run.
    /// </summary>
    [Fact]
    public void EveryFlippedBitReadsAsDamagedNotAsAnotherBattle()
    {
        var good = GoodFile();
        var random = new SeededRandom(11);
        for (var i = 0; i < 300; i++)
        {
            // A fresh copy each round, so that one bit alone differs from the good file.
            var bytes = (byte[])good.Clone();
            var at = random.Range(0, bytes.Length);
            bytes[at] ^= (byte)(1 << random.Range(0, 8));
            var e = Assert.Throws<InvalidDataException>(() => ReplayFile.Read(bytes));
            // The place decides the message: bytes 0 to 3 are the signature, byte 4 is the format
            // version, and from byte 5 on the size, content or checksum no longer agree.
            var expected = at < 4 ? "not a Swipe Hero replay" : at == 4 ? "a replay of format" : "the replay is damaged";
            Assert.StartsWith(expected, e.Message);
        }
    }

    /// <summary>
    /// Restoring has to take the stored state directly: repeating nearly 2^63 draws to reach it
    /// would not end.
    /// </summary>
    [Fact]
    public void AHugeDrawCountIsPutBackAtOnce()
    {
        var source = new SeededRandom(3);
        // Moves the source off its starting state, so that seeding with 3 alone would not give the
        // same numbers.
        for (var i = 0; i < 10; i++) source.Range(0, 100);
        var writer = new ReplayWriter(0);
        var header = new ReplayHeader { Scene = "Arena", Seed = 3, RandomDraws = long.MaxValue - 1, RandomState = source.State };
        var file = ReplayFile.Read(writer.Finish(header, "won"));

        var watch = Stopwatch.StartNew();
        // Starts from another seed, so any agreement with the source comes from Restore.
        var restored = new SeededRandom(0);
        restored.Restore(file.Header.Seed, file.Header.RandomDraws, file.Header.RandomState);

        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(1));
        Assert.Equal(long.MaxValue - 1, restored.Draws);
        // The count in the header is false for this source, yet the numbers agree because they
        // follow from the state.
        for (var i = 0; i < 20; i++) Assert.Equal(source.Range(0, 1 << 30), restored.Range(0, 1 << 30));
    }

    /// <summary>
    /// The kind chooses what is put at the path. The limit is spelled out as 33554432 bytes, 32
    /// MiB, so a change of ReplayFile.MaxFileBytes must be made here too.
    /// </summary>
    public static TheoryData<string, string> HostilePaths => new()
    {
        { "missing", "there is no such file" },
        { "folder", "it is a folder" },
        { "fifo", "not a regular file" },
        { "link to /dev/zero", "not a regular file" },
        { "oversized", "it is larger than 33554432 bytes" },
        { "oversized, and no replay", "not a Swipe Hero replay" },
        { "the largest size", "the replay is damaged" },
        { "empty", "not a Swipe Hero replay" },
    };

    [Theory]
    [MemberData(nameof(HostilePaths))]
    public void AFileThatIsNoReplayIsRefusedWithoutReadingIt(string kind, string message)
    {
        // These two kinds need mkfifo and /dev/zero; elsewhere the rows return early and count as
        // passed.
        if (!OperatingSystem.IsLinux() && kind is "fifo" or "link to /dev/zero") return;
        var dir = Directory.CreateTempSubdirectory("hostile-replay-").FullName;
        var path = Path.Combine(dir, "battle.replay");
        try
        {
            // "missing" has no case, so nothing exists at the path.
            switch (kind)
            {
                case "folder": Directory.CreateDirectory(path); break;
                // Waits until the pipe exists; opening one that nobody writes to would normally
                // block, so the reader must check the kind of file first.
                case "fifo": Process.Start("mkfifo", path)!.WaitForExit(); break;
                // /dev/zero never ends, so its target has to be recognised before any reading to
                // the end.
                case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
                case "empty": File.WriteAllBytes(path, []); break;
                // Sparse files: one with a true head that its size alone refuses, one whose head is read before its size,
                // and one of the largest size a replay may have, read to its end and refused by its checksum.
                case "oversized": Sparse(path, GoodFile().AsSpan(0, 5), ReplayFile.MaxFileBytes + 1L); break;
                // As large as the row above but with a wrong signature; the message expected is
                // about the signature, which shows that it is checked before the size.
                case "oversized, and no replay": Sparse(path, "HELLO"u8, ReplayFile.MaxFileBytes + 1L); break;
                case "the largest size": Sparse(path, GoodFile().AsSpan(0, 5), ReplayFile.MaxFileBytes); break;
            }
            // Started after the set-up, so only the refusal is timed.
            var watch = Stopwatch.StartNew();
            var e = Assert.Throws<InvalidDataException>(() => ReplayFile.Read(path));
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), $"{kind} took {watch.Elapsed}");
            // Reading by path puts the path before the message, unlike reading from bytes.
            Assert.StartsWith(path + ": ", e.Message);
            Assert.Contains(message, e.Message);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// Makes a file of the given length that begins with head and reads as zeros after it.
    /// </summary>
    private static void Sparse(string path, ReadOnlySpan<byte> head, long length)
    {
        using var s = File.Create(path);
        s.Write(head);
        // Must follow the write: it extends the file without writing the rest, so 32 MiB cost
        // little time.
        s.SetLength(length);
    }
}
