using System.Text.Json.Nodes;
using Engine.Content;
using Engine.Hosting;
using Engine.Loop;
using Game.App.Startup;
using Game.App.Scenes;
using Game.App.Analytics;
using Game.App.Autoplay;
using Game.App.Replay;
using Game.App.DebugTools;
using Game.Battle;
using Game.Enemies;

namespace Balance;

/// <summary>What each level of the shipped list sends: its pack, scene, enemy count and their health added up.</summary>
public sealed record PackInfo(int Level, string Pack, string Scene, int Enemies, int Shielded, float EnemyHealth)
{
    /// <summary>The title players see.</summary>
    public string Title { get; init; } = "";
    /// <summary>The level ends its world on a boss.</summary>
    public bool Boss { get; init; }
}

public static class PackDifficulty
{
    /// <summary>The catalogue's hero names, indexed by id.</summary>
    public static List<string> HeroNames()
    {
        using var host = new HeadlessHost(new WorldOptions
        {
            ContentDirectory = ContentPaths.FindContentDirectory(),
            DataDirectory = Path.GetTempPath(),
            // Content is all it reads: no debug log beside the system's temporary files.
            LogFile = false,
            TypeAssemblies = [typeof(Core).Assembly],
        });
        var list = host.World.Content.LoadAsset<Game.Lobby.HeroList>("HeroList").HeroesList;
        var names = new List<string>();
        foreach (var hero in list)
        {
            while (names.Count <= hero.Id) names.Add("");
            names[hero.Id] = hero.Name;
        }
        return names;
    }

    /// <summary>Level 0 is the tutorial, then one entry per level pack, in list order; a pack's figures are those of its first wave.</summary>
    public static List<PackInfo> Read()
    {
        var contentDir = ContentPaths.FindContentDirectory();
        using var host = new HeadlessHost(new WorldOptions
        {
            ContentDirectory = contentDir,
            DataDirectory = Path.GetTempPath(),
            // Content is all it reads: no debug log beside the system's temporary files.
            LogFile = false,
            TypeAssemblies = [typeof(Core).Assembly],
        });
        var content = host.World.Content;
        var config = content.LoadAsset<GlobalWaveConfig>("GlobalWaveConfig");
        var health = new Dictionary<string, float>();
        float HealthOf(string prefab)
        {
            if (health.TryGetValue(prefab, out var hp)) return hp;
            var file = Directory.GetFiles(Path.Combine(contentDir, "templates"), prefab + ".json", SearchOption.AllDirectories).Single();
            var profile = JsonNode.Parse(File.ReadAllText(file))!["components"]!.AsArray()
                .Select(c => c?["_unitParam"]?.GetValue<string>()).First(n => n != null)!;
            return health[prefab] = content.LoadAsset<EnemyProfile>(profile).MaxHP;
        }
        var result = new List<PackInfo>();
        var tutorial = config.WavePacks.FirstOrDefault(p => p.list[0].isTutorial);
        var packs = config.WavePacks.Where(p => !p.list[0].isTutorial).ToList();
        if (tutorial != null) packs.Insert(0, tutorial);
        for (var i = 0; i < packs.Count; i++)
        {
            var wave = packs[i].list[0];
            var slots = wave.enemyLine.Select(s => s.prefab!.Name).ToList();
            result.Add(new PackInfo(tutorial != null ? i : i + 1, packs[i].Name, wave.SceneName, slots.Count,
                slots.Count(s => s == "EnemyShield"), slots.Sum(HealthOf))
            {
                Title = wave.NameWave,
                Boss = slots.Any(s => s.StartsWith("Boss", StringComparison.Ordinal)),
            });
        }
        return result;
    }
}
