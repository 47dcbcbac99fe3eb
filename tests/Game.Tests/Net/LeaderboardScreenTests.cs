/*
 * Operates the leaderboard test scene through its buttons and compares what its labels show with
 * what a fake server answered. Open boots the scene against the server's address, Pump runs frames
 * until the exchange is over, and the tests then read the table rows or the info label. The last
 * test uses no server and only follows the way from the lobby to the screen and back.
 */
using System.Collections.Concurrent;
using Engine.Controls;
using Engine.UI;
using Game.Net;

namespace Game.Tests.Net;

public class LeaderboardScreenTests
{
    /// <summary>The test scene open, its client pointed at <paramref name="server"/>.</summary>
    private static (GameWorld World, UITest Screen) Open(FakeLeaderboard server)
    {
        var w = new GameWorld();
        // LaunchOptions is static, and both values are set before Boot opens the scene that
        // depends on them.
        LaunchOptions.LeaderboardUrl = server.Url;
        LaunchOptions.StartScene = "LeaderboardTest";
        w.Boot("LeaderboardTest");
        w.Host.Frame(2);
        // The caller owns the returned world and has to dispose it.
        return (w, Instances.FindComponent<UITest>()!);
    }

    private static bool Pump(GameWorld w, Func<bool> until)
    {
        var end = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < end)
        {
            // Tested before each frame, so a condition that already holds costs no frame. After
            // ten seconds the closing check still catches one met by the last frame; otherwise the
            // result is false.
            if (until()) return true;
            w.Host.Frame();
            Thread.Sleep(2);
        }
        return until();
    }

    private static string[] Rows(UITest screen) =>
        screen.content!.Object.Children.Select(r => r.GetComponentInChildren<UIText>()!.Text ?? "").ToArray();

    [Fact]
    public void TheTableShowsOnlyTheLatestAnswerNumberedAndAtMostCountTableRows()
    {
        var answers = new ConcurrentQueue<string>([
            """[{"NickName":"Ann","Score":30},{"NickName":"Bob Lee","Score":20},{"NickName":"Cy","Score":10}]""",
            """[{"NickName":"Dee","Score":5},null,{"NickName":null,"Score":4}]""",
            """[{"NickName":"Fay","Score":9},{"NickName":"Gus","Score":8}]""",
            "[]",
        ]);
        // Each fetch takes the next answer in turn; a fifth would get an empty body.
        using var server = new FakeLeaderboard((_, r) => FakeLeaderboard.Write(r, answers.TryDequeue(out var a) ? a : ""));
        var (w, screen) = Open(server);
        // Deconstructing the tuple cannot dispose anything, so this second variable ends the world
        // with the test.
        using var _ = w;
        Assert.Contains("!!! CHECK!", w.Host.LogLines);
        var server1 = screen.Server!;

        void Fetch(string[] expected)
        {
            w.Host.TapButton("UpdateTableButton");
            // Pump looks at the count before running a frame, so this relies on the request being
            // counted by the time TapButton returns.
            Assert.True(Pump(w, () => server1.InFlight == 0));
            w.Host.Frame();
            Assert.Equal(expected, Rows(screen));
        }

        Fetch(["1: Ann has score: 30", "2: Bob Lee has score: 20", "3: Cy has score: 10"]);
        Assert.Equal(new KeyValuePair<string, string>("GiveMeUsers", "50"), Assert.Single(server.Posts.First().Fields));
        // Each row sits below the one before it.
        var heights = screen.content!.Object.Children.Select(r => r.GetComponent<UiRect>()!.AnchoredPosition.Y).ToArray();
        // Y falls from row to row, so a smaller value is lower on the screen.
        Assert.True(heights[0] > heights[1] && heights[1] > heights[2]);
        // The null entry is skipped without using up a number, so the third entry becomes row 2.
        // Its null nickname prints as nothing, which leaves two spaces.
        Fetch(["1: Dee has score: 5", "2:  has score: 4"]);
        // The next answer holds two profiles, so the single row shows that the screen applies the
        // limit to what it receives.
        screen.countTable = 1;
        Fetch(["1: Fay has score: 9"]);
        // An empty array is still an answer and clears the rows of the previous one.
        Fetch([]);
        Assert.Equal(4, server.Posts.Count);
    }

    [Fact]
    public void SingleAnswersShowInTheInfoLabel()
    {
        using var server = new FakeLeaderboard((post, r) => FakeLeaderboard.Write(r, post.Fields[0] switch
        {
            { Key: "GiveMeUser", Value: "Ann" } => """{"NickName":"Ann","Score":40}""",
            { Key: "GiveMeUser" } => "no such player",
            { Key: "ChangeName" } => "\"Ann Lee\"",
            _ => "[]",
        }));
        var (w, screen) = Open(server);
        using var _ = w;
        var client = screen.Server!;

        string Press(string button, string nick = "", string newName = "")
        {
            screen.nickNameFI!.Text = nick;
            screen.newNameFI!.Text = newName;
            var before = server.Posts.Count;
            w.Host.TapButton(button);
            // Both conditions are needed: the new post proves that the tap sent something, and the
            // zero count that its answer was dealt with. The count alone is also zero before
            // sending.
            Assert.True(Pump(w, () => server.Posts.Count == before + 1 && client.InFlight == 0));
            w.Host.Frame();
            return screen.textUserInfo!.Text!;
        }

        Assert.Equal("user Ann has 40 pooints", Press("GetUserInfoButton", "Ann"));
        // "no such player" is not JSON, so the client raises its empty profile and the label shows
        // this message, trailing space included.
        Assert.Equal("такого юзера не существует ", Press("GetUserInfoButton", "Nobody"));
        Assert.Equal("Ann Lee", Press("ChangeNameButton", "Ann", "Ann Lee"));
        Assert.Equal("ChangeName=Ann Ann Lee", server.Posts.Last().Fields[0].Key + "=" + server.Posts.Last().Fields[0].Value);

        client.SetUserInfo(new UserAdvanced("Ann", 5, 0, 0, 0));
        // The server's default branch answers the score post with "[]", which is enough to raise
        // the event behind this text.
        Assert.True(Pump(w, () => screen.textUserInfo!.Text == "обновили, добавили юзера"));

        var posts = server.Posts.Count;
        w.Host.TapButton("AddUserButton");
        // Thirty frames give the button time to send something; the unchanged post count shows
        // that it does not.
        w.Host.Frame(30);
        Assert.Equal(posts, server.Posts.Count);
        Assert.Equal(0, client.InFlight);
    }

    [Fact]
    public void TheLobbysDeveloperKeyOpensTheScreenAndItsBackButtonReturns()
    {
        using var w = new GameWorld();
        w.Boot();
        w.Host.Key(Key.F9);
        // The scene change takes frames to complete, so the active scene's name is polled up to a
        // limit.
        Assert.True(w.Host.RunUntil(() => w.World.Scenes.ActiveScene.Name == "LeaderboardTest", 300));
        w.Host.Frame(2);
        Assert.NotNull(Instances.FindComponent<ConnectionServer>());
        w.Host.TapButton("BackButton");
        Assert.True(w.Host.RunUntil(() => w.World.Scenes.ActiveScene.Name == "Lobby", 300));
    }
}
