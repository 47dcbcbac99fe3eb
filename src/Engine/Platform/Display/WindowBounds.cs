using System.Globalization;

namespace Engine.Platform;

/// <summary>A window's place and size in screen pixels, as kept between runs ("x,y,width,height").</summary>
public readonly record struct WindowBounds(int X, int Y, int Width, int Height)
{
    public const string StoreKey = "Window.Bounds";

    /// <summary>Beyond any real monitor: larger sizes, or places this far off, are not ones a window had.</summary>
    public const int MaxSize = 16384, MaxOffset = 65536;

    /// <summary>Room the desktop's panels and the window's title bar take from the screen's height.</summary>
    public const int DesktopMargin = 80;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{X},{Y},{Width},{Height}");

    public static bool TryParse(string? text, out WindowBounds bounds)
    {
        bounds = default;
        var parts = text?.Split(',');
        if (parts is not { Length: 4 }) return false;
        var v = new int[4];
        for (var i = 0; i < 4; i++)
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out v[i])) return false;
        if (v[2] <= 0 || v[3] <= 0 || v[2] > MaxSize || v[3] > MaxSize || Math.Abs((long)v[0]) > MaxOffset || Math.Abs((long)v[1]) > MaxOffset) return false;
        bounds = new WindowBounds(v[0], v[1], v[2], v[3]);
        return true;
    }

    /// <summary>
    /// Fits a stored window onto the current screen: no smaller than the minimum, no larger than the screen,
    /// and moved back onto it when the screen it was on is gone or smaller now.
    /// </summary>
    public WindowBounds FitTo(int screenWidth, int screenHeight, int minWidth, int minHeight)
    {
        var w = Math.Clamp(Width, minWidth, Math.Max(minWidth, screenWidth));
        var h = Math.Clamp(Height, minHeight, Math.Max(minHeight, screenHeight));
        var x = Math.Clamp(X, 0, Math.Max(0, screenWidth - w));
        var y = Math.Clamp(Y, 0, Math.Max(0, screenHeight - h));
        return new WindowBounds(x, y, w, h);
    }

    /// <summary>
    /// The window to open before it exists: the stored one fitted to the screen's usable area, or the
    /// default size shrunk (keeping its shape) to fit it and centred. An unknown screen (0) keeps them as they are.
    /// </summary>
    public static WindowBounds Initial(WindowBounds? stored, int screenWidth, int screenHeight, int defaultWidth, int defaultHeight, int minWidth, int minHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0)
            return stored ?? new WindowBounds(0, 0, defaultWidth, defaultHeight);
        var usableHeight = Math.Max(minHeight, screenHeight - DesktopMargin);
        if (stored is { } s) return s.FitTo(screenWidth, usableHeight, minWidth, minHeight);
        var scale = Math.Min(1f, Math.Min(screenWidth / (float)defaultWidth, usableHeight / (float)defaultHeight));
        var w = Math.Max(minWidth, (int)(defaultWidth * scale));
        var h = Math.Max(minHeight, (int)(defaultHeight * scale));
        return new WindowBounds(Math.Max(0, (screenWidth - w) / 2), Math.Max(0, (usableHeight - h) / 2), w, h);
    }
}
