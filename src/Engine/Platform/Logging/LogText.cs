namespace Engine.Platform;

/// <summary>Keeps text that players or files control short when it goes into a log line.</summary>
public static class LogText
{
    public const int MaxQuoted = 200;

    /// <summary>The text itself when short; otherwise its start, an ellipsis and the full length.</summary>
    public static string Clip(string? text, int max = MaxQuoted)
    {
        if (text == null) return "";
        if (text.Length <= max) return text;
        var cut = max;
        if (char.IsHighSurrogate(text[cut - 1])) cut--; // never split a pair
        return $"{text[..cut]}… ({text.Length} characters)";
    }
}
