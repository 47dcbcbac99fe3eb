using System.Numerics;
using Engine.Loop;
using Engine.Platform;
using Raylib_cs;

namespace Desktop;

/// <summary>Keeps the window's size and place between runs in the key-value store of the data folder.</summary>
public static class WindowPlacement
{
    /// <summary>The size and place stored by an earlier run; null when none (or an unreadable one) is stored.</summary>
    public static WindowBounds? Stored(World world)
    {
        var text = world.KeyValues.GetString(WindowBounds.StoreKey);
        if (text == null) return null;
        if (WindowBounds.TryParse(text, out var b)) return b;
        world.KeyValues.Refuse(WindowBounds.StoreKey, $"'{LogText.Clip(text, 60)}' is not a window's place and size on a screen");
        return null;
    }

    /// <summary>After the window opened: fits it (the stored bounds, or the default size) to its monitor's usable area and moves it there.</summary>
    public static void Apply(WindowBounds? stored, int defaultWidth, int defaultHeight, int minWidth, int minHeight)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var sw = Raylib.GetMonitorWidth(monitor);
        var sh = Raylib.GetMonitorHeight(monitor);
        // Without a monitor size (some virtual displays) keep what was opened.
        if (sw <= 0 || sh <= 0) return;
        var fit = WindowBounds.Initial(stored, sw, sh, defaultWidth, defaultHeight, minWidth, minHeight);
        var origin = Raylib.GetMonitorPosition(monitor);
        if (fit.Width != Raylib.GetScreenWidth() || fit.Height != Raylib.GetScreenHeight()) Raylib.SetWindowSize(fit.Width, fit.Height);
        Raylib.SetWindowPosition(fit.X + (int)origin.X, fit.Y + (int)origin.Y);
    }

    /// <summary>Before the window closes: stores its size and place, unless it is fullscreen (that size is the monitor's).</summary>
    public static void Save(World world)
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen() || Raylib.IsWindowMinimized()) return;
        Vector2 pos = Raylib.GetWindowPosition();
        var bounds = new WindowBounds((int)pos.X, (int)pos.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (bounds.Width <= 0 || bounds.Height <= 0) return;
        try { world.KeyValues.SetString(WindowBounds.StoreKey, bounds.ToString()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Write($"Window: couldn't keep the window size: {e.Message}");
        }
    }
}
