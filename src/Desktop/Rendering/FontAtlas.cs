using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// A face's glyphs rasterised into one picture with its smaller copies (mipmaps), made in memory only, so it can be
/// made on another thread while the window opens; <see cref="FontFace"/> hands it to the graphics driver.
/// </summary>
public sealed unsafe class FontAtlas
{
    /// <summary>Pixels of padding round each glyph, as the window library pads its own fonts.</summary>
    public const int GlyphPadding = 4;

    private FontAtlas(string path, GlyphInfo* glyphs, Rectangle* recs, int count, Image image)
    {
        Path = path;
        Glyphs = glyphs;
        Recs = recs;
        Count = count;
        Image = image;
    }

    public string Path { get; }
    public GlyphInfo* Glyphs { get; }
    public Rectangle* Recs { get; }
    public int Count { get; }
    public Image Image { get; }

    /// <summary>Reads and rasterises the face at <paramref name="path"/>; calls no graphics function.</summary>
    /// <exception cref="FileNotFoundException">The file is not there.</exception>
    /// <exception cref="InvalidDataException">It is not a face the library can read, or cannot be read.</exception>
    public static FontAtlas Make(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"Font file missing: {path}", path);
        var read = Engine.Platform.CappedFile.Read(path, Engine.Content.ContentFiles.MaxFileBytes);
        if (read.Bytes is not { Length: > 0 } bytes) throw new InvalidDataException($"Font not loaded: {path}: {read.Problem ?? "empty"}");
        var codepoints = FontCodepoints.All;
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(data, bytes.Length, FontFace.BaseSize, points, codepoints.Length, FontType.Default);
        if (glyphs == null) throw new InvalidDataException($"Font not loaded: {path}");
        Rectangle* recs = null;
        var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, FontFace.BaseSize, GlyphPadding, 0);
        if (image.Data == null || recs == null)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            if (recs != null) Raylib.MemFree(recs);
            throw new InvalidDataException($"Font not loaded: {path}");
        }
        // Small text samples these copies; made here, they cost the driver nothing when the window opens.
        Raylib.ImageMipmaps(&image);
        return new FontAtlas(path, glyphs, recs, codepoints.Length, image);
    }
}
