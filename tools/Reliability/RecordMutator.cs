/*
 * Damages a copy of a profile record at byte level, so the result need not be valid UTF-8 or JSON.
 * The public Apply copies the record and runs each mutation on what the one before it left. The
 * private Apply turns a mutation's raw numbers into a position, a length and a table index that
 * fit the current bytes, and leaves value and key replacement to two helpers that search for a
 * colon. Nothing here draws random numbers: the same record and mutations give the same bytes.
 */
using System.Text;

namespace Reliability;

/// <summary>Breaks a valid profile record in the ways a disk, a crash or a meddling hand would.</summary>
public static class RecordMutator
{
    /// <summary>
    /// The byte arrays join after the encoded strings because text put through the UTF-8 encoder
    /// could not yield ill-formed bytes. A mutation picks by index, so adding or moving an entry
    /// changes what a given seed produces.
    /// </summary>
    private static readonly byte[][] Tokens = new[]
    {
        "\"", "{", "}", "[", "]", ",", ":", "null", "true", "false", "-", "0", "-0", "1e999", "1.5", "9999999999999999999",
        "-2147483649", "2147483648", "\"\\ud800\"", "\"\\udc00\\ud800\"", "\"\\u0000\"", "\\", "\"\\x\"", "NaN", "Infinity",
        "{\"Id\":1}", "[{}]", "\"Heros\":null", "\"Heros\":{}", "\"NickName\":7", "//", "/*", "\t", "\r\n",
        new string('[', 2000), new string('{', 600), "\"" + new string('x', 5000) + "\"",
    }.Select(Encoding.UTF8.GetBytes).Concat(new[]
    {
        new byte[] { 0xEF, 0xBB, 0xBF }, new byte[] { 0xC3 }, new byte[] { 0xED, 0xA0, 0x80 }, new byte[] { 0xF4, 0x90, 0x80, 0x80 },
        new byte[] { 0xFF, 0xFE }, new byte[] { 0x00 }, new byte[] { 0xC0, 0xAF }, new byte[] { 0xE2, 0x80, 0xA8 },
    }).ToArray();

    private static readonly string[] Values =
    {
        "null", "true", "false", "\"\"", "\"7\"", "[]", "{}", "[1,2]", "{\"a\":1}", "-1", "0", "2147483647", "-2147483648",
        "2147483648", "1e10", "1.0", "-0", "12345678901234567890123", "\"\\u0000\"", "\"\\ud83d\\ude00\"", "\"\\ud800\"", "\"x\\udfff\"", "\"Игрок\"",
        "[{\"Id\":\"0\",\"Level\":null,\"IsBought\":1}]", "[null,3,\"x\",[]]", "[{\"Id\":-5,\"Level\":2147483647,\"IsBought\":true}]",
    };

    private static readonly string[] Keys =
    {
        "LevelsComplited", "CurrentHeroId", "IsTutorComplited", "Heros", "DataVersion", "NickName", "Score", "Money",
        "Id", "Level", "IsBought", "money", "", "Heros ", "\\u004Doney", "$type",
    };

    public static byte[] Apply(byte[] record, IEnumerable<Mutation> mutations)
    {
        var bytes = new List<byte>(record);
        foreach (var m in mutations) Apply(bytes, m);
        return bytes.ToArray();
    }

    private static void Apply(List<byte> b, Mutation m)
    {
        var n = b.Count;
        // The remainder is taken before Abs, so the position stays within 0 to n - 1 and Abs never
        // meets int.MinValue, on which it throws. With n = 10, an At of -23 gives 3.
        var at = n == 0 ? 0 : Math.Abs(m.At % n);
        var length = Math.Abs(m.Length % 64) + 1;
        switch (m.Kind)
        {
            case MutationKind.FlipBit when n > 0: b[at] ^= (byte)(1 << Math.Abs(m.Pick % 8)); break;
            case MutationKind.SetByte when n > 0: b[at] = (byte)m.Pick; break;
            case MutationKind.DeleteSpan when n > 0: b.RemoveRange(at, Math.Min(length, n - at)); break;
            case MutationKind.Truncate: b.RemoveRange(at, n - at); break;
            // GetRange copies the span before the insert shifts anything, and the target may be n
            // itself, which appends the copy at the end.
            case MutationKind.DuplicateSpan when n > 0: b.InsertRange(Math.Abs(m.Pick % (n + 1)), b.GetRange(at, Math.Min(length, n - at))); break;
            case MutationKind.InsertToken: b.InsertRange(at, Tokens[Math.Abs(m.Pick % Tokens.Length)]); break;
            case MutationKind.ReplaceValue: ReplaceAfter(b, at, (byte)':', Values[Math.Abs(m.Pick % Values.Length)]); break;
            case MutationKind.ReplaceKey: ReplaceKey(b, at, Keys[Math.Abs(m.Pick % Keys.Length)]); break;
            case MutationKind.ToggleByteOrderMark:
                if (n >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF) b.RemoveRange(0, 3);
                else b.InsertRange(0, Encoding.UTF8.Preamble.ToArray());
                break;
            case MutationKind.SwapSpans when n > 1:
                var other = Math.Abs(m.Pick % n);
                var (first, second) = at < other ? (at, other) : (other, at);
                // The gap between the spans and the tail after the second both cap the length, so
                // the spans neither overlap nor run past the end. With n = 10, positions 2 and 7
                // and a length of 20, three bytes move: 2-4 trade places with 7-9. Equal positions
                // give 0 and change nothing.
                var len = Math.Min(length, Math.Min(second - first, n - second));
                if (len <= 0) break;
                var a = b.GetRange(first, len);
                var c = b.GetRange(second, len);
                for (var i = 0; i < len; i++) { b[first + i] = c[i]; b[second + i] = a[i]; }
                break;
        }
    }

    /// <summary>Replaces the value after the first colon at or after a position, up to the next comma or brace.</summary>
    private static void ReplaceAfter(List<byte> b, int from, byte mark, string value)
    {
        var colon = b.IndexOf(mark, Math.Min(from, b.Count));
        // Past the last colon the search starts over from the front, so only a record without any
        // colon is left as it was.
        if (colon < 0) colon = b.IndexOf(mark);
        if (colon < 0) return;
        var end = colon + 1;
        var depth = 0;
        var inString = false;
        // Commas inside strings or nested brackets do not end the value: in
        // {"Heros":[1,2],"Score":5} the whole [1,2] goes and the comma after it stays.
        for (; end < b.Count; end++)
        {
            var c = b[end];
            if (inString) { if (c == '\\') end++; else if (c == '"') inString = false; continue; }
            if (c == '"') inString = true;
            else if (c is (byte)'[' or (byte)'{') depth++;
            else if (c is (byte)']' or (byte)'}') { if (depth == 0) break; depth--; }
            else if (c == ',' && depth == 0) break;
        }
        // A backslash as the last byte of an unclosed string makes the scan step one past the
        // count; without this clamp RemoveRange would throw.
        end = Math.Min(end, b.Count);
        b.RemoveRange(colon + 1, end - colon - 1);
        b.InsertRange(colon + 1, Encoding.UTF8.GetBytes(value));
    }

    /// <summary>Renames the first key at or after a position: a known key again (a duplicate), another case, a stranger.</summary>
    private static void ReplaceKey(List<byte> b, int from, string key)
    {
        var colon = b.IndexOf((byte)':', Math.Min(from, b.Count));
        if (colon < 0) colon = b.IndexOf((byte)':');
        if (colon < 2 || b[colon - 1] != (byte)'"') return;
        var open = b.LastIndexOf((byte)'"', colon - 2);
        if (open < 0) return;
        // Both quotes stay and only the name between them goes. In {"Id":1} the colon is at 5 and
        // the opening quote at 1, so two bytes are removed from 2 on; an empty key removes none.
        b.RemoveRange(open + 1, colon - 2 - open);
        b.InsertRange(open + 1, Encoding.UTF8.GetBytes(key));
    }
}
