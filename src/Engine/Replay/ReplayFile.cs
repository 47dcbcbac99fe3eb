using System.IO.Compression;
using Engine.Controls;
using Engine.Loop;

namespace Engine.Replay;

/// <summary>
/// A recorded battle, decoded: the header, every frame's time and input, and the digest of the state
/// after each frame. The file is a short magic, a format number and a Brotli stream.
/// </summary>
public sealed class ReplayFile
{
    public const string Extension = ".replay";
    public const byte FormatVersion = 3;
    internal static ReadOnlySpan<byte> Magic => "SHRP"u8;

    public ReplayHeader Header { get; init; } = new();
    public List<ReplayFrame> Frames { get; init; } = new();
    /// <summary>The digest after frame i is Digests[i]; a battle that crashed may lack the last one.</summary>
    public List<long[]> Digests { get; init; } = new();
    /// <summary>How the battle ended: "won", "lost", "left", "quit", "crash" and the like.</summary>
    public string EndReason { get; set; } = "";

    public static ReplayFile Read(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{path}: cannot be read ({e.Message})");
        }
        try { return Read(bytes); }
        catch (InvalidDataException e) { throw new InvalidDataException($"{path}: {e.Message}"); }
    }

    public static ReplayFile Read(byte[] bytes)
    {
        if (bytes.Length < Magic.Length + 1 || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new InvalidDataException("not a Swipe Hero replay");
        var format = bytes[Magic.Length];
        if (format != FormatVersion)
            throw new InvalidDataException($"a replay of format {format}; this game reads format {FormatVersion}");
        try
        {
            using var brotli = new BrotliStream(new MemoryStream(bytes, Magic.Length + 1, bytes.Length - Magic.Length - 1), CompressionMode.Decompress);
            using var r = new BinaryReader(brotli);
            var header = ReadHeader(r);
            var end = r.ReadString();
            var frames = ReadFrames(r);
            var digests = ReadDigests(r, header.DigestLabels.Count);
            if (digests.Count > frames.Count) throw new InvalidDataException("more digests than frames");
            return new ReplayFile { Header = header, Frames = frames, Digests = digests, EndReason = end };
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or FormatException or ArgumentException or OverflowException)
        {
            throw new InvalidDataException($"the replay is damaged ({e.Message})");
        }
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
        var h = new ReplayHeader { GameVersion = r.ReadString(), Seed = r.ReadInt32(), RandomDraws = r.ReadInt64() };
        h.Clock = new ClockState(r.ReadSingle(), r.ReadSingle(), r.ReadDouble(), r.ReadDouble(), r.ReadInt64(), r.ReadInt64(),
            r.ReadSingle(), r.ReadSingle(), r.ReadInt32(), r.ReadInt32(), r.ReadDouble(), r.ReadSingle());
        h.Scene = r.ReadString();
        var n = Count(r.ReadInt32(), 1 << 16);
        for (var i = 0; i < n; i++) h.Properties.Add(new(r.ReadString(), r.ReadString()));
        var labels = Count(r.ReadInt32(), 64);
        for (var i = 0; i < labels; i++) h.DigestLabels.Add(r.ReadString());
        return h;
    }

    private static List<ReplayFrame> ReadFrames(BinaryReader r)
    {
        var count = Count(r.ReadInt32(), int.MaxValue);
        var body = r.ReadBytes(Count(r.ReadInt32(), int.MaxValue));
        using var fr = new BinaryReader(new MemoryStream(body));
        var frames = new List<ReplayFrame>(Math.Min(count, body.Length));
        var current = new InputSnapshot();
        var delta = 0f;
        for (var i = 0; i < count; i++)
        {
            delta = ReplayCodec.ReadFrame(fr, delta, current);
            frames.Add(new ReplayFrame(delta, current.Clone()));
        }
        return frames;
    }

    private static List<long[]> ReadDigests(BinaryReader r, int length)
    {
        var count = Count(r.ReadInt32(), int.MaxValue);
        var body = r.ReadBytes(Count(r.ReadInt32(), int.MaxValue));
        using var dr = new BinaryReader(new MemoryStream(body));
        var digests = new List<long[]>(Math.Min(count, body.Length));
        var current = new long[length];
        for (var i = 0; i < count; i++)
        {
            ReplayCodec.ReadDigest(dr, current);
            digests.Add((long[])current.Clone());
        }
        return digests;
    }

    private static int Count(int n, int max) =>
        n >= 0 && n <= max ? n : throw new InvalidDataException($"a count of {n} is out of range");
}
