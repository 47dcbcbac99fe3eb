/*
 * Checks that an open lobby dialog, nickname or settings, holds all input: taps do not reach
 * buttons behind it, lobby keys wait, and Escape cancels without saving. It also checks the
 * drawing order of the canvases. Each test opens the lobby from the same stored record and then
 * compares scene state, log counts and the saved text.
 */
using System.Numerics;
using Engine.Controls;
using Engine.Rendering;
using Engine.UI;

namespace Game.Tests.Lobby;

public class LobbyDialogTests
{
    /// <summary>
    /// The nickname is outside ASCII, so the tests also show that it is stored as typed and not as
    /// escape sequences.
    /// </summary>
    private const string Record =
        """{"LevelsComplited":3,"CurrentHeroId":0,"IsTutorComplited":true,"Heros":[{"Id":0,"Level":1,"IsBought":true}],"DataVersion":1,"NickName":"Ёжик","Score":0,"Money":50}""";

    [Fact]
    public void TheNicknameDialogOpensWithTheCurrentNameSoOkAloneKeepsIt()
    {
        using var lobby = new LobbyFixture(Record);
        lobby.TapButton("EditNick");

        Assert.Equal("Ёжик", lobby.Find<UIInputField>("LobbyCanvas/NicknamePanel/Card/Input").Text);
        lobby.TapButton("Confirm");
        Assert.Equal("Ёжик", UserInfo.Instance!.GetNickName());
        Assert.Contains("\"NickName\":\"Ёжик\"", lobby.Record);
    }

    [Theory]
    [InlineData("EditNick", "Settings/SettingsButton")]
    [InlineData("EditNick", "LobbyCanvas/MainPanel/PlayButton")]
    [InlineData("EditNick", "LobbyCanvas/Tabs/HeroesTab")]
    [InlineData("SettingsButton", "LobbyCanvas/TopBar/NickPanel/EditNick")]
    [InlineData("SettingsButton", "LobbyCanvas/MainPanel/PlayButton")]
    public void AnOpenDialogTakesEveryTapSoNothingBehindItCanBePressed(string opener, string behind)
    {
        using var lobby = new LobbyFixture(Record);
        var ui = lobby.Game.World.GetSystem<UiSystem>();
        var target = lobby.Find(behind);
        // The button's place is measured before the dialog opens. The later tap goes to that
        // window position, so whatever lies on top there receives it.
        Assert.True(ui.TryGetWindowRect(target, out var rect));
        lobby.TapButton(opener);
        Assert.True(ui.DialogOpen);

        lobby.Host.Tap(rect.Center);
        lobby.Host.Frame(5);

        var nick = lobby.Find("LobbyCanvas/NicknamePanel");
        var settings = lobby.Find("Settings/Panel");
        // Exclusive or: it fails both if the tap closed the dialog and if it opened the second one
        // behind it.
        Assert.True(nick.ActiveSelf ^ settings.ActiveSelf, "exactly one dialog stays open");
        Assert.False(lobby.Find("HeroShop").ActiveSelf);
        // A tap that got through to Play would have loaded this scene.
        Assert.Equal(0, lobby.Game.World.Log.Count("Scene 'LoadingScreen' loaded"));
    }

    [Fact]
    public void TheNicknameDialogDrawsAboveTheSettingsCanvas()
    {
        using var lobby = new LobbyFixture(Record);
        lobby.TapButton("EditNick");
        var list = new UiDrawList();
        lobby.Game.World.GetSystem<UiSystem>().BuildDrawList(list, lobby.Game.World.Input.ScreenSize);
        // Gives the position of a text in the draw list, or -1. Later entries are drawn on top.
        // The lower bound of 0 in the check makes a missing text fail too: without the nickname
        // title the upper bound would be -2.
        int IndexOf(string text)
        {
            for (var i = 0; i < list.Count; i++)
                if (list[i].Kind == UiDrawKind.Text && list[i].Text == text) return i;
            return -1;
        }
        Assert.InRange(IndexOf("SETTINGS"), 0, IndexOf("Your nickname") - 1);
    }

    [Fact]
    public void WhileTheNicknameDialogIsOpenTheLobbyKeysWaitAndEscapeCancels()
    {
        using var lobby = new LobbyFixture(Record);
        lobby.TapButton("EditNick");
        // The key is held for ten frames, so a reaction delayed by a few frames would show as
        // well.
        lobby.Game.World.Input.SetKey(Key.F9, true);
        lobby.Host.Frame(10);
        lobby.Game.World.Input.SetKey(Key.F9, false);
        Assert.Equal("Lobby", lobby.Game.World.Scenes.ActiveScene.Name);
        Assert.Equal(0, lobby.Game.World.Log.Count("Developer key: opening 'LeaderboardTest'"));

        // Counted just before Escape, so equality proves that cancelling wrote nothing.
        var saves = lobby.Saves;
        lobby.Game.World.Input.SetKey(Key.Escape, true);
        lobby.Host.Frame();
        lobby.Game.World.Input.SetKey(Key.Escape, false);
        lobby.Host.Frame();
        Assert.False(lobby.Find("LobbyCanvas/NicknamePanel").ActiveSelf);
        Assert.False(lobby.Game.World.GetSystem<UiSystem>().DialogOpen);
        Assert.Equal(saves, lobby.Saves);
    }
}
