/*
 * Walks a PNG chunk by chunk and answers null when it is whole, or else the first problem found,
 * as a clause beginning with "it" or "its". Problem checks each chunk's bounds and checksum before
 * it reads the body, keeps the header's numbers in locals and joins the image data chunks into one
 * stream, since they are pieces of a single compressed run. At the end chunk it hands that stream
 * to Pixels, which unpacks it only to count bytes. Rows and Channels give the count to expect.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

namespace Engine.Content.Media;

/// <summary>
/// Whether a PNG picture is whole: its signature, every chunk inside the file with a matching checksum, a sane header,
/// and image data that unpacks to exactly the rows the header promises.
/// </summary>
public static class PngCheck
{
    /// <summary>Far above any sprite; a bigger picture is refused before its data is unpacked.</summary>
    public const int MaxSide = 8192;

    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static string? Problem(ReadOnlySpan<byte> png)
    {
        if (png.Length < 8 || !png[..8].SequenceEqual(Signature)) return "it is not a PNG picture (its first bytes say otherwise)";
        var at = 8;
        int width = 0, height = 0, depth = 0, colour = 0, interlace = 0;
        var data = new MemoryStream();
        var palette = false;
        for (var first = true; ; first = false)
        {
            // A chunk takes 12 bytes besides its body (length, type and checksum, 4 each), so this
            // must hold before they are read. Each turn moves on by at least 12 bytes, so the loop
            // ends in one of the returns.
            if (at + 12 > png.Length) return "it is cut short (it ends without its end chunk)";
            var length = BinaryPrimitives.ReadUInt32BigEndian(png[at..]);
            // The subtraction cannot go below zero after the check above, and a length that passes
            // fits in an int, which the casts below rely on.
            if (length > (uint)(png.Length - at - 12)) return "it is cut short (a chunk runs past its end)";
            // The checksum covers the type and the body but not the length, so the slice starts 4
            // bytes in.
            var chunk = png.Slice(at + 4, 4 + (int)length);
            var type = System.Text.Encoding.ASCII.GetString(chunk[..4]);
            if (Crc32.HashToUInt32(chunk) != BinaryPrimitives.ReadUInt32BigEndian(png[(at + 8 + (int)length)..])) return $"its '{type}' chunk is damaged (its checksum is wrong)";
            var body = chunk[4..];
            if (first && type != "IHDR") return "it does not start with its header chunk";
            switch (type)
            {
                case "IHDR":
                    if (length != 13) return "its header chunk is damaged";
                    // Clamped before the cast: 4294967295 would become -1, but is reported as
                    // 2147483647 pixels.
                    width = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(body), int.MaxValue);
                    height = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(body[4..]), int.MaxValue);
                    (depth, colour, interlace) = (body[8], body[9], body[12]);
                    if (width is < 1 or > MaxSide || height is < 1 or > MaxSide) return $"it is {width}×{height} pixels; a sprite is 1 to {MaxSide} pixels a side";
                    if (Channels(colour, depth) == 0 || interlace > 1) return $"its header names no picture format (colour type {colour}, bit depth {depth})";
                    break;
                case "PLTE": palette = true; break;
                case "IDAT": data.Write(body); break;
                case "IEND":
                    if (colour == 3 && !palette) return "it has no palette for its colours";
                    return data.Length == 0 ? "it holds no image data" : Pixels(data, width, height, depth, colour, interlace);
            }
            at += 12 + (int)length;
        }
    }

    private static string? Pixels(MemoryStream data, int width, int height, int depth, int colour, int interlace)
    {
        long expected = 0;
        // Each interlace pass is a smaller picture with rows of its own, and the division rounds
        // up. In the second pass a width of 5 gives (5 - 4 + 7) / 8 = 1 column; a width of 4 gives
        // 0, so no bytes.
        if (interlace == 0) expected = Rows(width, height, depth, colour);
        else
            foreach (var (x0, y0, dx, dy) in Passes)
                expected += Rows((width - x0 + dx - 1) / dx, (height - y0 + dy - 1) / dy, depth, colour);
        // Writing left the position at the end, where the unpacker would find nothing to read.
        data.Position = 0;
        try
        {
            using var unpack = new ZLibStream(data, CompressionMode.Decompress);
            var buffer = new byte[64 * 1024];
            long total = 0;
            int n;
            // Stops at the first read past the expected size, so a small file that unpacks to a
            // huge one is never unpacked in full.
            while ((n = unpack.Read(buffer)) > 0)
                if ((total += n) > expected) return "its image data holds more than its size";
            return total == expected ? null : $"its image data is cut short ({total} of {expected} bytes)";
        }
        catch (InvalidDataException) { return "its image data is damaged"; }
    }

    private static readonly (int X0, int Y0, int Dx, int Dy)[] Passes =
        [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

    /// <summary>
    /// A row is one filter byte plus its pixels' bits rounded up to whole bytes: 10 pixels of 1
    /// channel at depth 1 take 1 + (10 + 7) / 8 = 3 bytes. An empty pass has no rows, hence no
    /// filter bytes.
    /// </summary>
    private static long Rows(int width, int height, int depth, int colour) =>
        width <= 0 || height <= 0 ? 0 : height * (1 + ((long)width * Channels(colour, depth) * depth + 7) / 8);

    /// <summary>
    /// Zero marks a colour type and depth that do not go together; the header check refuses those,
    /// so Rows only sees real pairs.
    /// </summary>
    private static int Channels(int colour, int depth) => colour switch
    {
        0 when depth is 1 or 2 or 4 or 8 or 16 => 1,
        2 when depth is 8 or 16 => 3,
        3 when depth is 1 or 2 or 4 or 8 => 1,
        4 when depth is 8 or 16 => 2,
        6 when depth is 8 or 16 => 4,
        _ => 0,
    };
}
