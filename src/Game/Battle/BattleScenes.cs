using System.Text.Json;
using Engine.Content;

namespace Game.Battle;

/// <summary>
/// Which scenes are battle scenes is data: every scene of <c>content/scenes</c> that holds the battle loop
/// (<see cref="CoreLoopGame"/>). A wave names its scene by that file's name, so a new world is a new scene
/// file and no code.
/// </summary>
public static class BattleScenes
{
    /// <summary>The scene of every enemy kind, which reads its own waves; never ranked.</summary>
    public const string Test = "Test";

    /// <summary>Whether <paramref name="name"/> is a scene of the content that holds the battle loop.</summary>
    public static bool IsBattleScene(ContentLibrary content, string name) =>
        content.HasFile(ContentKind.Scenes, name) && content.SceneObjectsWith(name, typeof(CoreLoopGame)).Count > 0;

    /// <summary>The battle scenes of the content, by name.</summary>
    public static IReadOnlyList<string> All(ContentLibrary content) =>
        content.Names(ContentKind.Scenes).Where(n => IsBattleScene(content, n)).ToList();

    /// <summary>
    /// The same rule read from a content folder's files, for a recording checked before any world is made.
    /// The name is only compared with the scene files' names, never made into a path.
    /// </summary>
    public static bool IsBattleScene(string contentDirectory, string name)
    {
        var folder = Path.Combine(contentDirectory, "scenes");
        if (!Directory.Exists(folder)) return false;
        var file = Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories)
            .FirstOrDefault(f => Path.GetFileNameWithoutExtension(f) == name);
        if (file == null) return false;
        var read = Engine.Platform.CappedFile.Read(file, ContentFiles.MaxFileBytes);
        if (read.Bytes == null) return false;
        try
        {
            using var doc = JsonDocument.Parse(read.Bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return doc.RootElement.TryGetProperty("objects", out var objects) && HoldsLoop(objects);
        }
        catch (JsonException) { return false; }
    }

    private static bool HoldsLoop(JsonElement objects)
    {
        if (objects.ValueKind != JsonValueKind.Array) return false;
        foreach (var o in objects.EnumerateArray())
        {
            if (o.ValueKind != JsonValueKind.Object) continue;
            if (o.TryGetProperty("components", out var components) && components.ValueKind == JsonValueKind.Array)
                foreach (var c in components.EnumerateArray())
                    if (c.ValueKind == JsonValueKind.Object && c.TryGetProperty("$type", out var t) && t.ValueKind == JsonValueKind.String &&
                        t.GetString() == nameof(CoreLoopGame))
                        return true;
            if (o.TryGetProperty("children", out var children) && HoldsLoop(children)) return true;
        }
        return false;
    }
}
