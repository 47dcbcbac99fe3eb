using System.Globalization;
using System.Text;

namespace LeaderboardServer;

/// <summary>
/// What a stored nickname may be, and the key two nicknames are compared by: NFKC, then case folded, so
/// "Ａｎｎ", "ANN" and "ann" are one player. Characters that hide or reorder text are refused outright, and
/// a name that only looks like a player's (the same confusable skeleton, from ICU) is that player's.
/// </summary>
public static class NickNames
{
    /// <summary>Null when <paramref name="name"/> can be a nickname; otherwise why not.</summary>
    public static string? Problem(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "a nickname cannot be empty";
        if (name.Length > Limits.MaxNickNameLength) return $"a nickname has at most {Limits.MaxNickNameLength} characters";
        // Edge spaces would make "current new" in a rename ambiguous.
        if (char.IsWhiteSpace(name[0]) || char.IsWhiteSpace(name[^1])) return "a nickname cannot start or end with a space";
        // What a broken percent-escape or a lone half of a pair decodes to.
        if (name.Contains('\uFFFD') || HasLoneSurrogate(name)) return "a nickname must be valid UTF-8 text";
        foreach (var rune in name.EnumerateRunes())
        {
            if (rune.Value != ' ' && Rune.IsWhiteSpace(rune)) return $"a nickname's only space is the plain one (not U+{rune.Value:X4})";
            // Fillers that draw nothing: the Braille blank, and the default-ignorable ones (the Hangul fillers and the like).
            if (rune.Value == BrailleBlank || Icu.IsDefaultIgnorable(rune.Value))
                return $"a nickname cannot hold invisible characters (U+{rune.Value:X4})";
            if (Icu.CombiningClass(rune.Value) == OverlayClass) return $"a nickname cannot hold marks drawn through a letter (U+{rune.Value:X4})";
            switch (Rune.GetUnicodeCategory(rune))
            {
                case UnicodeCategory.Control:
                    return "a nickname cannot hold control characters";
                case UnicodeCategory.Format:
                    return $"a nickname cannot hold invisible or direction-changing characters (U+{rune.Value:X4})";
                case UnicodeCategory.OtherNotAssigned:
                case UnicodeCategory.PrivateUse:
                    return $"a nickname cannot hold unassigned or private-use characters (U+{rune.Value:X4})";
                case UnicodeCategory.LineSeparator:
                case UnicodeCategory.ParagraphSeparator:
                    return "a nickname is one line";
            }
        }
        if (!name.IsNormalized(NormalizationForm.FormKC) && Normal(name).Length > Limits.MaxNickNameLength)
            return $"a nickname has at most {Limits.MaxNickNameLength} characters";
        return null;
    }

    private const int BrailleBlank = 0x2800;
    private const int OverlayClass = 1;

    /// <summary>Null when normalisation and ICU work in this process; otherwise what is missing.</summary>
    public static string? RulesProblem()
    {
        try
        {
            if (Normal("\uFF2B") != "K") return "NFKC normalisation does nothing (the process runs without globalisation data)";
            return Skeleton("\u0410dmin") == Skeleton("admin") ? null : "ICU's confusable skeletons do not match Cyrillic and Latin letters";
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException or EntryPointNotFoundException) { return e.Message; }
    }

    /// <summary>What two nicknames that look alike share: the confusable skeleton of the key.</summary>
    public static string Skeleton(string name) => Icu.Skeleton(Key(name));

    /// <summary>The nickname as stored and shown: its NFKC form.</summary>
    public static string Normal(string name) => name.Normalize(NormalizationForm.FormKC);

    /// <summary>What two nicknames are compared by.</summary>
    public static string Key(string name) => Normal(name).ToUpperInvariant().ToLowerInvariant();

    private static bool HasLoneSurrogate(string s)
    {
        for (var i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            if (char.IsSurrogate(s[i])) return true;
        }
        return false;
    }
}
