/*
 * Builds random profiles and their raw record bytes for the profile fuzzing, and draws the
 * mutations that then break them. The caller's Random makes every choice, so a seed repeats a run
 * only while the number and order of draws stay as they are.
 */
using System.Text;
using Game.Profile;

namespace Reliability;

/// <summary>Valid profiles of every shape the game can write: odd nicknames, extreme counters, long hero lists.</summary>
public static class ProfileSamples
{
    private static readonly string?[] Names = { "Player", "", null, "Игрок", "a\"b\\c", "tab\tnew\nline", "😀 emoji", "\u0001\u001f", "</script>", "ё" };
    private static readonly int[] Edges = { 0, 1, -1, 200, int.MaxValue, int.MinValue, 8191 };

    public static UserAdvanced Random(Random r)
    {
        var user = new UserAdvanced(Name(r), Int(r), Int(r), Int(r), Int(r))
        {
            IsTutorComplited = r.Next(2) == 1,
            DataVersion = r.Next(4) == 0 ? Int(r) : UserAdvanced.CURRENT_DATA_VERSION,
        };
        var heroes = r.Next(8);
        for (var i = 0; i < heroes; i++) user.UpgradeHero(r.Next(6));
        // Leaves an empty hero list in about one profile in ten, whatever upgrades came before.
        if (r.Next(10) == 0) user.Heros!.Clear();
        return user;
    }

    /// <summary>The record as the game writes it, byte-order mark first.</summary>
    public static byte[] RecordBytes(UserAdvanced user) => [.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes(ProfileJson.Write(user))];

    public static Mutation RandomMutation(Random r) =>
        new((MutationKind)r.Next(Enum.GetValues<MutationKind>().Length), r.Next(), r.Next(), r.Next());

    /// <summary>
    /// Two draws in three take a listed name, null and empty among them; the rest are random text,
    /// which can also come out empty.
    /// </summary>
    private static string? Name(Random r) => r.Next(3) > 0 ? Names[r.Next(Names.Length)] : RandomText(r);

    private static string RandomText(Random r)
    {
        var sb = new StringBuilder();
        var n = r.Next(40);
        for (var i = 0; i < n; i++)
        {
            var c = (char)r.Next(0x20, 0x500);
            if (!char.IsSurrogate(c)) sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>
    /// One draw in three takes an edge value; the rest run from -1000 to 99,999, as the upper bound
    /// is exclusive.
    /// </summary>
    private static int Int(Random r) => r.Next(3) == 0 ? Edges[r.Next(Edges.Length)] : r.Next(-1000, 100_000);
}
