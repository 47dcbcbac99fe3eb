/*
 * Parses the file, lists its non-null nodes, picks one by number and changes it in the way the
 * kind asks, then writes the tree back as UTF-8. The picks are reduced to the size of the list
 * they index, so the same file and numbers give the same result. A kind that does not fit the
 * picked node leaves the data as it was, though comments and spacing are lost.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Reliability;

/// <summary>
/// Breaks a content file while keeping it valid JSON, so the loader's field checks are reached rather than
/// its parser: a value of another kind, a field gone or renamed, a name that refers to nothing, a list
/// emptied or doubled, numbers at the ends of their range.
/// </summary>
public static class JsonMutator
{
    public enum Kind { ReplaceValue, RemoveField, RenameField, EmptyList, DoubleList, StrangeName }

    /// <summary>
    /// These are factories because a JsonNode can have only one parent; a shared instance could not
    /// be placed in a second tree.
    /// </summary>
    private static readonly Func<JsonNode?>[] Values =
    {
        () => null, () => true, () => 0, () => -1, () => 2147483648L, () => -2147483649L, () => 1e300, () => -0.5, () => double.Epsilon,
        () => "", () => "x", () => new JsonArray(), () => new JsonObject(), () => new JsonArray(1, "a", null),
        () => new JsonObject { ["$type"] = "Nothing" }, () => new string('z', 3000), () => "\u0000", () => "../../etc",
    };

    private static readonly string[] Names = { "", "nothing-like-this", "$type", "template", "name", "children", "Player", "Lobby", " ", "Ё" };

    public static byte[] Apply(byte[] file, int nodePick, Kind kind, int valuePick)
    {
        JsonNode? root;
        // Input that does not parse is returned untouched, as it may be when an earlier change has
        // already damaged it.
        try { root = JsonNode.Parse(file, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException) { return file; }
        if (root == null) return file;
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        // The root is always in the list, so the count is never zero. With 5 nodes, a pick of -7
        // gives -2 and then index 2.
        var target = nodes[Math.Abs(nodePick % nodes.Count)];
        var pick = Math.Abs(valuePick);
        switch (kind)
        {
            // The root has no parent to hold a substitute, so the kinds that replace, remove or
            // rename skip it.
            case Kind.ReplaceValue when target.Parent != null: Replace(target, Values[pick % Values.Length]()); break;
            case Kind.RemoveField when target.Parent is JsonObject o: o.Remove(target.GetPropertyName()); break;
            case Kind.RemoveField when target.Parent is JsonArray a: a.Remove(target); break;
            case Kind.RenameField when target.Parent is JsonObject o:
                var name = target.GetPropertyName();
                // The node must be detached before it can be added under another name. With pick
                // 13, "hp" becomes "hp_template", since 13 % 10 is 3.
                o.Remove(name);
                o[name + "_" + Names[pick % Names.Length]] = target;
                break;
            case Kind.EmptyList when target is JsonArray a: a.Clear(); break;
            case Kind.EmptyList when target is JsonObject o: o.Clear(); break;
            // Only one element is repeated, not the whole list: [1,2,3] with pick 4 becomes
            // [1,2,3,2]. The clone is needed because the element already has a parent.
            case Kind.DoubleList when target is JsonArray a && a.Count > 0: a.Add(a[pick % a.Count]!.DeepClone()); break;
            case Kind.StrangeName when target.Parent != null && target.GetValueKind() == JsonValueKind.String:
                Replace(target, Names[pick % Names.Length]);
                break;
            case Kind.StrangeName when target.Parent != null && target.GetValueKind() == JsonValueKind.Number:
                Replace(target, pick % 2 == 0 ? int.MaxValue : int.MinValue);
                break;
        }
        return Encoding.UTF8.GetBytes(root.ToJsonString());
    }

    private static void Replace(JsonNode target, JsonNode? value)
    {
        switch (target.Parent)
        {
            case JsonObject o: o[target.GetPropertyName()] = value; break;
            case JsonArray a: a[target.GetElementIndex()] = value; break;
        }
    }

    /// <summary>
    /// Parents come before their children, and null values are left out: {"a":[1,null]} yields the
    /// root, the array and 1.
    /// </summary>
    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        switch (node)
        {
            case JsonObject o: foreach (var (_, v) in o) if (v != null) Collect(v, into); break;
            case JsonArray a: foreach (var v in a) if (v != null) Collect(v, into); break;
        }
    }
}
