using Engine.Content;
using Game.Battle;
using Game.Lobby;

namespace Game.App.Startup;

/// <summary>
/// The launch check of content/: every file must read, and the files the game starts from must be there
/// and agree with each other, so a broken install stops with one message instead of a dead screen.
/// </summary>
public static class GameContent
{
    public const string StartScene = "Start";
    public const string PlayerDefaultConfigs = "PlayerDefaultConfigs";
    /// <summary>The faces the window draws the interface's text with, in content/fonts.</summary>
    public const string RegularFont = "DejaVuSans.ttf", BoldFont = "DejaVuSans-Bold.ttf";

    /// <exception cref="ContentException">The first problem found; it names the file, the object and the field.</exception>
    public static void ValidateAll(ContentLibrary content)
    {
        Require(content, ContentKind.Scenes, StartScene, "the game starts from this scene");
        Require(content, ContentKind.Assets, PlayerDefaultConfigs, "new profiles take their name, coins and hero from it");
        foreach (var font in new[] { RegularFont, BoldFont })
            if (!File.Exists(Path.Combine(content.Directory, "fonts", font)))
                throw new ContentException($"content/fonts/{font}", null, null, "missing: the interface's text is drawn with it");
        content.ValidateAll();
        CheckWaveRoads(content);
        var defaults = content.LoadAsset<PlayerConfigs>(PlayerDefaultConfigs).PlayerDefaults;
        foreach (var name in content.Names(ContentKind.Assets))
        {
            if (content.LoadAsset(name) is not HeroList catalogue || catalogue.Find(defaults.DefaultHeroId) != null) continue;
            throw new ContentException(content.FileLabel(ContentKind.Assets, PlayerDefaultConfigs), PlayerDefaultConfigs,
                "_playerDefault._defaultHeroId",
                $"the starting hero {defaults.DefaultHeroId} is not in the catalogue {content.FileLabel(ContentKind.Assets, name)}");
        }
    }

    // A slot on a road its scene lacks would never come, and the wave would wait for it.
    private static void CheckWaveRoads(ContentLibrary content)
    {
        var roads = new Dictionary<string, IReadOnlyList<string>>(StringComparer.Ordinal);
        foreach (var name in content.Names(ContentKind.Assets))
        {
            if (content.LoadAsset(name) is not Wave wave) continue;
            var scene = wave.SceneName;
            if (!BattleScenes.IsBattleScene(content, scene))
                throw new ContentException(content.FileLabel(ContentKind.Assets, name), name, "SceneName",
                    $"'{scene}' names no battle scene (a scene of content/scenes that holds the battle loop, CoreLoopGame)");
            if (!roads.TryGetValue(scene, out var known)) roads[scene] = known = content.SceneObjectsWith(scene, typeof(PathEnemyes));
            for (var i = 0; i < wave.enemyLine.Count; i++)
                if (wave.enemyLine[i].NameSpawn is { } road && !known.Contains(road))
                    throw new ContentException(content.FileLabel(ContentKind.Assets, name), name, $"enemyLine[{i}].nameSpawn",
                        $"the road '{road}' is not in the scene {scene} (its roads: {string.Join(", ", known)})");
        }
    }

    private static void Require(ContentLibrary content, ContentKind kind, string name, string why)
    {
        if (!content.HasFile(kind, name))
            throw new ContentException(content.LabelOf(kind, name), name, null, "missing: " + why);
    }
}
