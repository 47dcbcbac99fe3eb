using System.Security;
using System.Text;

namespace Release;

/// <summary>The macOS bundle's Info.plist: what Finder and the Dock read of the app.</summary>
public static class InfoPlist
{
    public const string BundleIdentifier = "games.swipehero.SwipeHero";
    /// <summary>
    /// PackageBuilder copies the icon into Resources under this name and CFBundleIconFile points to
    /// it, so the two cannot drift apart.
    /// </summary>
    public const string IconFile = "SwipeHero.icns";

    /// <summary>The oldest macOS the bundle opens on: the window library's own minimum, the strictest of what the bundle holds.</summary>
    public const string MinimumSystem = "15.0";

    /// <summary>The keys every bundle carries, in the order they are written.</summary>
    public static IReadOnlyList<(string Key, string Value)> Keys(string version) =>
    [
        ("CFBundleName", "Swipe Hero"),
        ("CFBundleDisplayName", "Swipe Hero"),
        ("CFBundleIdentifier", BundleIdentifier),
        ("CFBundleExecutable", ReleaseTarget.ExecutableName),
        ("CFBundleIconFile", IconFile),
        ("CFBundlePackageType", "APPL"),
        ("CFBundleInfoDictionaryVersion", "6.0"),
        ("CFBundleShortVersionString", version),
        ("CFBundleVersion", version),
        ("LSMinimumSystemVersion", MinimumSystem),
        ("LSApplicationCategoryType", "public.app-category.action-games"),
    ];

    public static string Write(string version)
    {
        var text = new StringBuilder();
        text.AppendLine("""<?xml version="1.0" encoding="UTF-8"?>""");
        text.AppendLine("""<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">""");
        text.AppendLine("""<plist version="1.0">""");
        text.AppendLine("<dict>");
        foreach (var (key, value) in Keys(version))
        {
            // Escaping keeps the XML well formed when a text holds a character such as '&' or '<'.
            text.AppendLine($"  <key>{SecurityElement.Escape(key)}</key>");
            text.AppendLine($"  <string>{SecurityElement.Escape(value)}</string>");
        }
        // Kept out of Keys because its value is a boolean element, not a string; PackageLayout
        // therefore does not compare it.
        text.AppendLine("  <key>NSHighResolutionCapable</key>");
        text.AppendLine("  <true/>");
        text.AppendLine("</dict>");
        text.AppendLine("</plist>");
        return text.ToString();
    }
}
