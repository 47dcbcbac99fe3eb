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
        return null;
    }
}
