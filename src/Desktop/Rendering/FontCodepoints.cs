namespace Desktop.Rendering;

/// <summary>
/// Every character the shipped font is loaded with: Raylib rasterises only these, the rest draw as "?".
/// Latin with Latin-1, Cyrillic, and the punctuation and signs the game's texts use.
/// </summary>
public static class FontCodepoints
{
    private static readonly int[] Extra =
    [
        0x2010, 0x2011, 0x2012, 0x2013, 0x2014, 0x2015, // hyphens and dashes
        0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, // quotes
        0x2022, 0x2026, 0x2030, 0x2039, 0x203A,         // bullet, ellipsis, per mille, single guillemets
        0x20AC, 0x20BD, 0x2116, 0x2122, 0x2212,         // euro, rouble, numero, trade mark, minus
        0x2190, 0x2191, 0x2192, 0x2193,                 // arrows
        0x2605, 0x2606, 0x2665, 0x2713, 0x2714, 0x2716, // stars, heart, ticks, cross
    ];

    public static readonly int[] All = Build();

    private static int[] Build()
    {
        var list = new List<int>();
        for (var c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (var c = 0xA0; c <= 0xFF; c++) list.Add(c);
        // Cyrillic, less the combining signs U+0483–U+0489, which have no width of their own.
        for (var c = 0x400; c <= 0x4FF; c++)
            if (c is < 0x483 or > 0x489) list.Add(c);
        list.AddRange(Extra);
        return list.ToArray();
    }
}
