using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;
using Engine.Controls;
using Engine.Loop;
using Engine.Platform;

namespace Engine.Replay;

/// <summary>
/// A recorded battle, decoded: the header, every frame's time and input, and the digest of the state
/// after each frame. The file is a short magic, a format number, the size of the packed content, that
/// content as a Brotli stream and an XxHash64 checksum of everything before it. A hostile or damaged
/// file is refused with a message within bounded time and memory: every length is checked against a cap
/// and against the bytes left before anything is made from it.
/// </summary>
public sealed class ReplayFile
{
    public const string Extension = ".replay";
    public const byte FormatVersion = 4;
    /// <summary>Far above a four-hour battle (about 30 MB unpacked, a few MB packed).</summary>
    public const int MaxFileBytes = 32 << 20;
    public const int MaxPlainBytes = 64 << 20;
    internal const int ChecksumLength = 8;
    internal const int MaxText = 1 << 20;
    internal static ReadOnlySpan<byte> Magic => "SHRP"u8;
    private static int HeadLength => Magic.Length + 1;

    public ReplayHeader Header { get; init; } = new();
    public List<ReplayFrame> Frames { get; init; } = new();
    /// <summary>The digest after frame i is Digests[i]; a battle that crashed may lack the last one.</summary>
    public List<long[]> Digests { get; init; } = new();
    /// <summary>How the battle ended: "won", "lost", "left", "quit", "crash" and the like.</summary>
    public string EndReason { get; set; } = "";

    /// <summary>
    /// Reads a regular file (never a pipe or a device), its magic and format first; the message names the file.
    /// <paramref name="refuseHeader"/>, when given, sees the header before any frame is decoded and may refuse the
    /// file by returning why (a recording of another version is not worth decoding).
    /// </summary>
    public static ReplayFile Read(string path, Func<ReplayHeader, string?>? refuseHeader = null)
    {
        byte[] bytes;
        try { bytes = ReadBounded(path); }
        catch (InvalidDataException e) { throw new InvalidDataException($"{path}: {e.Message}"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{path}: cannot be read ({e.Message})");
        }
        try { return Read(bytes, refuseHeader); }
        catch (InvalidDataException e) { throw new InvalidDataException($"{path}: {e.Message}"); }
    }

    private static byte[] ReadBounded(string path)
    {
        var stream = CappedFile.OpenRegular(path, out var problem)
                     ?? throw new InvalidDataException($"cannot be read ({problem ?? "there is no such file"})");
        using (stream)
        {
            var head = new byte[HeadLength];
            var got = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            CheckHead(head.AsSpan(0, got));
            if (stream.Length > MaxFileBytes) throw new InvalidDataException($"it is larger than {MaxFileBytes} bytes, more than any battle takes");
            var rest = CappedFile.ReadAtMost(stream, MaxFileBytes - HeadLength, out var tooLarge);
            if (tooLarge) throw new InvalidDataException($"it is larger than {MaxFileBytes} bytes, more than any battle takes");
            var bytes = new byte[HeadLength + rest.Length];
            head.CopyTo(bytes, 0);
            rest.CopyTo(bytes, HeadLength);
            return bytes;
        }
    }

    private static void CheckHead(ReadOnlySpan<byte> head)
    {
        if (head.Length < HeadLength || !head[..Magic.Length].SequenceEqual(Magic))
            throw new InvalidDataException("not a Swipe Hero replay");
        var format = head[Magic.Length];
        if (format != FormatVersion)
            throw new InvalidDataException($"a replay of format {format}; this game reads format {FormatVersion}");
    }

    public static ReplayFile Read(byte[] bytes, Func<ReplayHeader, string?>? refuseHeader = null)
    {
        CheckHead(bytes);
        if (bytes.Length > MaxFileBytes) throw new InvalidDataException($"it is larger than {MaxFileBytes} bytes, more than any battle takes");
        if (bytes.Length < HeadLength + 4 + ChecksumLength) throw Damaged("it is cut short");
        var body = bytes.AsSpan(0, bytes.Length - ChecksumLength);
        if (XxHash64.HashToUInt64(body) != BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(bytes.Length - ChecksumLength)))
            throw Damaged("its checksum does not match: the file was changed or cut short");
        var plainLength = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(HeadLength, 4));
        if (plainLength is < 0 or > MaxPlainBytes) throw Damaged($"it claims {plainLength} bytes of content, more than {MaxPlainBytes}");
        try
        {
            var plain = Unpack(bytes, HeadLength + 4, body.Length - HeadLength - 4, plainLength);
            using var r = new BinaryReader(new MemoryStream(plain, writable: false));
            var header = ReadHeader(r);
            if (refuseHeader?.Invoke(header) is { } refused) throw new InvalidDataException(refused);
            var end = ReadText(r);
            var frames = ReadFrames(r);
            var digests = ReadDigests(r, header.DigestLabels.Count, frames.Count);
            if (r.BaseStream.Position != r.BaseStream.Length) throw Damaged("it has bytes after its last digest");
            return new ReplayFile { Header = header, Frames = frames, Digests = digests, EndReason = end };
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or FormatException or ArgumentException or OverflowException
                                      or InvalidOperationException)
        {
            throw Damaged(e.Message);
        }
    }

    /// <summary>The file around packed content: magic, format, content size, the Brotli stream, the checksum.</summary>
    internal static byte[] Pack(ReadOnlySpan<byte> plain)
    {
        var output = new MemoryStream();
        output.Write(Magic);
        output.WriteByte(FormatVersion);
        Span<byte> size = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(size, plain.Length);
        output.Write(size);
        using (var brotli = new BrotliStream(output, CompressionLevel.Optimal, leaveOpen: true))
            brotli.Write(plain);
        // The checksum covers everything before it, so a damaged file is told from a battle that plays differently.
        Span<byte> sum = stackalloc byte[ChecksumLength];
        BinaryPrimitives.WriteUInt64LittleEndian(sum, XxHash64.HashToUInt64(output.GetBuffer().AsSpan(0, (int)output.Length)));
        output.Write(sum);
        return output.ToArray();
    }

    internal static InvalidDataException Damaged(string why) => new($"the replay is damaged ({why})");

    // Unpacks no more than the size the file claims: a small file that inflates without end stops there.
    private static byte[] Unpack(byte[] bytes, int offset, int count, int plainLength)
    {
        using var brotli = new BrotliStream(new MemoryStream(bytes, offset, count, writable: false), CompressionMode.Decompress);
        var plain = new MemoryStream(Math.Min(plainLength, 1 << 20));
        var chunk = new byte[64 * 1024];
        int n;
        while ((n = brotli.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (plain.Length + n > plainLength) throw Damaged($"its content unpacks to more than the {plainLength} bytes it claims");
            plain.Write(chunk, 0, n);
        }
        if (plain.Length != plainLength) throw Damaged($"its content unpacks to {plain.Length} bytes, not the {plainLength} it claims");
        return plain.GetBuffer().Length == plainLength ? plain.GetBuffer() : plain.ToArray();
    }

    public byte[] ToBytes()
    {
        var writer = new ReplayWriter(Header.DigestLabels.Count);
        foreach (var f in Frames) writer.AddFrame(f.Delta, f.Input);
        foreach (var d in Digests) writer.AddDigest(d);
        return writer.Finish(Header, EndReason);
    }

    private static ReplayHeader ReadHeader(BinaryReader r)
    {
        var h = new ReplayHeader { GameVersion = ReadText(r), Seed = r.ReadInt32(), RandomDraws = r.ReadInt64() };
        if (h.RandomDraws < 0) throw Damaged($"it claims {h.RandomDraws} random draws");
        h.RandomState = new RandomState(r.ReadUInt64(), r.ReadUInt64(), r.ReadUInt64(), r.ReadUInt64());
        if (!h.RandomState.IsValid) throw Damaged("its random state is all zero");
        h.Clock = new ClockState(r.ReadSingle(), r.ReadSingle(), r.ReadDouble(), r.ReadDouble(), r.ReadInt64(), r.ReadInt64(),
            r.ReadSingle(), r.ReadSingle(), r.ReadInt32(), r.ReadInt32(), r.ReadDouble(), r.ReadSingle());
        h.Scene = ReadText(r);
        // Each property takes at least two bytes, each label one: a count beyond the bytes left is a lie.
        var n = Count(r, r.ReadInt32(), 1 << 16, 2);
        for (var i = 0; i < n; i++) h.Properties.Add(new(ReadText(r), ReadText(r)));
        var labels = Count(r, r.ReadInt32(), 64, 1);
        for (var i = 0; i < labels; i++) h.DigestLabels.Add(ReadText(r));
        return h;
    }

    private static List<ReplayFrame> ReadFrames(BinaryReader r)
    {
        var count = Count(r, r.ReadInt32(), ReplayRecorder.MaxFrames, 0);
        var body = r.ReadBytes(Count(r, r.ReadInt32(), MaxPlainBytes, 1));
        // Every frame takes at least one byte.
        if (count > body.Length) throw Damaged($"it claims {count} frames in {body.Length} bytes");
        using var fr = new BinaryReader(new MemoryStream(body, writable: false));
        var frames = new List<ReplayFrame>(count);
        var current = new InputSnapshot();
        var delta = 0f;
        for (var i = 0; i < count; i++)
        {
            delta = ReplayCodec.ReadFrame(fr, delta, current);
            frames.Add(new ReplayFrame(delta, current.Clone()));
        }
        if (fr.BaseStream.Position != body.Length) throw Damaged("its frames do not fill their block");
        return frames;
    }

    private static List<long[]> ReadDigests(BinaryReader r, int length, int frames)
    {
        var count = Count(r, r.ReadInt32(), frames, 0);
        var body = r.ReadBytes(Count(r, r.ReadInt32(), MaxPlainBytes, 1));
        if (count > body.Length) throw Damaged($"it claims {count} digests in {body.Length} bytes");
        using var dr = new BinaryReader(new MemoryStream(body, writable: false));
        var digests = new List<long[]>(count);
        var current = new long[length];
        for (var i = 0; i < count; i++)
        {
            ReplayCodec.ReadDigest(dr, current);
            digests.Add((long[])current.Clone());
        }
        if (dr.BaseStream.Position != body.Length) throw Damaged("its digests do not fill their block");
        return digests;
    }

    /// <summary>A count no larger than <paramref name="max"/>, and no larger than the bytes left allow at <paramref name="bytesEach"/> each.</summary>
    private static int Count(BinaryReader r, int n, int max, int bytesEach)
    {
        var left = r.BaseStream.Length - r.BaseStream.Position;
        if (n < 0 || n > max || (long)n * bytesEach > left) throw Damaged($"a count of {n} is out of range");
        return n;
    }

    private static string ReadText(BinaryReader r)
    {
        var n = r.Read7BitEncodedInt();
        if (n < 0 || n > MaxText || n > r.BaseStream.Length - r.BaseStream.Position) throw Damaged($"a text of {n} bytes is out of range");
        return Encoding.UTF8.GetString(r.ReadBytes(n));
    }
}
