using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Line breaks and fitted font size of one text, kept until the text, its box or its size changes,
/// so that drawing the same text again measures and allocates nothing.
/// </summary>
internal sealed class UiTextLayout
{
    private readonly List<string> _lines = new();
    private readonly List<string> _scratch = new();
    private string? _text;
    private float _width = -1, _height = -1, _size = -1, _minSize = -1, _spacing = -1;
    private bool _wrap, _fit, _ellipsis;
    private ITextMeasure? _measure;

    public IReadOnlyList<string> Lines => _lines;
    public float FontSize { get; private set; }

    /// <summary>Sizes are in window pixels.</summary>
    public void Update(ITextMeasure measure, string text, float width, float height, float fontSize, float minFontSize, float lineSpacing, bool wrap, bool fit,
        bool ellipsis = false)
    {
        if (ReferenceEquals(measure, _measure) && string.Equals(text, _text, StringComparison.Ordinal) && width == _width &&
            height == _height && fontSize == _size && minFontSize == _minSize && lineSpacing == _spacing && wrap == _wrap && fit == _fit &&
            ellipsis == _ellipsis)
            return;
        _ellipsis = ellipsis;
        _measure = measure;
        _text = text;
        _width = width;
        _height = height;
        _size = fontSize;
        _minSize = minFontSize;
        _spacing = lineSpacing;
        _wrap = wrap;
        _fit = fit;
        FontSize = fit ? FitSize(measure, text, width, height, fontSize, Math.Min(minFontSize, fontSize), wrap) : fontSize;
        _lines.Clear();
        if (wrap) Break(measure, text, width, FontSize, _lines);
        else _lines.Add(ellipsis ? CutMiddle(measure, text, width, FontSize) : text);
    }

    private const string Ellipsis = "…";

    /// <summary>The text with its middle replaced by an ellipsis so that it fits the width; its start and end stay readable.</summary>
    internal static string CutMiddle(ITextMeasure m, string text, float width, float size)
    {
        if (m.Measure(text, size).X <= width) return text;
        // The most characters kept that still fit, found by halving.
        int lo = 0, hi = text.Length - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (m.Measure(Cut(text, mid), size).X <= width) lo = mid;
            else hi = mid - 1;
        }
        return Cut(text, lo);
    }

    private static string Cut(string text, int keep)
    {
        var tail = keep / 2;
        var head = keep - tail;
        // Never split a surrogate pair.
        if (head > 0 && char.IsHighSurrogate(text[head - 1])) head--;
        var tailStart = text.Length - tail;
        if (tail > 0 && tailStart < text.Length && char.IsLowSurrogate(text[tailStart])) tailStart++;
        return string.Concat(text.AsSpan(0, head), Ellipsis, text.AsSpan(tailStart));
    }

    private float FitSize(ITextMeasure m, string text, float width, float height, float size, float min, bool wrap)
    {
        if (Fits(m, text, width, height, size, wrap)) return size;
        var lo = min;
        var hi = size;
        for (var i = 0; i < 10; i++)
        {
            var mid = (lo + hi) * 0.5f;
            if (Fits(m, text, width, height, mid, wrap)) lo = mid;
            else hi = mid;
        }
        return lo;
    }

    private bool Fits(ITextMeasure m, string text, float width, float height, float size, bool wrap)
    {
        if (!wrap)
        {
            var s = m.Measure(text, size);
            return s.X <= width && s.Y <= height;
        }
        _scratch.Clear();
        Break(m, text, width, size, _scratch);
        var lineHeight = m.Measure("Ag", size).Y * _spacing;
        if (_scratch.Count * lineHeight > height) return false;
        for (var i = 0; i < _scratch.Count; i++)
            if (m.Measure(_scratch[i], size).X > width) return false;
        return true;
    }

    /// <summary>Greedy breaking at spaces and newlines; a word wider than the box keeps a line of its own.</summary>
    internal static void Break(ITextMeasure m, string text, float width, float size, List<string> lines)
    {
        foreach (var paragraph in text.Split('\n'))
        {
            var words = paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) { lines.Add(""); continue; }
            var line = words[0];
            for (var i = 1; i < words.Length; i++)
            {
                var candidate = line + " " + words[i];
                if (m.Measure(candidate, size).X <= width) line = candidate;
                else
                {
                    lines.Add(line);
                    line = words[i];
                }
            }
            lines.Add(line);
        }
    }
}
