using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// Finds text in a parsed file that cannot become a string: an escaped surrogate without its pair ("\udfff")
/// is valid JSON, but reading it throws, far from the file, in whichever loader reads that field first.
/// </summary>
internal static class JsonTextCheck
{
    /// <summary>The path of the first key or value that cannot be read as text, or null when all can.</summary>
    public static string? FirstUnreadable(JsonElement element, string path = "")
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                try
                {
                    element.GetString();
                    return null;
                }
                catch (InvalidOperationException) { return path; }
            case JsonValueKind.Object:
                foreach (var p in element.EnumerateObject())
                {
                    string name;
                    try { name = p.Name; }
                    catch (InvalidOperationException) { return path.Length == 0 ? "(a key)" : path + ".(a key)"; }
                    if (FirstUnreadable(p.Value, path.Length == 0 ? name : path + "." + name) is { } inner) return inner;
                }
                return null;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in element.EnumerateArray())
                {
                    if (FirstUnreadable(item, $"{path}[{i}]") is { } inner) return inner;
                    i++;
                }
                return null;
            default:
                return null;
        }
    }
}
