using Engine.Platform;

namespace Game.Profile;

/// <summary>
/// Whether the latest save of the profile reached the disk. While it did not, the lobby and the end
/// panels say so, and battles are not recorded into the data folder, so the space left goes to the record.
/// </summary>
public static partial class SaveStatus
{
    public const string NoticePrefix = "Progress could not be saved: ";

    /// <summary>Why the latest save failed; null once a save works.</summary>
    public static string? Problem { get; private set; }

    public static bool Failing => Problem != null;

    /// <summary>The line the notice shows; empty while saves work.</summary>
    public static string Notice => Problem == null ? "" : NoticePrefix + Problem;

    [ResetStatics]
    private static void ResetStatics() => Problem = null;

    public static void Failed(string why) => Problem = string.IsNullOrWhiteSpace(why) ? "unknown error" : LogText.Clip(ShortReason(why), 160);

    /// <summary>The system's reason without the temporary file's path it names ("No space left on device : '/…/.User Info.12.tmp'").</summary>
    public static string ShortReason(string message) => PathSuffix().Replace(message, "");

    [System.Text.RegularExpressions.GeneratedRegex(@"\s*:\s*'[^']*'\s*$")]
    private static partial System.Text.RegularExpressions.Regex PathSuffix();

    public static void Succeeded() => Problem = null;
}
