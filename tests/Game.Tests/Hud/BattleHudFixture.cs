using Engine.Hosting;
using Engine.Loop;
using Engine.UI;

namespace Game.Tests.Hud;

/// <summary>
/// A booted game whose lobby holds the profile holders and whose level scene is a small battle made
/// in code: the battle loop, the hero spawner with the shop's choice and the shipped battle interface.
/// </summary>
public sealed class BattleHudFixture : IDisposable
{
    public const string Level = "LevelVillage";

    /// <param name="level">Adds more objects to the level scene as it is built.</param>
    public BattleHudFixture(Action<UserAdvanced>? profile = null, Action<World>? level = null)
    {
        Game = new GameWorld();
        var world = Game.World;
        world.Scenes.Register("Lobby", w =>
        {
            new SceneObject(w, "UserInfo").AddComponent<UserInfo>();
            new SceneObject(w, "UserSettings").AddComponent<UserSettings>();
        });
        world.Scenes.Register(Level, w =>
        {
            new SceneObject(w, "CoreLoop").AddComponent<CoreLoopGame>();
            var hud = w.Content.LoadTemplate("BattleHud").Instantiate(w, null, null, null);
            // As the scene file sets it: the spawner's perk buttons are the interface's slots.
            var spawner = new SceneObject(w, "HeroSpawn");
            spawner.SetActive(false);
            var spawn = spawner.AddComponent<HeroSpawn>();
            foreach (var slot in new[] { "Slot1", "Slot2", "Slot3" })
                spawn.perkButtons.Add(hud.FindChild("SkillsPanel/" + slot + "/Perk")!.GetComponent<ButtonPerk>()!);
            spawner.SetActive(true);
            level?.Invoke(w);
        });
        Game.Boot();
        var user = Core.PlayerSave.GetUser();
        profile?.Invoke(user);
        ThisWave = new Wave { SceneName = "LevelVillage", NameWave = "village" };
        var pack = new WavesPack();
        pack.list.Add(ThisWave);
        var config = new GlobalWaveConfig();
        config.WavePacks.Add(pack);
        ((GameSceneManager)Core.SceneManager).wavesConfig = config;
        OpenLevel();
    }

    public GameWorld Game { get; }
    public HeadlessHost Host => Game.Host;
    public Wave ThisWave { get; }
    public CoreLoopGame Loop => CoreLoopGame.Instance!;
    public HeroController Hero => Instances.FindComponent<HeroController>()!;
    public string Scene => Game.World.Scenes.ActiveScene.Name;

    public T Find<T>(string path) where T : class => Find(path).GetComponent<T>()!;

    public SceneObject Find(string path) => Instances.FindByName("BattleHud")!.FindChild(path)
        ?? throw new InvalidOperationException($"no '{path}' in the battle interface");

    public PointUI Points => Find<PointUI>("TopBar/ScorePanel/Score");
    public MoneyUI Money => Find<MoneyUI>("TopBar/CoinsPanel/Coins");
    public UIButton PauseButton => Find<UIButton>("TopBar/PauseButton");
    public string Text(string path) => Find<UIText>(path).Text ?? "";

    /// <summary>From the lobby, opens the level's battle scene and runs its first frames.</summary>
    public void OpenLevel()
    {
        // What the lobby's hero shop leaves for the battle.
        UserSettings.Instance!.CurrentHero ??= HeroCatalogue.BuildCurrentHero(Game.World.Content.LoadAsset<HeroList>("HeroList"), Core.PlayerSave.GetUser(), 0);
        var before = Game.World.Scenes.ActiveScene;
        Core.SceneManager.LoadSceneAsync(SceneNames.Game);
        Assert.True(Host.RunUntil(() => Game.World.Scenes.ActiveScene != before && Scene == Level, 60));
        Host.Frame(2);
    }

    /// <summary>Scores a batch worth <paramref name="points"/> and waits until it is counted.</summary>
    public void Score(int points)
    {
        Points.AddPoints(points);
        Host.RunGameSeconds(0.1f);
    }

    public bool RunUntilScene(string name) => Host.RunUntil(() => Scene == name && !Game.World.Scenes.IsLoading, 120);

    public void KillHero() => Hero.ApplyAttack(100000, false, System.Numerics.Vector3.Zero);

    public void HitHero() => Hero.ApplyAttack(1, false, System.Numerics.Vector3.Zero);

    public void Dispose() => Game.Dispose();
}
