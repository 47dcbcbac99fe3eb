using System.Buffers.Binary;

namespace Engine.Content.Media;

/// <summary>
/// Whether a TrueType or OpenType font is whole: its table directory, every table inside the file, the tables a
/// renderer needs, and each glyph's place inside the glyph table. A cut or garbled font is refused here, by name,
/// instead of crashing the font rasteriser in the window.
/// </summary>
public static class FontCheck
{
    private static readonly string[] Required = ["cmap", "head", "hhea", "hmtx", "maxp"];

    public static string? Problem(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) return "it is too short to be a font";
        var version = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (version is not (0x00010000 or 0x4F54544F /* OTTO */ or 0x74727565 /* true */))
            return "it is not a TrueType or OpenType font (its first bytes say otherwise)";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        if (tables == 0) return "it has no tables";
        if (12 + 16 * tables > font.Length) return $"it is cut short: its {tables} table records do not fit in {font.Length} bytes";
        var found = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (var i = 0; i < tables; i++)
        {
            var record = font.Slice(12 + 16 * i, 16);
            var tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + (ulong)length > (ulong)font.Length)
                return $"it is cut short: its '{tag}' table ends at byte {offset + (ulong)length}, past its {font.Length} bytes";
            found[tag] = ((int)offset, (int)length);
        }
        foreach (var tag in Required)
            if (!found.ContainsKey(tag)) return $"it lacks the '{tag}' table";
        var head = found["head"];
        if (head.Length < 54 || BinaryPrimitives.ReadUInt32BigEndian(font[(head.Offset + 12)..]) != 0x5F0F3CF5) return "its 'head' table is damaged";
        if (version == 0x4F54544F) return found.ContainsKey("CFF ") || found.ContainsKey("CFF2") ? null : "it lacks its outlines (a 'CFF ' table)";
        if (!found.TryGetValue("glyf", out var glyf) || !found.TryGetValue("loca", out var loca)) return "it lacks its outlines (the 'glyf' and 'loca' tables)";
        return GlyphPlaces(font, head.Offset, found["maxp"], glyf, loca);
    }

    // Every glyph's start and end (the 'loca' table) lie in order inside the 'glyf' table.
    private static string? GlyphPlaces(ReadOnlySpan<byte> font, int head, (int Offset, int Length) maxp, (int Offset, int Length) glyf, (int Offset, int Length) loca)
    {
        if (maxp.Length < 6) return "its 'maxp' table is damaged";
        int glyphs = BinaryPrimitives.ReadUInt16BigEndian(font[(maxp.Offset + 4)..]);
        var longOffsets = BinaryPrimitives.ReadInt16BigEndian(font[(head + 50)..]) != 0;
        var size = longOffsets ? 4 : 2;
        if ((glyphs + 1) * size > loca.Length) return $"its 'loca' table is too short for {glyphs} glyphs";
        long previous = 0;
        for (var g = 0; g <= glyphs; g++)
        {
            var at = font[(loca.Offset + g * size)..];
            long place = longOffsets ? BinaryPrimitives.ReadUInt32BigEndian(at) : BinaryPrimitives.ReadUInt16BigEndian(at) * 2L;
            if (place < previous || place > glyf.Length) return $"its glyph {g} lies outside the 'glyf' table";
            previous = place;
        }
        return null;
    }
}
