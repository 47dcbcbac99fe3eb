using System.Globalization;
using System.Text;

namespace LeaderboardServer;

/// <summary>
/// What a stored nickname may be, and the key two nicknames are compared by: NFKC, then case folded, so
/// "Ａｎｎ", "ANN" and "ann" are one player. Characters that hide or reorder text are refused outright.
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
