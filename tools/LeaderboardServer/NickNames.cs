namespace LeaderboardServer;

/// <summary>What a stored nickname may be.</summary>
public static class NickNames
{
    /// <summary>Null when <paramref name="name"/> can be a nickname; otherwise why not.</summary>
    public static string? Problem(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "a nickname cannot be empty";
        if (name.Length > Limits.MaxNickNameLength) return $"a nickname has at most {Limits.MaxNickNameLength} characters";
        // Edge spaces would make "current new" in a rename ambiguous.
        if (char.IsWhiteSpace(name[0]) || char.IsWhiteSpace(name[^1])) return "a nickname cannot start or end with a space";
        foreach (var ch in name)
            if (char.IsControl(ch)) return "a nickname cannot hold control characters";
        // What a broken percent-escape or a lone half of a pair decodes to.
        if (name.Contains('\uFFFD') || HasLoneSurrogate(name))
            return "a nickname must be valid UTF-8 text";
        return null;
    }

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
