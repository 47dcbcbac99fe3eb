/*
 * Checks the two profile holders that a lobby creates and how long they last. UserInfo passes
 * changes to the saved profile and stays the same object when the lobby opens again. UserSettings
 * carries the chosen hero: its object dies with the lobby, but Instance still gives it to the
 * battle until a new lobby replaces it. The tests boot with their own small scenes and move
 * between them with Open.
 */
using Engine.Content;

namespace Game.Tests.Hud;

public class HolderTests
{
    /// <summary>A lobby holding the two holders, as the lobby scene does, in place of the content one.</summary>
    private static GameWorld BootWithHolders(string? dataDir = null)
    {
        var w = new GameWorld(dataDir: dataDir);
        // Registered before Boot, which opens the lobby and so creates the holders that the tests
        // use straight away.
        w.World.Scenes.Register("Lobby", world =>
        {
            new SceneObject(world, "UserInfo").AddComponent<UserInfo>();
            new SceneObject(world, "UserSettings").AddComponent<UserSettings>();
        });
        w.World.Scenes.Register("Battle", world => new SceneObject(world, "Ground"));
        w.Boot();
        return w;
    }

    private static void Open(GameWorld w, string scene)
    {
        w.World.Scenes.LoadAsync(scene);
        Assert.True(w.Host.RunUntil(() => w.World.Scenes.ActiveScene.Name == scene && !w.World.Scenes.IsLoading, 60));
    }

    [Fact]
    public void SetMoneyAddsTheChangeLogsItRaisesOnlyItsOwnEventAndSaves()
    {
        using var w = BootWithHolders();
        var user = Core.PlayerSave.GetUser();
        user.Money = 200;
        int setMoney = 0, moneyChange = 0;
        UserInfo.Instance!.OnSetMoney += () => setMoney++;
        user.OnMoneyChange += _ => moneyChange++;
        // Taken after boot, so that the check below counts the one save made by SetMoney.
        var saves = w.World.Log.Count("Saving players progress!");

        // The argument is a change, not a new total: 200 − 150 = 50. The profile's own
        // OnMoneyChange must stay silent.
        UserInfo.Instance.SetMoney(-150);

        Assert.Equal(50, user.Money);
        Assert.Equal(50, UserInfo.Instance.GetMoney());
        Assert.Equal(1, w.World.Log.Count("-150"));
        Assert.Equal(1, setMoney);
        Assert.Equal(0, moneyChange);
        Assert.Equal(saves + 1, w.World.Log.Count("Saving players progress!"));
        Assert.Contains("\"Money\":50", File.ReadAllText(w.RecordPath));
    }

    [Fact]
    public void NickNameAndScoreSettersStoreSaveAndLastIntoTheNextRun()
    {
        // Both runs share this folder, which is how the second finds the first one's record. The
        // random name keeps parallel or earlier runs apart.
        var dir = Path.Combine(Path.GetTempPath(), "holders-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var w = BootWithHolders(dir))
            {
                var info = UserInfo.Instance!;
                var nickChanges = 0;
                info.OnChangeNick += () => nickChanges++;
                // A name outside ASCII shows that the record keeps such letters through saving and
                // loading.
                info.SetNickName("Ёжик");
                Assert.Equal(1, nickChanges);
                Assert.Equal("Ёжик", info.GetNickName());
                info.SetScore(900);
                // No comparison: a lower score is stored as well.
                info.SetScore(300);
                Assert.Equal(300, info.GetScore());
                // One save for each of the three setter calls.
                Assert.Equal(3, w.World.Log.Count("Saving players progress!"));
            }
            using (BootWithHolders(dir))
            {
                Assert.Equal("Ёжик", UserInfo.Instance!.GetNickName());
                Assert.Equal(300, UserInfo.Instance.GetScore());
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void ASecondLobbyLeavesOneUserInfoAndQuittingSavesOnceAndSaysExitGame()
    {
        using var w = BootWithHolders();
        var first = UserInfo.Instance!;
        // Going away and back builds the lobby again, with a second UserInfo that has to give way
        // to the first.
        Open(w, "Battle");
        Open(w, "Lobby");
        Assert.Same(first, UserInfo.Instance);
        Assert.False(first.Object.IsDestroyed);
        // Inactive objects are included, so a duplicate that was merely switched off would be
        // found too.
        Assert.Single(Instances.FindComponents<UserInfo>(includeInactive: true));
        var saves = w.World.Log.Count("Saving players progress!");

        w.Host.Quit();

        Assert.Equal(saves + 1, w.World.Log.Count("Saving players progress!"));
        Assert.Equal(1, w.World.Log.Count("Exit game"));
        var lines = w.World.Log.Lines;
        // Being the last line, it shows that the save on quitting came first.
        Assert.Equal("Exit game", lines[^1]);
    }

    [Fact]
    public void TheChosenHeroOutlivesTheLobbyUntilANewLobbyMakesANewHolder()
    {
        using var w = BootWithHolders();
        var lobbyHolder = UserSettings.Instance!;
        Assert.Null(lobbyHolder.CurrentHero);
        var chosen = new CurrentHero(140, "Troll", Template.FromCode("TrollHero", _ => { }));
        lobbyHolder.CurrentHero = chosen;

        Open(w, "Battle");
        // The object is destroyed with its scene, yet Instance must still hand out the hero, or
        // the battle would lose the lobby's choice.
        Assert.True(lobbyHolder.Object.IsDestroyed);
        Assert.Same(chosen, UserSettings.Instance!.CurrentHero);
        Assert.Equal(140, UserSettings.Instance.CurrentHero!.HP);

        // The new lobby's holder takes over Instance and starts without a hero, so an old choice
        // does not carry on.
        Open(w, "Lobby");
        Assert.NotSame(lobbyHolder, UserSettings.Instance);
        Assert.Null(UserSettings.Instance!.CurrentHero);
    }
}
