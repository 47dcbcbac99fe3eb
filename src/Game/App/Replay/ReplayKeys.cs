using System.Globalization;

namespace Game.App.Replay;

/// <summary>The names of the game's records in a replay's header, and the form of the hero's record.</summary>
public static class ReplayKeys
{
    public const string Profile = "profile";
    public const string Hero = "hero";
    public const string Level = "level";
    public const string DebugKill = "debug-kill";
    public const string DebugPaths = "debug-paths";
    public const string DebugPerks = "debug-perks";
    /// <summary>"1" for an endless run.</summary>
    public const string Endless = "endless";
    /// <summary>The won level chosen on the map to play again; "0" for the level PLAY starts.</summary>
    public const string MapLevel = "map-level";
    /// <summary>The server's ticket a ranked run was started with; absent in practice.</summary>
    public const string Ticket = "ticket";
    /// <summary>The version a player reads (release and commit); the compatibility check uses the header's own version.</summary>
    public const string Build = "build";
    /// <summary>The player's shake level (it moves the camera taps are cast from), 0 to 1.</summary>
    public const string Shake = "shake";
    /// <summary>The player's hit-stop level (it holds the battle's time on a kill), 0 to 1.</summary>
    public const string HitStop = "hit-stop";

    public static string LevelText(float level) => level.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>A recorded level; full when the record has none or it is not a number.</summary>
    public static float ReadLevel(string? text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? Game.Feedback.Comfort.Level(v) : 1f;

    /// <summary>The chosen hero: its health, its level, the MaxHP its stat asset held, then its name.</summary>
    public static string HeroRecord(int hp, int level, int maxHp, string name) =>
        string.Create(CultureInfo.InvariantCulture, $"{hp} {level} {maxHp} {name}");

    public static bool TryReadHero(string record, out int hp, out int level, out int maxHp, out string name)
    {
        hp = level = maxHp = 0;
        name = "";
        var parts = record.Split(' ', 4);
        if (parts.Length != 4) return false;
        name = parts[3];
        return int.TryParse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out hp) &&
               int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out level) &&
               int.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out maxHp);
    }
}
