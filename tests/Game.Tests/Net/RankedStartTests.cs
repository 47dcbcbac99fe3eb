/*
 * Taps the ENDLESS button against a fake server that refuses the ticket and follows what the
 * player gets. Pump runs frames until the button's line no longer says it is asking; then the
 * request, the message and the start of an unranked endless battle are checked in that order.
 */
using Game.Endless;
using Game.Net;

namespace Game.Tests.Net;

/// <summary>The lobby's ENDLESS button when the server refuses the ticket: the player is told why and plays practice.</summary>
public class RankedStartTests
{
    // A fresh profile's nickname, which another player may already own on the server.
    private const string Record = """{"LevelsComplited":5,"CurrentHeroId":0,"IsTutorComplited":true,"Heros":[{"Id":0,"Level":3,"IsBought":true}],"DataVersion":1,"NickName":"Player","Score":0,"Money":0}""";

    [Theory]
    [InlineData(403, true)]
    [InlineData(400, false)]
    public void ARefusedTicketIsToldBeforeTheRunAndTheRunIsPractice(int status, bool nameTaken)
    {
        using var server = new FakeLeaderboard((_, r) =>
        {
            r.StatusCode = status;
            return FakeLeaderboard.Write(r, "the name 'Player' is taken");
        });
        using var lobby = new Game.Tests.Lobby.LobbyFixture(Record);
        // The address must point at the fake server before the tap that asks for the ticket.
        LaunchOptions.LeaderboardUrl = server.Url;
        var button = lobby.Find<EndlessButton>("LevelsCanvas/LevelMap/EndlessButton");
        const string best = "LevelsCanvas/LevelMap/EndlessButton/Best";
        lobby.TapButton("LevelsTab");
        lobby.TapButton("EndlessButton");
        Assert.True(Pump(lobby, () => !lobby.Text(best).StartsWith("Asking", StringComparison.Ordinal)));

        var post = Assert.Single(server.Posts);
        Assert.Equal(new KeyValuePair<string, string>(ConnectionServer.requestStartRun, "endless Player"), post.Fields[0]);
        var taken = button.nameTakenText?.Replace("{0}", "Player", StringComparison.Ordinal);
        Assert.Contains("'Player'", taken);
        // Both cases get the same answer body, so the status alone picks the message: 403 names
        // the taken nickname, 400 gives the general refusal.
        Assert.Equal(nameTaken ? taken : "The leaderboard server refused the run: this run is practice, not ranked", lobby.Text(best));
        // The message is up while no run is active yet; the battle follows within the next 1800
        // frames.
        Assert.False(EndlessRun.Active);
        Assert.True(lobby.Host.RunUntil(() => Instances.FindComponent<EndlessRunner>() is { Wave: > 0 }, 60 * 30));
        Assert.True(EndlessRun.Active);
        Assert.Null(RankedRun.Current);
    }

    private static bool Pump(Game.Tests.Lobby.LobbyFixture lobby, Func<bool> until)
    {
        // The answer comes over a real socket on other threads, so each frame also sleeps: 2000
        // rounds of 2 ms allow some four seconds.
        for (var i = 0; i < 2000; i++)
        {
            if (until()) return true;
            lobby.Host.Frame();
            Thread.Sleep(2);
        }
        return until();
    }
}
