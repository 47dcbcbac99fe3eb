/*
 * Covers the lobby screen outside the shop: the top bar labels, the nickname panel, the tabs with
 * their camera glide, the offers, the progress bar, the Play button and the layout at several
 * window sizes. Most tests open LobbyFixture with a stored profile and act through taps; the
 * camera's step arithmetic is tested in a bare world with a fixed clock. Reloading the lobby
 * matters here because the user objects outlive the scene, so its labels must stop listening when
 * it closes.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Game.Tests.Lobby;

public class LobbyScreenTests
{
    private const string TopBar = "LobbyCanvas/TopBar/";

    /// <summary>
    /// The flag is written out by hand because C# formats a bool as True, which is not valid JSON.
    /// </summary>
    private static string Profile(bool tutorDone, int levels, string nick = "Игрок") =>
        $$"""{"LevelsComplited":{{levels}},"CurrentHeroId":0,"IsTutorComplited":{{(tutorDone ? "true" : "false")}},"Heros":[{"Id":0,"Level":1,"IsBought":true}],"DataVersion":1,"NickName":"{{nick}}","Score":420,"Money":77}""";

    /// <summary>
    /// The second case has three completed levels, yet the label stays hidden: the tutorial flag
    /// decides and not the count.
    /// </summary>
    [Theory]
    [InlineData(false, 0, false, "")]
    [InlineData(false, 3, false, "")]
    [InlineData(true, 1, true, "Next level: 1")]
    public void TheLobbyShowsCoinsBestScoreNicknameAndTheNextLevelOnlyAfterTheTutorial(bool tutorDone, int levels, bool shown, string text)
    {
        using var lobby = new LobbyFixture(Profile(tutorDone, levels));

        Assert.Equal("77", lobby.Text(TopBar + "CoinsPanel/Coins"));
        Assert.Equal("420", lobby.Text(TopBar + "ScorePanel/Score"));
        Assert.Equal("Игрок", lobby.Text(TopBar + "NickPanel/NickName"));
        var next = lobby.Find("LobbyCanvas/MainPanel/NextLevel");
        Assert.Equal(shown, next.ActiveSelf);
        if (shown) Assert.Equal(text, next.GetComponent<UIText>()!.Text);
    }

    [Fact]
    public void TheNicknamePanelStoresTheTypedNameAndCancelChangesNothing()
    {
        using var lobby = new LobbyFixture(Profile(true, 1));
        var panel = lobby.Find("LobbyCanvas/NicknamePanel");
        Assert.False(panel.ActiveSelf);

        lobby.TapButton("EditNick");
        Assert.True(panel.ActiveSelf);
        var field = lobby.Find<UIInputField>("LobbyCanvas/NicknamePanel/Card/Input");
        // The panel opens with the current name filled in, so the field is emptied before typing.
        field.Text = "";
        lobby.Tap(field);
        lobby.Host.TypeText("X");
        // This one count serves both halves: cancelling must leave it alone, and the later
        // confirmation must raise it by exactly one.
        var saves = lobby.Saves;
        lobby.TapButton("Cancel");
        Assert.False(panel.ActiveSelf);
        Assert.Equal("Игрок", lobby.Text(TopBar + "NickPanel/NickName"));
        Assert.Equal(saves, lobby.Saves);

        lobby.TapButton("EditNick");
        var input = lobby.Find<UIInputField>("LobbyCanvas/NicknamePanel/Card/Input");
        input.Text = "";
        lobby.Tap(input);
        lobby.Host.TypeText("Ёжик");
        lobby.TapButton("Confirm");

        Assert.False(panel.ActiveSelf);
        Assert.Equal("Ёжик", lobby.Text(TopBar + "NickPanel/NickName"));
        Assert.Equal(saves + 1, lobby.Saves);
        Assert.Contains("\"NickName\":\"Ёжик\"", lobby.Record);
    }

    [Fact]
    public void TabsSwapPanelsAndTheCameraGlidesToTheTabsPoint()
    {
        using var lobby = new LobbyFixture();
        var camera = Instances.FindComponent<CameraView>()!.Transform;
        var main = lobby.Find("CameraPoints/Main").Transform.Position;
        var heroes = lobby.Find("CameraPoints/Heroes").Transform.Position;
        Assert.Equal(main, camera.Position);
        Assert.True(lobby.Find("LobbyCanvas/MainPanel").ActiveSelf);
        Assert.False(lobby.Find("HeroShop").ActiveSelf);
        // The button of the open tab is locked, which also marks it as the current one.
        Assert.False(lobby.Find<UIButton>("LobbyCanvas/Tabs/MainTab").Interactable);

        lobby.OpenShop();

        Assert.False(lobby.Find("LobbyCanvas/MainPanel").ActiveSelf);
        Assert.True(lobby.Find("HeroShop").ActiveSelf);
        Assert.True(lobby.Find<UIButton>("LobbyCanvas/Tabs/MainTab").Interactable);
        Assert.False(lobby.Find<UIButton>("LobbyCanvas/Tabs/HeroesTab").Interactable);
        // Opening the tab ran only a couple of frames, so the camera must still be on its way.
        Assert.NotEqual(heroes, camera.Position);
        // The glide takes distance divided by speed; the extra 0.1 seconds covers the rounding to
        // whole steps.
        lobby.Host.RunGameSeconds(Vector3.Distance(main, heroes) / Instances.FindComponent<CameraMovement>()!.speed + 0.1f);
        Assert.Equal(heroes, camera.Position);
    }

    [Fact]
    public void OpeningTheLobbyAgainListensOnceAndTheNewLabelsFollow()
    {
        using var lobby = new LobbyFixture(Profile(true, 1));
        Core.SceneManager.LoadSceneAsync(SceneNames.Lobby);
        Assert.True(lobby.Host.RunUntil(() => lobby.Game.World.Log.Count("Scene 'Lobby' loaded") == 2, 120));
        lobby.Host.Frame(2);

        // The user object survives the reload. A second handler here would mean that the closed
        // lobby's labels are still subscribed and would be updated after their scene has gone.
        Assert.Single(lobby.User.OnMoneyChange!.GetInvocationList());
        Assert.Single(UserInfo.Instance!.OnChangeNick!.GetInvocationList());
        lobby.User.AddMoney(3);
        UserInfo.Instance.SetNickName("Ёж");
        // 77 stored coins plus 3 make 80.
        Assert.Equal(("80", "Ёж"), (lobby.Text(TopBar + "CoinsPanel/Coins"), lobby.Text(TopBar + "NickPanel/NickName")));
        Assert.DoesNotContain(lobby.Game.World.Log.Lines, l => l.StartsWith("Exception"));
    }

    [Fact]
    public void TheCameraMovesSpeedTimesTheStepEachPhysicsStepAndTurnsFromWhereItIs()
    {
        using var w = new GameWorld();
        // Frame time and physics step are equal, so each frame runs one step and positions can be
        // counted in frames.
        w.World.Clock.FixedDeltaTime = 0.02f;
        w.Host.FrameTime = 0.02f;
        var mover = new SceneObject("Camera").AddComponent<CameraMovement>();
        w.Host.Frame();

        mover.Move(new Vector3(1, 0, 0));
        // Move takes the first step itself, before any frame runs. A step of 0.1 in 0.02 seconds
        // means a speed of 5, and three more frames bring the camera to 0.4.
        Assert.Equal(0.1f, mover.Transform.Position.X, 5);
        w.Host.Frame(3);
        Assert.Equal(0.4f, mover.Transform.Position.X, 4);

        // A new target replaces the glide in progress from the current spot.
        var turnAt = mover.Transform.Position;
        // The target has the X already reached, so the new glide runs along Z alone.
        var target = new Vector3(0.4f, 0, 1.005f);
        mover.Move(target);
        Assert.Equal(turnAt.X, mover.Transform.Position.X, 4);
        Assert.Equal(0.1f, mover.Transform.Position.Z, 4);
        // One step inside Move and nine frames give Z = 1.0. The remaining 0.005 is under the 0.01
        // limit, so the next frame snaps to 1.005.
        w.Host.Frame(9);
        Assert.Equal(0.1f * 10, mover.Transform.Position.Z, 4);
        w.Host.Frame();
        // Within 0.01 of the target it lands exactly on it.
        Assert.Equal(target, mover.Transform.Position);
    }

    [Fact]
    public void TheNoAdvertsOfferSwitchesItsLabelOnceAndLocks()
    {
        using var lobby = new LobbyFixture();
        var title = lobby.Find<UIText>("LobbyCanvas/MainPanel/Offers/NoAds/Title");
        var price = lobby.Find<UIText>("LobbyCanvas/MainPanel/Offers/NoAds/Price");
        // IsAd is static and so outlives a single lobby; this also checks that it is true when a
        // new game opens.
        Assert.Equal(("NO ADS!", "2.99", true), (title.Text, price.Text, AdChangeStateButton.IsAd));

        lobby.TapButton("NoAds");

        Assert.Equal("реклама отключена", title.Text);
        Assert.False(price.Enabled);
        Assert.False(AdChangeStateButton.IsAd);
        Assert.False(lobby.Find<UIButton>("LobbyCanvas/MainPanel/Offers/NoAds").Interactable);
    }

    [Fact]
    public void TheProgressBarStartsOnAStepAndEachClickAddsOneUpToFull()
    {
        using var lobby = new LobbyFixture();
        var bar = lobby.Find<UISegmentedBar>("LobbyCanvas/MainPanel/Progress/Bar");
        var progress = bar.Object.GetComponent<AddProgress>()!;
        // The bar has nine segments while the value runs to ten tenths, so a full value of 1 still
        // shows 9.
        Assert.Equal(9, bar.SegmentCount);
        var start = progress.Value * 10;
        // The start is drawn at random in tenths from 0 to 5, so the checks below are relative to
        // it.
        Assert.InRange(start, 0f, 5f);
        Assert.Equal(MathF.Round(start), start, 4);
        Assert.Equal((int)MathF.Round(start), bar.Value);

        lobby.TapButton("Add");
        Assert.Equal(start / 10 + 0.1f, progress.Value, 4);
        Assert.Equal((int)MathF.Round(start) + 1, bar.Value);

        // 0.95 plus 0.1 would be 1.05; the click must stop at 1.
        progress.Value = 0.95f;
        progress.Click();
        Assert.Equal(1f, progress.Value);
        Assert.Equal(9, bar.Value);
    }

    [Fact]
    public void ASecondTapOnStartWhileTheLoadRunsOpensTheLoadingScreenOnce()
    {
        using var lobby = new LobbyFixture();
        // These taps go straight to the host, without the two extra frames of the fixture's
        // helper, so the second one comes while the load is still running.
        lobby.Host.TapButton("PlayButton");
        lobby.Host.TapButton("PlayButton");

        Assert.True(lobby.Host.RunUntil(() => lobby.Game.World.Scenes.ActiveScene.Name == "LevelVillage", 600));
        // The extra frames give a wrongly queued second load time to appear in the log.
        lobby.Host.Frame(30);
        Assert.Equal(1, lobby.Game.World.Log.Count("Scene 'LoadingScreen' loaded"));
        Assert.Equal("LevelVillage", lobby.Game.World.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// The sizes range from 4:3 to ultra-wide, since a layout can fit one shape of window and
    /// overflow or overlap in another.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(1024, 768)]
    [InlineData(800, 600)]
    public void EveryButtonOfBothTabsLiesInsideTheWindowAndTakesATapAtItsCentre(int width, int height)
    {
        using var lobby = new LobbyFixture();
        lobby.Game.World.Input.ScreenSize = new Vector2(width, height);
        // A frame must pass before the layout follows the new window size.
        lobby.Host.Frame();
        AssertButtonsUsable(lobby, width, height);
        lobby.OpenShop();
        AssertButtonsUsable(lobby, width, height);
    }

    /// <summary>
    /// Takes the buttons active at the moment, hence one call per tab. Every one must lie within
    /// the window, be the element that receives a tap at its own centre, and not overlap another
    /// button.
    /// </summary>
    private static void AssertButtonsUsable(LobbyFixture lobby, int width, int height)
    {
        var ui = lobby.Game.World.GetSystem<UiSystem>();
        var buttons = Instances.FindComponents<UIButton>().Where(b => b.IsActiveAndEnabled).ToList();
        Assert.NotEmpty(buttons);
        foreach (var button in buttons)
        {
            Assert.True(ui.TryGetWindowRect(button.Object, out var rect), button.Object.Path);
            Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.X + rect.Width <= width && rect.Y + rect.Height <= height,
                $"{button.Object.Path} at {rect} leaves the {width}x{height} window");
            ui.ElementAt(rect.Center, out var handler);
            Assert.True(ReferenceEquals(handler, button), $"{button.Object.Path} is covered at its centre in {width}x{height}");
            foreach (var other in buttons)
            {
                // A button placed within another one overlaps it by design, so such pairs are
                // skipped in either direction.
                if (other == button || IsInside(other.Object, button.Object) || IsInside(button.Object, other.Object)) continue;
                // The result can be ignored here, because the outer loop asserts it for every
                // button in turn.
                ui.TryGetWindowRect(other.Object, out var o);
                // The comparisons are strict, so buttons that merely share an edge do not count:
                // spans 0 to 100 and 100 to 200 are apart.
                var overlap = rect.X < o.X + o.Width && o.X < rect.X + rect.Width && rect.Y < o.Y + o.Height && o.Y < rect.Y + rect.Height;
                Assert.False(overlap, $"{button.Object.Path} overlaps {other.Object.Path} in {width}x{height}");
            }
        }
    }

    /// <summary>
    /// Climbs from the parent upwards, so an object does not count as inside itself, and a root is
    /// inside nothing.
    /// </summary>
    private static bool IsInside(SceneObject inner, SceneObject outer)
    {
        for (var o = inner.Parent; o != null; o = o.Parent)
            if (o == outer) return true;
        return false;
    }
}
