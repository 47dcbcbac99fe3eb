using System.Text;

namespace LeaderboardServer;

/// <summary>
/// A strict reader of application/x-www-form-urlencoded text: a broken %-escape or bytes that are not
/// UTF-8 refuse the form instead of reaching the store as odd text.
/// </summary>
public static class FormDecoder
{
    private static readonly UTF8Encoding Strict = new(false, throwOnInvalidBytes: true);

    /// <summary>The decoded pairs, or null with <paramref name="problem"/> saying what was wrong.</summary>
    public static List<KeyValuePair<string, string>>? Decode(string text, int maxFields, out string problem)
    {
        problem = "";
        var pairs = new List<KeyValuePair<string, string>>();
        if (text.Length == 0) return pairs;
        foreach (var part in text.Split('&'))
        {
            if (part.Length == 0) continue;
            if (pairs.Count == maxFields)
            {
                problem = "the form holds more fields than it may";
                return null;
            }
            var eq = part.IndexOf('=');
            var key = Unescape(eq < 0 ? part : part[..eq]);
            var value = eq < 0 ? "" : Unescape(part[(eq + 1)..]);
            if (key == null || value == null)
            {
                problem = "the form has a broken %-escape or text that is not UTF-8";
                return null;
            }
            pairs.Add(new(key, value));
        }
        return pairs;
    }

    private static string? Unescape(string s)
    {
        var bytes = new List<byte>(s.Length);
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            if (c == '+') bytes.Add((byte)' ');
            else if (c == '%')
            {
                if (i + 2 >= s.Length || !IsHex(s[i + 1]) || !IsHex(s[i + 2])) return null;
                bytes.Add(Convert.ToByte(s.Substring(i + 1, 2), 16));
                i += 2;
            }
            else if (c < 0x80) bytes.Add((byte)c);
            else if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                // Raw (unescaped) text beyond the first plane arrives as a pair: encoded together, as one character.
                bytes.AddRange(Encoding.UTF8.GetBytes(s.Substring(i, 2)));
                i++;
            }
            else bytes.AddRange(Encoding.UTF8.GetBytes(c.ToString()));
        }
        try { return Strict.GetString(bytes.ToArray()); }
        catch (DecoderFallbackException) { return null; }
    }

    private static bool IsHex(char c) => char.IsAsciiHexDigit(c);
}
