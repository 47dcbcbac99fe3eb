using System.Text.Json.Nodes;

namespace Game.Tests.Content;

/// <summary>
/// The walk-throughs of docs/architecture.md (an enemy kind, a level, a world, a hero), followed step by step on a
/// copy of the shipped content: the result passes the launch check and the rules the suite keeps on the shipped
/// content, and plays headless. Keep the steps here and the text there alike.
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
        test["enemyLine"]!.AsArray().Add(new JsonObject { ["prefab"] = "EnemyProbeKind", ["TimeSpawn"] = 8, ["nameSpawn"] = "PathTop" });
        Save(c, "assets/waves/WaveTestAllKinds.json", test);
        Assert.Contains("EnemyProbeKind", ShippedContent.EnemyKinds(c.Directory));

        // 4. The launch check reads every file; then a few seconds of the Test scene bring the new kind out.
        using (var host = Boot(c))
        {
            host.World.Scenes.LoadNow("Test");
            var probes = new List<EnemyController>();
            Assert.True(host.RunUntil(() => (probes = Enemies().Where(e => e.Object.Name.StartsWith("EnemyProbeKind", StringComparison.Ordinal)).ToList()).Count > 0, 60 * 20));
            host.RunGameSeconds(1);
            Assert.Single(probes);
            Assert.All(probes, b => Assert.Equal(260, b.Hp));
            Assert.All(probes, b => Assert.True(b.Transform.Position != b.Path!.pathPoints[0].Position, "the new kind walks its road"));
            Assert.DoesNotContain(host.LogLines, l => l.Contains("Exception") || l.Contains("no component"));
        }

        // 5. The Test scene's wave stays one the bot wins with a fresh profile, as ReplayTests records it.
        var data = Path.Combine(c.Root, "fresh");
        using var bot = new Engine.Hosting.HeadlessHost(c.Options(5, typeof(Core).Assembly) with { DataDirectory = data });
        LaunchOptions.Autoplay = true;
        LaunchOptions.RecordBattles = true;
        LaunchOptions.StartScene = "Test";
        bot.World.Scenes.LoadNow(GameContent.StartScene);
        var witness = new Game.Tests.App.BattleWitness();
        Assert.True(bot.RunUntil(() => witness.See() || BattleRecorder.Instance?.LastFile != null, 60 * 60 * 6), "the bot's battle never ended; " + witness.Story());
        var end = Engine.Replay.ReplayFile.Read(BattleRecorder.Instance!.LastFile!).EndReason;
        Assert.True(end == "won", $"the bot's battle in Test ended '{end}' with the new kind: {witness.Story()}");
    }

    private static void Holds(List<string> problems) => Assert.True(problems.Count == 0, string.Join("\n", problems));

    /// <summary>The run's pack list (<c>GlobalWaveConfig</c>) and its <c>_wavesPacks</c> array, to edit and save.</summary>
    private static (JsonNode Config, JsonArray Packs) PackList(TempContent c)
    {
        var config = Read(c, "assets/GlobalWaveConfig.json");
        return (config, config["_wavesPacks"]!.AsArray());
    }

    /// <summary>A copy of a wave with its own title and scene, and <paramref name="walkers"/> more walkers at its end on the left road.</summary>
    private static void CopyWave(TempContent c, string from, string to, string title, string? scene, int walkers, (string From, string To)? swap = null)
    {
        var wave = Read(c, $"assets/waves/{from}.json");
        wave["NameWave"] = title;
        if (scene != null) wave["SceneName"] = scene;
        var line = wave["enemyLine"]!.AsArray();
        var end = line.Max(e => (float)e!["TimeSpawn"]!);
        for (var i = 1; i <= walkers; i++) line.Add(new JsonObject { ["prefab"] = "EnemyWalker", ["TimeSpawn"] = end + 2 * i, ["nameSpawn"] = "PathLeft" });
        if (swap is { } s) foreach (var e in line) if ((string?)e!["prefab"] == s.From) e["prefab"] = s.To;
        Save(c, $"assets/waves/{to}.json", wave);
        Save(c, $"assets/waves/Pack{to[4..]}.json", JsonNode.Parse($$"""{ "$type": "WavesPack", "list": ["{{to}}"] }""")!);
    }

    /// <summary>Campaign level <paramref name="level"/> opened with --level: the scene it opens and the title the battle plays.</summary>
    private static void PlaysAsLevel(TempContent c, int level, string pack, string scene, string title)
    {
        using (var rules = c.Host(seed: 3, typeAssemblies: typeof(Core).Assembly))
        {
            GameContent.ValidateAll(rules.World.Content);
            Holds(CampaignRules.All(rules.World));
        }
        using var host = c.Host(seed: 3, typeAssemblies: typeof(Core).Assembly);
        LaunchOptions.StartLevel = level;
        host.World.Scenes.LoadNow(GameContent.StartScene);
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene.Name == scene, 600), host.World.Scenes.ActiveScene.Name);
        Assert.Contains($"Bootstrap: opening campaign level {level} (pack '{pack}') in '{scene}'", host.LogLines);
        host.RunGameSeconds(3.5f);
        Assert.Equal(title, Instances.FindComponent<EnemyFactory>()!.CurrentWave!.NameWave);
        Assert.NotEmpty(Enemies());
        Assert.DoesNotContain(host.LogLines, l => l.Contains("Exception"));
    }

    [Fact]
    public void AddingALevelInAWorldAsWrittenKeepsTheCampaignRulesAndPlaysItAtItsPlace()
    {
        using var c = TempContent.CopyOfShipped();
        List<CampaignRules.Level> levels;
        using (var shipped = new GameWorld()) levels = CampaignRules.Levels(shipped.World);
        // The place: just before the first world's boss level; the wave copied from the level before it.
        var before = levels.First(l => l.Drawable[0].enemyLine.Any(e => ShippedContent.IsBoss(e.prefab!.Name))).Number - 1;
        var model = levels[before - 1];
        // 1. A wave of its own: the copy's title, one walker more.
        CopyWave(c, model.Drawable[0].Name, "WaveMarshGate", "Marsh Gate", null, walkers: 1);
        // 2. Its pack (written with the wave); 3. the pack after that level's.
        var (config, packs) = PackList(c);
        var at = packs.Select(p => (string)p!).ToList().IndexOf(model.Pack.Name) + 1;
        packs.Insert(at, "PackMarshGate");
        Save(c, "assets/GlobalWaveConfig.json", config);
        // 4. Played at once: level N is the Nth pack after the tutorial's.
        PlaysAsLevel(c, before + 1, "PackMarshGate", model.Scene, "Marsh Gate");
    }

    [Fact]
    public void AddingAWorldAsWrittenNeedsNoCodeKeepsTheCampaignRulesAndOpensItsScene()
    {
        using var c = TempContent.CopyOfShipped();
        List<CampaignRules.Level> levels;
        using (var shipped = new GameWorld()) levels = CampaignRules.Levels(shipped.World);
        var last = levels[^1];
        var world = last.Scene;
        // 1. The scene: a copy of the last world's, its walkable area named after it, its own sky.
        var scene = Read(c, $"scenes/{world}.json").ToJsonString()
            .Replace($"\"Level\":\"{world}\"", "\"Level\":\"LevelMarsh\"");
        var node = JsonNode.Parse(scene)!;
        Assert.Contains("LevelMarsh", node.ToJsonString());
        var camera = node["objects"]!.AsArray().Single(o => (string?)o!["name"] == "Main Camera")!["components"]!.AsArray()
            .Single(x => (string?)x!["$type"] == "CameraView")!;
        (camera["Background"], camera["LightColor"]) = ("#2E4A3A", "#D8F0C8");
        var ground = node["objects"]!.AsArray().Single(o => (string?)o!["name"] == "Ground")!["children"]![0]!;
        ground["components"]![0]!["Color"] = "#3F5A3A";
        Save(c, "scenes/LevelMarsh.json", node);
        // 2. Its walkable area.
        File.Copy(c.PathOf($"levels/{world}.json"), c.PathOf("levels/LevelMarsh.json"));
        // 3. Its own boss: a copy of the last boss, renamed.
        var bossName = last.Drawable[0].enemyLine.Select(e => e.prefab!.Name).First(n => ShippedContent.IsBoss(n));
        var bossFile = Directory.GetFiles(c.PathOf("templates/enemies"), bossName + ".json", SearchOption.AllDirectories).Single();
        var boss = JsonNode.Parse(File.ReadAllText(bossFile))!;
        boss["name"] = "BossMarshKing";
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(bossFile)!, "BossMarshKing.json"), boss.ToJsonString());
        // 4. Its levels, after the last world's: two from the level before the last boss and one on the new boss, each with more walkers.
        var model = levels[^2].Drawable[0].Name;
        CopyWave(c, model, "WaveMarshRoad", "Marsh Road", "LevelMarsh", walkers: 1);
        CopyWave(c, model, "WaveMarshDeep", "Marsh Deep", "LevelMarsh", walkers: 2);
        CopyWave(c, last.Drawable[0].Name, "WaveMarshKing", "The Marsh King", "LevelMarsh", walkers: 3, swap: (bossName, "BossMarshKing"));
        var (config, packs) = PackList(c);
        foreach (var pack in new[] { "PackMarshRoad", "PackMarshDeep", "PackMarshKing" }) packs.Add(pack);
        Save(c, "assets/GlobalWaveConfig.json", config);
        // 5. Its row on the LEVELS map.
        var canvas = File.ReadAllText(c.PathOf("templates/ui/lobby/LevelsCanvas.json"));
        var names = ShippedContent.MapWorldNames(c.Directory);
        File.WriteAllText(c.PathOf("templates/ui/lobby/LevelsCanvas.json"),
            canvas.Replace($"\"{names[^1]}\"", $"\"{names[^1]}\", \"Marsh\""));
        Assert.Contains("LevelMarsh", ShippedContent.CampaignWorlds(c.Directory));
        Assert.Contains("LevelMarsh", ShippedContent.BattleScenes(c.Directory));

        // 6. Its first level played with --level N.
        PlaysAsLevel(c, levels.Count + 1, "PackMarshRoad", "LevelMarsh", "Marsh Road");
    }

    [Fact]
    public void AddingAHeroAsWrittenPutsItInTheShopAndIntoBattle()
    {
        using var c = TempContent.CopyOfShipped();
        // 1. The template, a copy of the Troll's with its own name and skin.
        var template = Read(c, "templates/heroes/Troll.json");
        template["name"] = "Brute";
        Save(c, "templates/heroes/Brute.json", template);
        // 2. Its profile and upgrade table, copies of the Troll's.
        File.Copy(c.PathOf("assets/heroes/TrollProfile.json"), c.PathOf("assets/heroes/BruteProfile.json"));
        File.Copy(c.PathOf("assets/heroes/TrollUpgrades.json"), c.PathOf("assets/heroes/BruteUpgrades.json"));
        // 3. Its entry in the catalogue: a new Id, the three names, the Troll's portrait and perks.
        var list = Read(c, "assets/heroes/HeroList.json");
        var heroes = list["HeroesList"]!.AsArray();
        var entry = heroes[0]!.DeepClone();
        var id = heroes.Max(h => (int)h!["Id"]!) + 1;
        (entry["Name"], entry["Id"], entry["Template"], entry["Profile"], entry["UpgradeTable"]) = ("Brute", id, "Brute", "BruteProfile", "BruteUpgrades");
        heroes.Add(entry);
        Save(c, "assets/heroes/HeroList.json", list);

        // The launch check and the hero rules hold; the shop has its button.
        using (var host = c.Host(seed: 3, typeAssemblies: typeof(Core).Assembly))
        {
            GameContent.ValidateAll(host.World.Content);
            Holds(Game.Tests.Perks.PerkContentTests.HeroPerkProblems(host.World));
            host.World.Scenes.LoadNow(GameContent.StartScene);
            Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene.Name == "Lobby", 600));
            host.Frame(2);
            var shop = Instances.FindComponent<HeroesListUI>(true)!;
            Assert.Equal(heroes.Count, shop.HeroButtons.Count);
        }
        // Chosen (bought, on the record), it is the hero of the next battle.
        Directory.CreateDirectory(c.DataDirectory);
        File.WriteAllText(Path.Combine(c.DataDirectory, "User Info"),
            $$"""{"LevelsComplited":1,"CurrentHeroId":{{id}},"IsTutorComplited":true,"Heros":[{"Id":0,"Level":1,"IsBought":true},{"Id":{{id}},"Level":1,"IsBought":true}],"DataVersion":1,"NickName":"P","Score":0,"Money":0}""");
        using var battle = c.Host(seed: 3, typeAssemblies: typeof(Core).Assembly);
        LaunchOptions.StartLevel = 1;
        battle.World.Scenes.LoadNow(GameContent.StartScene);
        Assert.True(battle.RunUntil(() => Instances.FindComponent<HeroController>() != null, 900));
        Assert.Equal("Brute", Instances.FindComponent<HeroController>()!.Object.Name.Replace("(Clone)", ""));
    }
}
