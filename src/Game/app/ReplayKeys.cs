/*
 * Holds the header key names and the text form of a hero record, which HeroRecord writes and
 * TryReadHero reads back.
 */
using System.Globalization;

namespace Game.App;

/// <summary>The names of the game's records in a replay's header.</summary>
public static class ReplayKeys
{
    public const string Profile = "profile";
    public const string Hero = "hero";
    public const string Level = "level";
    public const string DebugKill = "debug-kill";
    public const string DebugPaths = "debug-paths";

    /// <summary>
    /// Health goes first so the name may hold spaces: 120 and "Red Fox" give "120 Red Fox", which
    /// reading cuts at the first space only.
    /// </summary>
    public static string HeroRecord(string name, int hp) => hp.ToString(CultureInfo.InvariantCulture) + " " + name;

    public static bool TryReadHero(string record, out string name, out int hp)
    {
        name = "";
        var space = record.IndexOf(' ');
        if (space <= 0 || !int.TryParse(record.AsSpan(0, space), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out hp))
        {
            hp = 0;
            return false;
        }
        name = record[(space + 1)..];
        return true;
    }
}
