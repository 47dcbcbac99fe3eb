/*
 * Drives the lobby's leaderboard tab the way a player would: a GameWorld boots over a prepared
 * data folder, buttons are tapped by name, and the assertions read the tab's own UI objects.
 * Answer acts as the server behind FakeLeaderboard, Lobby writes the profile and boots the world,
 * and Pump runs frames until a condition holds, since replies come over real HTTP while the tab
 * changes as frames run. The server address lives in the static LaunchOptions and is set between
 * building the world and Boot. One test skips the server and hands its rows straight to ShowTable.
 */
using Engine.Rendering;
using System.Net;
using Engine.UI;
using Game.Net;

namespace Game.Tests.Net;

public class LeaderboardTabTests
{
    /// <summary>A fake server's table: 60 players, the player's own "Me" at 7th place, and "Me"'s look-up with its rank.</summary>
    private static Task Answer(ReceivedPost post, HttpListenerResponse response)
    {
        // The name of the first posted field selects the request, so a post without fields would
        // throw here.
        var (field, value) = (post.Fields[0].Key, post.Fields[0].Value);
        if (field == "GiveMeUsers")
        {
            // Scores drop by 10 a place, so place 7 is worth 1000 - 70 = 930, the figure written
            // out for "Me" here, in the look-up below and in Lobby's profile. Change them together
            // or the list loses its order.
            var rows = Enumerable.Range(1, 60).Select(i => i == 7 ? """{"NickName":"Me","Score":930}""" : $$"""{"NickName":"P{{i}}","Score":{{1000 - i * 10}}}""");
            return FakeLeaderboard.Write(response, "[" + string.Join(",", rows) + "]");
        }
        if (field == "GiveMeUser" && value == "Me") return FakeLeaderboard.Write(response, """{"NickName":"Me","Score":930,"Rank":7}""");
        response.StatusCode = 404;
        return FakeLeaderboard.Write(response, "no such player");
    }

    private static GameWorld Lobby(string? url, string nick = "Me", long endlessBest = 0)
    {
        var w = new GameWorld(1, prepareData: d =>
        {
            File.WriteAllText(Path.Combine(d, "User Info"), ProfileJson.Write(new UserAdvanced(nick, 930, 0, 1, 0)));
            // With 0 no progress file is written, which gives the case of a player without an
            // endless best.
            if (endlessBest > 0)
                File.WriteAllText(Path.Combine(d, Game.Campaign.CampaignProgress.FileName), $$"""{"EndlessBest":{{endlessBest}},"EndlessBestWaves":3}""");
        });
        LaunchOptions.LeaderboardUrl = url;
        w.Boot();
        w.Host.Frame(2);
        return w;
    }

    /// <summary>
    /// Waits at most 500 frames with 5 ms of real time after each, about 2.5 seconds or more.
    /// Without the sleep the frames could run out before a reply arrives.
    /// </summary>
    private static bool Pump(GameWorld w, Func<bool> until)
    {
        for (var i = 0; i < 500; i++)
        {
            if (until()) return true;
            w.Host.Frame();
            Thread.Sleep(5);
        }
        // The last frame may have met the condition after the check at the top of the loop.
        return until();
    }

    /// <summary>
    /// Inactive children are left out, so rows the tab has hidden don't count as shown.
    /// </summary>
    private static List<SceneObject> Rows(LeaderboardTab tab) => tab.content!.Object.Children.Where(r => r.ActiveSelf).ToList();

    private static string TextOf(SceneObject o, int i) => o.GetComponentsInChildren<UIText>()[i].Text ?? "";

    [Fact]
    public void TheTabShowsTheTopFiftyWithThePlayersRowHighlightedAndTheirRank()
    {
        using var server = new FakeLeaderboard(Answer);
        using var w = Lobby(server.Url);
        var tab = Instances.FindComponent<LeaderboardTab>()!;
        Assert.False(tab.panel!.ActiveSelf);

        w.Host.TapButton("LeaderboardTab");
        Assert.True(tab.panel.ActiveSelf);
        // The list and the player's own rank are answered as separate posts, so both results are
        // awaited. The server sends 60 players and the tab must stop at 50.
        Assert.True(Pump(w, () => Rows(tab).Count == 50 && tab.ownRank!.Text!.StartsWith("YOU")));

        var rows = Rows(tab);
        Assert.Equal(("1.  P1", "990"), (TextOf(rows[0], 0), TextOf(rows[0], 1)));
        Assert.Equal(("7.  Me", "930"), (TextOf(rows[6], 0), TextOf(rows[6], 1)));
        Assert.Equal("50.  P50", TextOf(rows[49], 0));
        Assert.Equal(tab.ownRowColor, rows[6].GetComponent<UIImage>()!.Color);
        Assert.All(rows.Where((_, i) => i != 6), r => Assert.Equal(tab.rowColor, r.GetComponent<UIImage>()!.Color));
        Assert.Equal("YOU   #7   Me   endless best 930", tab.ownRank!.Text);
        Assert.Equal("", tab.status!.Text);
        // The second column starts at row 26.
        Assert.NotEqual(rows[0].GetComponent<UiRect>()!.AnchoredPosition.X, rows[25].GetComponent<UiRect>()!.AnchoredPosition.X);
    }

    /// <summary>The board ranks the endless best: off the board, the own line names the one kept here, not the campaign's 930.</summary>
    [Theory]
    [InlineData(4321L, "Your endless best 4321 is not on the board yet.")]
    [InlineData(0L, "The board ranks endless runs: play one to be ranked.")]
    public void AnUnrankedPlayerSeesTheirEndlessBest(long best, string line)
    {
        using var server = new FakeLeaderboard(Answer);
        using var w = Lobby(server.Url, nick: "Stranger", endlessBest: best);
        var tab = Instances.FindComponent<LeaderboardTab>()!;
        w.Host.TapButton("LeaderboardTab");
        // The message argument is evaluated after Pump returns, so a failure shows the text the
        // line ended with.
        Assert.True(Pump(w, () => Rows(tab).Count == 50 && tab.ownRank!.Text == line), tab.ownRank!.Text);
    }

    [Fact]
    public void ALongNicknameKeepsItsRowsFontAndStaysInsideTheRow()
    {
        using var w = Lobby(null);
        var tab = Instances.FindComponent<LeaderboardTab>()!;
        w.Host.TapButton("LeaderboardTab");
        tab.ShowTable([new UserAdvanced("Ann", 7, 0, 1, 0), new UserAdvanced(new string('W', 120), 12345, 0, 1, 0)]);
        w.Host.Frame();

        var list = new UiDrawList();
        w.World.GetSystem<UiSystem>().BuildDrawList(list, w.World.Input.ScreenSize);
        // The draw list holds the text as it will be drawn, which is where the shortened name can
        // be seen; the rank prefixes pick out the two rows.
        var names = Enumerable.Range(0, list.Count).Select(i => list[i])
            .Where(c => c.Kind == UiDrawKind.Text && (c.Text!.StartsWith("1.  ") || c.Text.StartsWith("2.  "))).ToList();

        Assert.Equal(2, names.Count);
        Assert.Equal(names[0].FontSize, names[1].FontSize);
        var measure = w.World.GetSystem<UiSystem>().TextMeasure;
        Assert.True(measure.Measure(names[1].Text!, names[1].FontSize).X <= names[1].Rect.Z, "the long name stays inside its row");
        Assert.StartsWith("2.  WWW", names[1].Text);
        Assert.Contains("…", names[1].Text);
    }

    [Fact]
    public void AServerThatIsDownGivesOneClearLineAndRefreshTriesAgain()
    {
        var port = FakeLeaderboard.FreePort();
        using var w = Lobby($"http://127.0.0.1:{port}/connection/");
        var tab = Instances.FindComponent<LeaderboardTab>()!;
        w.Host.TapButton("LeaderboardTab");
        Assert.True(Pump(w, () => tab.status!.Text!.Contains("can't be reached")));
        Assert.Equal("The leaderboard server can't be reached. Tap REFRESH to try again.", tab.status!.Text);
        Assert.Empty(Rows(tab));

        // Emptied first, so the second wait can succeed only if REFRESH writes the message again.
        tab.status.Text = "";
        w.Host.TapButton("Refresh");
        Assert.True(Pump(w, () => tab.status.Text!.Contains("can't be reached")));
    }

    [Fact]
    public void WithOnlinePlayOffNothingIsAskedAndTheTabSaysSo()
    {
        using var server = new FakeLeaderboard(Answer);
        using var w = Lobby(server.Url);
        var tab = Instances.FindComponent<LeaderboardTab>()!;
        w.Host.TapButton("LeaderboardTab");
        Assert.True(Pump(w, () => Rows(tab).Count == 50));
        var asked = server.Posts.Count;

        w.Host.TapButton("Online");
        w.Host.Frame(5);
        Assert.False(OnlinePlay.IsOn(w.World));
        Assert.Equal("ONLINE: OFF", tab.onlineLabel!.Text);
        Assert.Equal("Online play is off.", tab.status!.Text);
        Assert.Empty(Rows(tab));
        w.Host.TapButton("Refresh");
        // Gives a wrongly sent request real time to reach the server before the posts are counted.
        Thread.Sleep(100);
        w.Host.Frame(5);
        Assert.Equal(asked, server.Posts.Count);
        // Kept in the preferences, so the next run is offline too.
        Assert.Equal("0", w.World.KeyValues.GetString(OnlinePlay.Key));
    }
}
