/*
 * Feeds the replay reader files that are damaged, lie about their content or are no regular files,
 * and checks the message of the InvalidDataException it throws. Plain writes the unpacked content
 * with one field wrong, and ReplayFile.Pack or the local Wrap and Compress put it into a file.
 * Wrap exists for lies in the outer layer, such as a wrong content size under a valid checksum.
 * Other tests flip bits in a file from the real writer, restore a random source, and read from
 * paths on disk.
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
    /// A valid file from the real writer: 40 frames with a moving pointer and one digest value per
    /// frame, matching the single label in the header.
    /// </summary>
    private static byte[] GoodFile()
    {
        var writer = new ReplayWriter(1);
        var input = new InputState { ScreenSize = new Vector2(1280, 720) };
        var snapshot = new InputSnapshot();
        for (var i = 0; i < 40; i++)
        {
            input.SetPointer(new Vector2(i, 2 * i));
            input.Capture(snapshot);
            writer.AddFrame(1f / 60, snapshot);
            writer.AddDigest([i * 3]);
        }
        return writer.Finish(new ReplayHeader { GameVersion = "test", Scene = "Arena", DigestLabels = { "score" } }, "won");
    }

    /// <summary>The unpacked content of a small replay, written field by field so that any one of them can lie.</summary>
    private sealed record Plain
    {
        /// <summary>
        /// -1 means an honest length. A value of 0 or more is written as the claim, whatever
        /// follows it.
        /// </summary>
        public int VersionLength = -1;
        public long Draws;
        public RandomState State = new(1, 2, 3, 4);
        public int Frames = 2;
        /// <summary>
        /// -1 writes the true length of the frame block, 2.
        /// </summary>
        public int FrameBlock = -1;
        public int Digests = 2;
        public int Trailing;

        /// <summary>
        /// The order and width of these writes must match what the reader expects, because nothing
        /// in the stream marks a field. The row named "the fixture itself" fails if they drift
        /// apart.
        /// </summary>
        public byte[] Bytes()
        {
            var m = new MemoryStream();
            var w = new BinaryWriter(m);
            // BinaryWriter puts a 7-bit encoded length before a string, so this branch writes the
            // same form with a false length and only one byte of text.
            if (VersionLength >= 0) { w.Write7BitEncodedInt(VersionLength); w.Write((byte)'v'); }
            else w.Write("v");
            // The seed, which the test of the honest fixture reads back.
            w.Write(7);
            w.Write(Draws);
            w.Write(State.S0); w.Write(State.S1); w.Write(State.S2); w.Write(State.S3);
            // The literal types set the widths: 0.016f takes 4 bytes, 1.0 and 60L take 8. Changing
            // a suffix shifts everything after it.
            w.Write(0.016f); w.Write(0.016f); w.Write(1.0); w.Write(1.0); w.Write(60L); w.Write(50L);
            w.Write(0.02f); w.Write(0.3f); w.Write(60); w.Write(8); w.Write(0.0); w.Write(1f);
            w.Write("Arena");
            w.Write(0);
            w.Write(1);
            w.Write("score");
            w.Write("won");
            w.Write(Frames);
            // With Frames = 3 this still says 2, which gives "3 frames in 2 bytes".
            w.Write(FrameBlock >= 0 ? FrameBlock : 2);
            w.Write(new byte[2]); // two frames that repeat the empty one before
            // There are two frames, so a claim of 3 digests is out of range.
            w.Write(Digests);
            w.Write(2);
            w.Write(new byte[2]);
            w.Write(new byte[Trailing]);
            return m.ToArray();
        }
    }

    /// <summary>A file with a true checksum around <paramref name="packed"/>, claiming <paramref name="size"/> bytes of content.</summary>
    private static byte[] Wrap(int size, byte[] packed)
    {
        // The head is 4 bytes of signature, 1 of format version and 4 of claimed content size, low
        // byte first.
        var head = new byte[9];
        "SHRP"u8.CopyTo(head);
        head[4] = ReplayFile.FormatVersion;
        BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(5), size);
        var body = head.Concat(packed).ToArray();
        var sum = new byte[8];
        // The sum covers the head as well as the packed content. Being correct, it lets the reader
        // get as far as the size and the unpacking, where these rows must fail.
        BinaryPrimitives.WriteUInt64LittleEndian(sum, XxHash64.HashToUInt64(body));
        return body.Concat(sum).ToArray();
    }

    private static byte[] Compress(byte[] plain)
    {
        var m = new MemoryStream();
        // The stream must be disposed before ToArray, because Brotli writes its last block only
        // then.
        using (var b = new BrotliStream(m, CompressionLevel.Fastest, leaveOpen: true)) b.Write(plain);
        return m.ToArray();
    }

    /// <summary>
    /// Each row holds a function, so its bytes are built inside the test that uses them. An empty
    /// message marks the one file that must be readable.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> HostileContents => new()
    {
        { "the fixture itself", () => ReplayFile.Pack(new Plain().Bytes()), "" },
        { "frame count 2^31-1", () => ReplayFile.Pack((new Plain { Frames = int.MaxValue }).Bytes()), "a count of 2147483647 is out of range" },
        { "frame block 2^31-1", () => ReplayFile.Pack((new Plain { FrameBlock = int.MaxValue }).Bytes()), "a count of 2147483647 is out of range" },
        { "more frames than bytes", () => ReplayFile.Pack((new Plain { Frames = 3 }).Bytes()), "it claims 3 frames in 2 bytes" },
        { "text of 2^30 bytes", () => ReplayFile.Pack((new Plain { VersionLength = 1 << 30 }).Bytes()), "a text of 1073741824 bytes is out of range" },
        { "negative draws", () => ReplayFile.Pack((new Plain { Draws = -1 }).Bytes()), "it claims -1 random draws" },
        { "all-zero random state", () => ReplayFile.Pack((new Plain { State = default }).Bytes()), "its random state is all zero" },
        { "more digests than frames", () => ReplayFile.Pack((new Plain { Digests = 3 }).Bytes()), "a count of 3 is out of range" },
        { "bytes after the end", () => ReplayFile.Pack((new Plain { Trailing = 5 }).Bytes()), "bytes after its last digest" },
        { "content size over the cap", () => Wrap(int.MaxValue, Compress(new Plain().Bytes())), "more than 67108864" },
        { "content size that lies short", () => Wrap(10, Compress(new Plain().Bytes())), "more than the 10 bytes it claims" },
        { "content size that lies long", () => Wrap(100_000, Compress(new Plain().Bytes())), "not the 100000 it claims" },
        { "not a Brotli stream", () => Wrap(100, "this is not compressed at all, but its checksum is right"u8.ToArray()), "the replay is damaged" },
        // 48 MiB of zeros pack into a few hundred bytes; the claimed size stops the unpacking long before.
        { "Brotli bomb", () => Wrap(4096, Compress(new byte[48 << 20])), "more than the 4096 bytes it claims" },
    };

    [Theory]
    [MemberData(nameof(HostileContents))]
    public void ContentThatLiesIsRefusedAsDamaged(string name, Func<byte[]> make, string message)
    {
        var bytes = make();
        // The honest fixture must be accepted. Otherwise the other rows could be refused for a
        // mistake in Plain and not for the lie they carry.
        if (message == "")
        {
            var file = ReplayFile.Read(bytes);
            Assert.Equal((2, 7, "Arena"), (file.Frames.Count, file.Header.Seed, file.Header.Scene));
            return;
        }
        var e = Assert.Throws<InvalidDataException>(() => ReplayFile.Read(bytes));
        Assert.StartsWith("the replay is damaged", e.Message);
        Assert.Contains(message, e.Message);
        Assert.False(string.IsNullOrEmpty(name));
    }

    [Fact]
    public void EveryFlippedBitReadsAsDamagedNotAsAnotherBattle()
    {
        var good = GoodFile();
        // A fixed seed gives the same 300 flips on every run.
        var random = new SeededRandom(11);
        for (var i = 0; i < 300; i++)
        {
            // Flipping a fresh copy keeps the damage to a single bit per round.
            var bytes = (byte[])good.Clone();
            var at = random.Range(0, bytes.Length);
            // The upper bound of Range is exclusive, so the shift is 0 to 7 and the flip stays
            // within the byte.
            bytes[at] ^= (byte)(1 << random.Range(0, 8));
            var e = Assert.Throws<InvalidDataException>(() => ReplayFile.Read(bytes));
            // The position decides the message: bytes 0 to 3 are the signature, byte 4 is the
            // version, and both are judged before the checksum. A flip from byte 5 on, in the
            // checksum too, reads as damage.
            var expected = at < 4 ? "not a Swipe Hero replay" : at == 4 ? "a replay of format" : "the replay is damaged";
            Assert.StartsWith(expected, e.Message);
        }
    }

    [Fact]
    public void AHugeDrawCountIsPutBackAtOnce()
    {
        var source = new SeededRandom(3);
        for (var i = 0; i < 10; i++) source.Range(0, 100);
        var writer = new ReplayWriter(0);
        // The source made ten draws, but the header claims nearly 2^63 beside the state after
        // those ten. Restoring must therefore take the state as given, since repeating the draws
        // would not end.
        var header = new ReplayHeader { Scene = "Arena", Seed = 3, RandomDraws = long.MaxValue - 1, RandomState = source.State };
        var file = ReplayFile.Read(writer.Finish(header, "won"));

        var watch = Stopwatch.StartNew();
        var restored = new SeededRandom(0);
        restored.Restore(file.Header.Seed, file.Header.RandomDraws, file.Header.RandomState);

        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(1));
        Assert.Equal(long.MaxValue - 1, restored.Draws);
        // Equal values from here on show that the restored source continues where the original one
        // stood.
        for (var i = 0; i < 20; i++) Assert.Equal(source.Range(0, 1 << 30), restored.Range(0, 1 << 30));
    }

    public static TheoryData<string, string> HostilePaths => new()
    {
        { "missing", "there is no such file" },
        { "folder", "it is a folder" },
        { "fifo", "not a regular file" },
        { "link to /dev/zero", "not a regular file" },
        { "oversized", "it is larger than 33554432 bytes" },
        { "empty", "not a Swipe Hero replay" },
    };

    [Theory]
    [MemberData(nameof(HostilePaths))]
    public void AFileThatIsNoReplayIsRefusedWithoutReadingIt(string kind, string message)
    {
        // As a pattern, `is "fifo" or ...` covers both kinds, and the rows are skipped only
        // outside Linux.
        if (!OperatingSystem.IsLinux() && kind is "fifo" or "link to /dev/zero") return;
        var dir = Directory.CreateTempSubdirectory("hostile-replay-").FullName;
        var path = Path.Combine(dir, "battle.replay");
        try
        {
            // "missing" has no case here: nothing is created, and the path stays unused.
            switch (kind)
            {
                case "folder": Directory.CreateDirectory(path); break;
                case "fifo": Process.Start("mkfifo", path)!.WaitForExit(); break;
                case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
                case "empty": File.WriteAllBytes(path, []); break;
                case "oversized":
                    // A sparse file with a true head: its size alone refuses it.
                    using (var s = File.Create(path))
                    {
                        // Five bytes carry the signature and the version, so the file cannot be
                        // refused for those.
                        s.Write(GoodFile().AsSpan(0, 5));
                        // One byte over the limit of 33554432 is the smallest size that must be
                        // refused.
                        s.SetLength(ReplayFile.MaxFileBytes + 1L);
                    }
                    break;
            }
            var watch = Stopwatch.StartNew();
            var e = Assert.Throws<InvalidDataException>(() => ReplayFile.Read(path));
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), $"{kind} took {watch.Elapsed}");
            // The overload that takes a path puts it in front of the message, so a user can tell
            // which file was meant.
            Assert.StartsWith(path + ": ", e.Message);
            Assert.Contains(message, e.Message);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
