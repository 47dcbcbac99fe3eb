/*
 * Proves that GameContent.ValidateAll stops on damaged content with a message that leads to the
 * damage. For a case, the shipped content is copied to a temporary folder and must pass as it is;
 * then one entry of Faults damages the copy, and a new host must throw a ContentException. The
 * case names in the theory's data are the keys of Faults, so a new case needs an entry in both.
 * Copy, Edit and Write prepare the files, and Host opens a headless world on them.
 */
using System.Text.Json.Nodes;
using Engine.Content;

namespace Game.Tests.Content;

/// <summary>The launch check on a copy of the shipped content with one fault put in.</summary>
public class LaunchContentTests
{
    /// <summary>
    /// Recurses into subfolders. File.Copy here refuses to overwrite, so the target must be a fresh
    /// folder.
    /// </summary>
    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    private static void Edit(string content, string file, Action<JsonNode> change)
    {
        var path = Path.Combine(content, file);
        // JsonNode.Parse throws on comments by default, so they are skipped here and are gone from
        // the rewritten file.
        var node = JsonNode.Parse(File.ReadAllText(path), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        // The change edits the tree in place; a nested lookup that finds nothing throws here,
        // before the launch check is reached.
        change(node);
        File.WriteAllText(path, node.ToJsonString());
    }

    private static void Write(string content, string file, string json) => File.WriteAllText(Path.Combine(content, file), json);

    /// <summary>
    /// Keyed by name because attribute arguments must be constants and can't carry a delegate. An
    /// action takes the content folder of the copy and changes nothing outside it.
    /// </summary>
    private static readonly Dictionary<string, Action<string>> Faults = new()
    {
        ["no player defaults"] = c => File.Delete(Path.Combine(c, "assets/PlayerDefaultConfigs.json")),
        ["no start scene"] = c => File.Delete(Path.Combine(c, "scenes/Start.json")),
        ["no wave packs"] = c => Edit(c, "assets/GlobalWaveConfig.json", n => n["_wavesPacks"] = new JsonArray()),
        ["null enemy line"] = c => Edit(c, "assets/waves/WaveOutskirts.json", n => n["enemyLine"] = null),
        ["first pack missing"] = c => Edit(c, "assets/GlobalWaveConfig.json", n => n["_wavesPacks"]![0] = null),
        ["empty pack"] = c => Edit(c, "assets/waves/PackOutskirts.json", n => n["list"] = new JsonArray()),
        ["first wave of a pack missing"] = c => Edit(c, "assets/waves/PackOutskirts.json", n => n["list"]![0] = null),
        ["first enemy slot missing"] = c => Edit(c, "assets/waves/WaveOutskirts.json", n => n["enemyLine"]![0] = null),
        ["pack across two scenes"] = c => Edit(c, "assets/waves/WaveShieldWallB.json", n => n["SceneName"] = "LevelSnow"),
        ["two-point outline"] = c => Edit(c, "levels/LevelVillage.json",
            n => n["navigation"]!["regions"]![0]!["outline"] = new JsonArray(new JsonArray(0, 0), new JsonArray(1, 0))),
        ["empty upgrade table"] = c => Edit(c, "assets/heroes/TrollUpgrades.json", n => n["upgrades"] = new JsonArray()),
        ["empty catalogue"] = c => Edit(c, "assets/heroes/HeroList.json", n => n["HeroesList"] = new JsonArray()),
        ["starting hero not in the catalogue"] = c => Edit(c, "assets/PlayerDefaultConfigs.json", n => n["_playerDefault"]!["_defaultHeroId"] = 99),
        ["template inside itself"] = c => Write(c, "templates/props/Loop.json", """{ "name": "Loop", "children": [ { "template": "Loop" } ] }"""),
        ["unpaired surrogate"] = c => Write(c, "templates/props/Odd.json", """{ "name": "Odd", "children": [ { "name": "x\udfff" } ] }"""),
        ["templates inside each other"] = c =>
        {
            // The loop passes through a nested child, Step, so a check that looked at direct
            // children alone would miss it.
            Write(c, "templates/props/LoopA.json", """{ "name": "LoopA", "children": [ { "name": "Step", "children": [ { "template": "LoopB" } ] } ] }""");
            Write(c, "templates/props/LoopB.json", """{ "name": "LoopB", "children": [ { "template": "LoopA" } ] }""");
        },
    };

    /// <summary>
    /// A message must start with the file and contain the other two texts. The file blamed isn't
    /// always the one edited: moving WaveShieldWallB to another scene is reported at
    /// PackShieldWall's list[1], where the waves meet. For the two looping templates the expected
    /// file stops at 'props/Loop', so either may be named first.
    /// </summary>
    [Theory]
    [InlineData("no player defaults", "content/assets/PlayerDefaultConfigs.json", "object 'PlayerDefaultConfigs'", "missing")]
    [InlineData("no start scene", "content/scenes/Start.json", "object 'Start'", "missing")]
    [InlineData("no wave packs", "content/assets/GlobalWaveConfig.json", "object 'GlobalWaveConfig', field '_wavesPacks'", "at least one")]
    [InlineData("null enemy line", "content/assets/waves/WaveOutskirts.json", "object 'WaveOutskirts', field 'enemyLine'", "not null")]
    [InlineData("first pack missing", "content/assets/GlobalWaveConfig.json", "object 'GlobalWaveConfig', field '_wavesPacks[0]'", "expected a wave pack")]
    [InlineData("empty pack", "content/assets/waves/PackOutskirts.json", "object 'PackOutskirts', field 'list'", "at least one wave")]
    [InlineData("first wave of a pack missing", "content/assets/waves/PackOutskirts.json", "object 'PackOutskirts', field 'list[0]'", "expected a wave")]
    [InlineData("first enemy slot missing", "content/assets/waves/WaveOutskirts.json", "object 'WaveOutskirts', field 'enemyLine[0]'", "expected an enemy slot")]
    [InlineData("pack across two scenes", "content/assets/waves/PackShieldWall.json", "object 'PackShieldWall', field 'list[1]'", "share a scene")]
    [InlineData("two-point outline", "content/levels/LevelVillage.json", "field 'navigation.regions[0].outline'", "at least 3 points")]
    [InlineData("empty upgrade table", "content/assets/heroes/TrollUpgrades.json", "object 'TrollUpgrades', field 'upgrades'", "at least one row")]
    [InlineData("empty catalogue", "content/assets/heroes/HeroList.json", "object 'HeroList', field 'HeroesList'", "at least one hero")]
    [InlineData("starting hero not in the catalogue", "content/assets/PlayerDefaultConfigs.json", "field '_playerDefault._defaultHeroId'", "content/assets/heroes/HeroList.json")]
    [InlineData("template inside itself", "content/templates/props/Loop.json", "field 'template'", "Loop (content/templates/props/Loop.json) → Loop")]
    [InlineData("unpaired surrogate", "content/templates/props/Odd.json", "field 'children[0].name'", "not valid Unicode")]
    [InlineData("templates inside each other", "content/templates/props/Loop", "field 'template'",
        "(content/templates/props/LoopA.json) → LoopB (content/templates/props/LoopB.json) → ")]
    public void AFaultInTheContentStopsTheLaunchNamingFileObjectAndField(string fault, string file, string where, string problem)
    {
        var root = Path.Combine(Path.GetTempPath(), "launch-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(root, "content");
        Copy(ContentPaths.FindContentDirectory(), content);
        try
        {
            // The untouched copy has to pass first; otherwise a fault already in the shipped
            // content could be taken for the planted one. This host is disposed before the files
            // are changed.
            using (var clean = Host(content)) GameContent.ValidateAll(clean.World.Content);
            Faults[fault](content);
            // A second host, made after the damage, so nothing read by the first can hide it.
            using var host = Host(content);
            var e = Assert.Throws<ContentException>(() => GameContent.ValidateAll(host.World.Content));
            Assert.StartsWith(file, e.Message);
            Assert.Contains(where, e.Message);
            Assert.Contains(problem, e.Message);
        }
        finally { Directory.Delete(root, true); }
    }

    /// <summary>
    /// Types named in the content are looked up in the assemblies of Core and GameWorld.
    /// </summary>
    private static Engine.Hosting.HeadlessHost Host(string content) => new(new Engine.Loop.WorldOptions
    {
        ContentDirectory = content, LogFile = false, TypeAssemblies = new[] { typeof(Core).Assembly, typeof(GameWorld).Assembly },
    });
}
