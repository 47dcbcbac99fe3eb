/*
 * Boots a whole headless game into its lobby and gives the tests short ways to find objects, read
 * texts and tap buttons. The constructor's order matters: the stored record is written and the
 * catalogue edited before Boot, because the lobby reads both as it opens. The tap helpers run two
 * frames afterwards so that the interface has reacted before a test looks. Disposing the fixture
 * disposes the game, so tests hold it in a using.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.UI;

namespace Game.Tests.Lobby;

/// <summary>The shipped lobby opened on a booted game, with an optional stored record and catalogue changes made first.</summary>
public sealed class LobbyFixture : IDisposable
{
    public LobbyFixture(string? record = null, Action<HeroList>? catalogue = null, string? dataDir = null, int seed = 1)
    {
        Game = new GameWorld(seed, dataDir,
            record == null ? null : d => File.WriteAllText(Path.Combine(d, "User Info"), record));
        Catalogue = Game.World.Content.LoadAsset<HeroList>("HeroList");
        catalogue?.Invoke(Catalogue);
        Game.Boot();
        Host.Frame(2);
    }

    public GameWorld Game { get; }
    public HeadlessHost Host => Game.Host;
    public HeroList Catalogue { get; }
    public UserAdvanced User => Core.PlayerSave.GetUser();
    /// <summary>
    /// The shop is inactive until its tab opens, so inactive objects are searched as well.
    /// </summary>
    public HeroesListUI Shop => Instances.FindComponent<HeroesListUI>(includeInactive: true)!;
    /// <summary>
    /// Counts log lines, so rewording that message would break every test that compares saves.
    /// </summary>
    public int Saves => Game.World.Log.Count("Saving players progress!");
    public string Record => File.ReadAllText(Game.RecordPath);

    /// <summary>An object of the lobby by its path from a scene root, e.g. "HeroShop/Card/Level".</summary>
    public SceneObject Find(string path)
    {
        var slash = path.IndexOf('/');
        var name = slash < 0 ? path : path[..slash];
        var root = Game.World.Scenes.ActiveScene.Roots.FirstOrDefault(r => r.Name == name)
            ?? throw new InvalidOperationException($"no '{path}' in the lobby");
        return slash < 0 ? root : root.FindChild(path[(slash + 1)..]) ?? throw new InvalidOperationException($"no '{path}' in the lobby");
    }

    /// <summary>
    /// Yields null at run time if the object lacks the component, despite the non-null type.
    /// </summary>
    public T Find<T>(string path) where T : class => Find(path).GetComponent<T>()!;

    public string Text(string path) => Find<UIText>(path).Text ?? "";

    public void TapButton(string name)
    {
        Host.TapButton(name);
        Host.Frame(2);
    }

    /// <summary>Taps a button at its centre through the ordinary input path.</summary>
    public void Tap(UiSelectable button)
    {
        Assert.True(Game.World.GetSystem<UiSystem>().TryGetWindowRect(button.Object, out var rect), $"{button.Object.Path} is not laid out");
        Host.Tap(new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2));
        Host.Frame(2);
    }

    public void OpenShop() => TapButton("HeroesTab");

    /// <summary>
    /// The index is the button's position in the shop, which the tests also use as the index into
    /// the catalogue.
    /// </summary>
    public void ShowHero(int index) => Tap(Shop.HeroButtons[index]);

    public void Dispose() => Game.Dispose();
}
