using System.Text.Json.Nodes;
using Engine.Content;

namespace TestSupport;

/// <summary>
/// What the shipped <c>content/</c> holds, read from its files, so tests over every enemy kind or every
/// world pick up a new one without an edit.
/// </summary>
public static class ShippedContent
{
    /// <summary>The enemy templates: every file in <c>templates/enemies</c>, by name.</summary>
    public static IReadOnlyList<string> EnemyKinds(string? contentDirectory = null) =>
        Directory.GetFiles(Path.Combine(contentDirectory ?? ContentPaths.FindContentDirectory(), "templates", "enemies"), "*.json")
            .Select(f => Path.GetFileNameWithoutExtension(f)!).Order(StringComparer.Ordinal).ToList();

    /// <summary>The campaign's worlds: the battle scenes whose wave runner reads the campaign's packs (the Test scene reads its own).</summary>
    public static IReadOnlyList<string> CampaignWorlds(string? contentDirectory = null) =>
        Directory.GetFiles(Path.Combine(contentDirectory ?? ContentPaths.FindContentDirectory(), "scenes"), "*.json")
            .Where(f => Components(f).Any(c => (string?)c["$type"] == "EnemyFactory" && (string?)c["wavesConfig"] == "GlobalWaveConfig"))
            .Select(f => Path.GetFileNameWithoutExtension(f)!).Order(StringComparer.Ordinal).ToList();

    /// <summary>The battle scenes: every scene that holds the battle loop (the game's own rule, <see cref="Game.Battle.BattleScenes"/>), by name.</summary>
    public static IReadOnlyList<string> BattleScenes(string? contentDirectory = null)
    {
        var content = contentDirectory ?? ContentPaths.FindContentDirectory();
        return Directory.GetFiles(Path.Combine(content, "scenes"), "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetFileNameWithoutExtension(f)!).Where(n => Game.Battle.BattleScenes.IsBattleScene(content, n))
            .Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>How many perk buttons a battle scene's hero spawner fills (<c>HeroSpawn.perkButtons</c>).</summary>
    public static int PerkButtons(string scene, string? contentDirectory = null)
    {
        var dir = Path.Combine(contentDirectory ?? ContentPaths.FindContentDirectory(), "scenes");
        var file = Directory.GetFiles(dir, scene + ".json", SearchOption.AllDirectories).Single();
        return Components(file).Where(c => (string?)c["$type"] == "HeroSpawn").Select(c => c["perkButtons"]?.AsArray().Count ?? 0).Single();
    }

    /// <summary>A field of the first component of the given type on a template's root, as text.</summary>
    public static string? TemplateField(string template, string componentType, string field, string? contentDirectory = null) =>
        (string?)RootComponents(template, contentDirectory).FirstOrDefault(c => (string?)c["$type"] == componentType)?[field];

    /// <summary>The profile an enemy template's controller names (<c>_unitParam</c>), whichever controller kind it has.</summary>
    public static string EnemyProfileOf(string template, string? contentDirectory = null) =>
        RootComponents(template, contentDirectory).Select(c => (string?)c["_unitParam"]).Single(n => n != null)!;

    /// <summary>Whether an enemy template carries a shield (its controller is the shielded kind).</summary>
    public static bool IsShielded(string template, string? contentDirectory = null) =>
        RootComponents(template, contentDirectory).Any(c => (string?)c["$type"] == "ShieldMobController");

    /// <summary>The heroes of the catalogue (<c>assets/heroes/HeroList.json</c>): each one's template and profile, in its order.</summary>
    public static IReadOnlyList<(string Template, string Profile)> Heroes(string? contentDirectory = null)
    {
        var file = Path.Combine(contentDirectory ?? ContentPaths.FindContentDirectory(), "assets", "heroes", "HeroList.json");
        return JsonNode.Parse(File.ReadAllText(file))!["HeroesList"]!.AsArray()
            .Select(h => ((string)h!["Template"]!, (string)h["Profile"]!)).ToList();
    }

    /// <summary>Whether an enemy template is a boss (its controller is the boss's).</summary>
    public static bool IsBoss(string template, string? contentDirectory = null) =>
        RootComponents(template, contentDirectory).Any(c => (string?)c["$type"] == "BossController");

    /// <summary>The row names of the LEVELS map, one a world in the order the worlds come (LevelMap's <c>worldNames</c>).</summary>
    public static IReadOnlyList<string> MapWorldNames(string? contentDirectory = null)
    {
        var dir = Path.Combine(contentDirectory ?? ContentPaths.FindContentDirectory(), "templates");
        var file = Directory.GetFiles(dir, "LevelsCanvas.json", SearchOption.AllDirectories).Single();
        var map = Objects(JsonNode.Parse(File.ReadAllText(file))!).SelectMany(o => o["components"]?.AsArray().OfType<JsonNode>() ?? [])
            .Single(c => (string?)c["$type"] == "LevelMap");
        return map["worldNames"]?.AsArray().Select(n => (string)n!).ToList() ?? [];
    }

    private static IEnumerable<JsonNode> Objects(JsonNode root)
    {
        yield return root;
        foreach (var child in root["children"]?.AsArray().OfType<JsonNode>() ?? [])
            foreach (var o in Objects(child)) yield return o;
    }

    private static IEnumerable<JsonNode> RootComponents(string template, string? contentDirectory)
    {
        var dir = Path.Combine(contentDirectory ?? ContentPaths.FindContentDirectory(), "templates");
        var file = Directory.GetFiles(dir, template + ".json", SearchOption.AllDirectories).Single();
        return JsonNode.Parse(File.ReadAllText(file))!["components"]?.AsArray().OfType<JsonNode>() ?? [];
    }

    /// <summary>Enemy kinds as theory data.</summary>
    public static IEnumerable<object[]> EnemyKindRows() => EnemyKinds().Select(k => new object[] { k });

    /// <summary>Every component of every object in a scene file, children included.</summary>
    private static IEnumerable<JsonNode> Components(string sceneFile)
    {
        var root = JsonNode.Parse(File.ReadAllText(sceneFile));
        var pending = new Stack<JsonNode>();
        if (root?["objects"] is JsonArray objects) foreach (var o in objects) if (o != null) pending.Push(o);
        while (pending.Count > 0)
        {
            var o = pending.Pop();
            if (o["components"] is JsonArray components) foreach (var c in components) if (c != null) yield return c;
            if (o["children"] is JsonArray children) foreach (var c in children) if (c != null) pending.Push(c);
        }
    }
}
