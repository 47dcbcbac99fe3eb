using Engine.Content;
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

    /// <exception cref="ContentException">The first problem found; it names the file, the object and the field.</exception>
    public static void ValidateAll(ContentLibrary content)
    {
        Require(content, ContentKind.Scenes, StartScene, "the game starts from this scene");
        Require(content, ContentKind.Assets, PlayerDefaultConfigs, "new profiles take their name, coins and hero from it");
        content.ValidateAll();
        var defaults = content.LoadAsset<PlayerConfigs>(PlayerDefaultConfigs).PlayerDefaults;
        foreach (var name in content.Names(ContentKind.Assets))
        {
            if (content.LoadAsset(name) is not HeroList catalogue || catalogue.Find(defaults.DefaultHeroId) != null) continue;
            throw new ContentException(content.FileLabel(ContentKind.Assets, PlayerDefaultConfigs), PlayerDefaultConfigs,
                "_playerDefault._defaultHeroId",
                $"the starting hero {defaults.DefaultHeroId} is not in the catalogue {content.FileLabel(ContentKind.Assets, name)}");
        }
    }

    private static void Require(ContentLibrary content, ContentKind kind, string name, string why)
    {
        if (!content.HasFile(kind, name))
            throw new ContentException(content.LabelOf(kind, name), name, null, "missing: " + why);
    }
}
