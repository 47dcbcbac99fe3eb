using System.Globalization;

namespace Engine.Platform;

/// <summary>A window's place and size in screen pixels, as kept between runs ("x,y,width,height").</summary>
public readonly record struct WindowBounds(int X, int Y, int Width, int Height)
{
    public const string StoreKey = "Window.Bounds";

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{X},{Y},{Width},{Height}");

    public static bool TryParse(string? text, out WindowBounds bounds)
    {
        bounds = default;
        var parts = text?.Split(',');
        if (parts is not { Length: 4 }) return false;
        var v = new int[4];
        for (var i = 0; i < 4; i++)
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out v[i])) return false;
        if (v[2] <= 0 || v[3] <= 0) return false;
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
}
