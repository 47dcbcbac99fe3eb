using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// One loaded TTF face with its glyph metrics copied out once, so measuring and drawing a string
/// allocates nothing and both use exactly the same advances. Lines break at '\n' only.
/// </summary>
public sealed unsafe class FontFace : IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at; smaller text samples the mipmaps.</summary>
    public const int BaseSize = 64;
    /// <summary>Distance between baselines as a share of the font size.</summary>
    public const float LineSpacing = 1.2f;

    private readonly Font _font;
    private readonly Dictionary<int, int> _index = new();
    private readonly int[] _fastIndex = new int[0x500];
    private readonly Rectangle[] _source;
    private readonly Vector2[] _offset;
    private readonly float[] _advance;
    private readonly int _fallback;

    public FontFace(string path) : this(FontAtlas.Make(path))
    {
    }

    /// <summary>The face of an atlas made beforehand (perhaps on another thread); its picture goes to the driver here.</summary>
    public FontFace(FontAtlas atlas)
    {
        var texture = Raylib.LoadTextureFromImage(atlas.Image);
        Raylib.UnloadImage(atlas.Image);
        _font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = atlas.Count,
            GlyphPadding = FontAtlas.GlyphPadding,
            Texture = texture,
            Recs = atlas.Recs,
            Glyphs = atlas.Glyphs,
        };
        if (!Raylib.IsFontValid(_font) || _font.GlyphCount == 0) throw new InvalidDataException($"Font not loaded: {atlas.Path}");
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);

        var n = _font.GlyphCount;
        var pad = _font.GlyphPadding;
        _source = new Rectangle[n];
        _offset = new Vector2[n];
        _advance = new float[n];
        Array.Fill(_fastIndex, -1);
        for (var i = 0; i < n; i++)
        {
            var g = _font.Glyphs[i];
            var r = _font.Recs[i];
            _source[i] = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
            _offset[i] = new Vector2(g.OffsetX - pad, g.OffsetY - pad);
            _advance[i] = g.AdvanceX != 0 ? g.AdvanceX : r.Width;
            _index[g.Value] = i;
            if (g.Value is >= 0 and < 0x500) _fastIndex[g.Value] = i;
        }
        _fallback = _index.TryGetValue('?', out var q) ? q : 0;
    }

    public Texture2D Texture => _font.Texture;

    /// <summary>Width of the widest line and the height of all lines.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize)
    {
        if (text.IsEmpty || fontSize <= 0) return Vector2.Zero;
        var scale = fontSize / BaseSize;
        float width = 0, line = 0;
        var lines = 1;
        for (var i = 0; i < text.Length; i++)
        {
            var cp = Next(text, ref i);
            if (cp == '\n')
            {
                width = MathF.Max(width, line);
                line = 0;
                lines++;
                continue;
            }
            line += _advance[Glyph(cp)] * scale;
        }
        width = MathF.Max(width, line);
        return new Vector2(width, fontSize + (lines - 1) * fontSize * LineSpacing);
    }

    /// <summary>Width of one line starting at <paramref name="start"/>, up to the next '\n'.</summary>
    public float LineWidth(ReadOnlySpan<char> text, int start, float fontSize, out int end)
    {
        var scale = fontSize / BaseSize;
        float w = 0;
        var i = start;
        for (; i < text.Length; i++)
        {
            if (text[i] == '\n') break;
            var cp = Next(text, ref i);
            w += _advance[Glyph(cp)] * scale;
        }
        end = i;
        return w;
    }

    /// <summary>Draws one line (no '\n' inside) with its top-left corner at <paramref name="at"/>.</summary>
    public void DrawLine(ReadOnlySpan<char> text, Vector2 at, float fontSize, Raylib_cs.Color tint)
    {
        var scale = fontSize / BaseSize;
        var x = at.X;
        for (var i = 0; i < text.Length; i++)
        {
            var cp = Next(text, ref i);
            var g = Glyph(cp);
            if (cp != ' ' && cp != '\t' && cp != 0xA0)
            {
                var src = _source[g];
                var dst = new Rectangle(x + _offset[g].X * scale, at.Y + _offset[g].Y * scale, src.Width * scale, src.Height * scale);
                Raylib.DrawTexturePro(_font.Texture, src, dst, Vector2.Zero, 0f, tint);
            }
            x += _advance[g] * scale;
        }
    }

    /// <summary>
    /// Draws text in a box: each line placed by <paramref name="align"/> across the box's width,
    /// the block centred in its height when <paramref name="verticalCenter"/> is set, else at its top.
    /// </summary>
    public void DrawInBox(string text, Vector4 box, float fontSize, TextAlign align, bool verticalCenter, Raylib_cs.Color tint)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0 || tint.A == 0) return;
        var span = text.AsSpan();
        var y = box.Y;
        if (verticalCenter) y += (box.W - Measure(span, fontSize).Y) * 0.5f;
        var start = 0;
        while (start <= span.Length)
        {
            var w = LineWidth(span, start, fontSize, out var end);
            var x = align switch
            {
                TextAlign.Center => box.X + (box.Z - w) * 0.5f,
                TextAlign.Right => box.X + box.Z - w,
                _ => box.X,
            };
            DrawLine(span[start..end], new Vector2(MathF.Round(x), MathF.Round(y)), fontSize, tint);
            if (end >= span.Length) break;
            start = end + 1;
            y += fontSize * LineSpacing;
        }
    }

    private int Glyph(int cp)
    {
        if (cp is >= 0 and < 0x500)
        {
            var f = _fastIndex[cp];
            return f >= 0 ? f : _fallback;
        }
        return _index.TryGetValue(cp, out var i) ? i : _fallback;
    }

    private static int Next(ReadOnlySpan<char> text, ref int i)
    {
        var c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, text[i]);
        }
        return c;
    }

    public void Dispose() => Raylib.UnloadFont(_font);
}
