using System.Text.Json.Nodes;

namespace Game.Tests.Content;

/// <summary>
/// The two walk-throughs of docs/architecture.md, followed step by step on a copy of the shipped content:
/// the result must pass the launch check and play headless. Keep the steps here and the text there alike.
/// </summary>
public class WalkThroughTests
{
    private static JsonNode Read(TempContent c, string file) => JsonNode.Parse(File.ReadAllText(c.PathOf(file)))!;
    private static void Save(TempContent c, string file, JsonNode json) => File.WriteAllText(c.PathOf(file), json.ToJsonString());

    /// <summary>A game host on the copy, with the start-up services running and an empty scene open.</summary>
    private static Engine.Hosting.HeadlessHost Boot(TempContent c)
    {
        var host = c.Host(seed: 3, typeAssemblies: typeof(Core).Assembly);
        GameContent.ValidateAll(host.World.Content);
        host.World.Scenes.Register("Empty", _ => { });
        LaunchOptions.StartScene = "Empty";
        host.World.Scenes.LoadNow(GameContent.StartScene);
        host.RunUntil(() => host.World.Scenes.ActiveScene.Name == "Empty", 600);
        return host;
    }

    private static List<EnemyController> Enemies()
    {
        var all = new List<EnemyController>();
        Instances.FindComponents(false, all);
        return all;
    }

    [Fact]
    public void AddingAnEnemyKindAsWrittenBringsItIntoTheTestSceneAndPassesTheLaunchCheck()
    {
        using var c = TempContent.CopyOfShipped();
        // 1. A profile, copied from the walker's, with its own numbers.
        var profile = Read(c, "assets/enemies/EnemyWalkerProfile.json");
        profile["MaxHP"] = 260;
        profile["Speed"] = 1.1;
        Save(c, "assets/enemies/EnemyProbeKindProfile.json", profile);
        // 2. A template, copied from the walker's, naming the new profile, with a body of its own colour.
        var template = Read(c, "templates/enemies/EnemyWalker.json");
        template["name"] = "EnemyProbeKind";
        template["components"]!.AsArray().Single(x => (string?)x!["$type"] == "EnemyController")!["_unitParam"] = "EnemyProbeKindProfile";
        Save(c, "templates/enemies/EnemyProbeKind.json", JsonNode.Parse(template.ToJsonString().Replace("#6E4B2A", "#7A2E2E"))!);
        // 3. Seen at once: the Test scene's wave sends every kind.
        var test = Read(c, "assets/waves/WaveTestAllKinds.json");
        test["enemyLine"]!.AsArray().Add(new JsonObject { ["prefab"] = "EnemyProbeKind", ["TimeSpawn"] = 0.5, ["nameSpawn"] = "PathTop" });
        Save(c, "assets/waves/WaveTestAllKinds.json", test);
        Assert.Contains("EnemyProbeKind", ShippedContent.EnemyKinds(c.Directory));

        // 4. The launch check reads every file; then a few seconds of the Test scene bring the new kind out.
        using var host = Boot(c);
        host.World.Scenes.LoadNow("Test");
        host.RunGameSeconds(4);
        var probes = Enemies().Where(e => e.Object.Name.StartsWith("EnemyProbeKind", StringComparison.Ordinal)).ToList();
        Assert.Single(probes);
        Assert.All(probes, b => Assert.Equal(260, b.Hp));
        Assert.All(probes, b => Assert.True(b.Transform.Position != b.Path!.pathPoints[0].Position, "the new kind walks its road"));
        Assert.DoesNotContain(host.LogLines, l => l.Contains("Exception") || l.Contains("no component"));
    }

    [Fact]
    public void AddingALevelInAnExistingSceneAsWrittenPlaysItAtItsPlaceInTheRun()
    {
        using var c = TempContent.CopyOfShipped();
        // 1. A wave in an existing battle scene, with enemies on three roads.
        Save(c, "assets/waves/WaveMarshGate.json", JsonNode.Parse("""
            {
              "$type": "Wave", "NameWave": "Marsh Gate", "TimeStart": 1, "SceneName": "LevelGreen",
              "enemyLine": [
                { "prefab": "EnemyWalker", "TimeSpawn": 0.5, "nameSpawn": "PathLeft" },
                { "prefab": "EnemyRunner", "TimeSpawn": 1.0, "nameSpawn": "PathRight" },
                { "prefab": "EnemyShield", "TimeSpawn": 1.5, "nameSpawn": "PathTop" }
              ]
            }
            """)!);
        // 2. Its pack; 3. the pack at the end of the run.
        Save(c, "assets/waves/PackMarshGate.json", JsonNode.Parse("""{ "$type": "WavesPack", "list": ["WaveMarshGate"] }""")!);
        var config = Read(c, "assets/GlobalWaveConfig.json");
        config["_wavesPacks"]!.AsArray().Add("PackMarshGate");
        Save(c, "assets/GlobalWaveConfig.json", config);

        // 4. Played at once: level N is the Nth pack after the tutorial's, and --level N opens it.
        var level = config["_wavesPacks"]!.AsArray().Count - 1;
        using var host = c.Host(seed: 3, typeAssemblies: typeof(Core).Assembly);
        GameContent.ValidateAll(host.World.Content);
        LaunchOptions.StartLevel = level;
        host.World.Scenes.LoadNow(GameContent.StartScene);
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene.Name == "LevelGreen", 600), host.World.Scenes.ActiveScene.Name);
        Assert.Contains($"Bootstrap: opening campaign level {level} (pack 'PackMarshGate') in 'LevelGreen'", host.LogLines);
        host.RunGameSeconds(3.5f);
        Assert.Equal("Marsh Gate", Instances.FindComponent<EnemyFactory>()!.CurrentWave!.NameWave);
        Assert.Equal(["EnemyRunner", "EnemyShield", "EnemyWalker"], Enemies().Select(e => e.Object.Name).Order().ToArray());
        Assert.DoesNotContain(host.LogLines, l => l.Contains("Exception"));
    }
}
