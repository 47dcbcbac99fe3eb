/*
 * Follows scores from the game to a local fake leaderboard server: which runs are sent, what a
 * post carries, and what stays on disk when sending fails. Tests run a whole GameWorld or a
 * LeaderboardClientWorld, point LaunchOptions.LeaderboardUrl or the client at the server, and read
 * its recorded posts. Since HTTP answers arrive on other threads, Pump alternates frames with
 * short sleeps until a condition holds. Tests that expect silence run extra frames and then check
 * that neither a post nor a waiting entry exists. Player tokens are covered too: how they are
 * stored, moved by a rename and kept off plain HTTP.
 */
using System.Net;
using Game.Net;

namespace Game.Tests.Net;

public class ScoreSubmitterTests
{
    /// <summary>
    /// Runs up to 1000 frames with 2 ms of sleep each, so about two seconds at the least. The
    /// condition is checked once more at the end, so one met by the last frame still counts.
    /// </summary>
    private static bool Pump(GameWorld w, Func<bool> until, int frames = 1000)
    {
        for (var i = 0; i < frames; i++)
        {
            if (until()) return true;
            w.Host.Frame();
            Thread.Sleep(2);
        }
        return until();
    }

    private static string Queue(GameWorld w) => Path.Combine(w.DataDir, ScoreSubmitter.QueueFolder);

    [Fact]
    public void AScoreTheServerCannotTakeWaitsInTheDataFolderAndGoesWhenItAnswers()
    {
        // The server's callback captures this variable, so setting it later changes the answers of
        // the server already running.
        var status = 503;
        using var server = new FakeLeaderboard((_, r) =>
        {
            r.StatusCode = status;
            // The token comes in a header of the accepting answer only, so the first world cannot
            // have learned one.
            if (status == 200) r.AddHeader("X-Player-Token", "secret-token-1");
            return FakeLeaderboard.Write(r, status == 200 ? """[{"NickName":"Me","Score":77}]""" : "down");
        });
        var data = Path.Combine(Path.GetTempPath(), "submitter-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Two worlds on one data folder act as two launches of the game: the queued score can
            // reach the second only through files.
            using (var w = new GameWorld(1, data))
            {
                LaunchOptions.LeaderboardUrl = server.Url;
                LaunchOptions.RecordBattles = false;
                w.Boot();
                Core.PlayerSave.GetUser().NickName = "Me";
                Core.PlayerSave.SaveUser();
                ScoreSubmitter.Instance!.Queue(77, null);
                Assert.True(Pump(w, () => !server.Posts.IsEmpty));
                Assert.Equal(1, ScoreSubmitter.Instance.Waiting);
                Assert.True(server.Posts.TryDequeue(out var post));
                // With no recording and no token known yet, the score is the post's only field.
                Assert.Contains("\"NickName\":\"Me\",\"Score\":77", Assert.Single(post.Fields).Value);
            }
            // A later run finds it waiting and sends it once the server answers.
            status = 200;
            using (var w = new GameWorld(1, data))
            {
                LaunchOptions.LeaderboardUrl = server.Url;
                w.Boot();
                Assert.True(Pump(w, () => ScoreSubmitter.Instance!.Waiting == 0));
                // The token was issued to "Me" and is found under "me": the lookup ignores case.
                Assert.Equal("secret-token-1", LeaderboardTokens.Of(w.World).Get("me"));
            }
            // Once a score is accepted, its entry must be gone from the queue folder, or the next
            // launch would send it again.
            Assert.Empty(Directory.GetFiles(Path.Combine(data, ScoreSubmitter.QueueFolder)));
            // The token sits beside the record, never in it.
            Assert.DoesNotContain("secret-token-1", File.ReadAllText(Path.Combine(data, "User Info")));
            Assert.Contains("secret-token-1", File.ReadAllText(Path.Combine(data, LeaderboardTokens.FileName)));
        }
        finally
        {
            // A folder that cannot be deleted is left behind rather than covering up the test's
            // own result.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void AScoreThatCannotBeQueuedLeavesNoUnfinishedFileAndOldOnesGoAtStart()
    {
        var data = Path.Combine(Path.GetTempPath(), "submitter-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            var queue = Path.Combine(data, ScoreSubmitter.QueueFolder);
            // A crash mid-write left a piece behind; a folder where the entry should go makes this run's write fail.
            Directory.CreateDirectory(Path.Combine(queue, "000000001.json"));
            File.WriteAllBytes(Path.Combine(queue, "000000007.replay.tmp"), new byte[8192]);
            using var w = new GameWorld(1, data);
            LaunchOptions.LeaderboardUrl = "http://127.0.0.1:9/connection/";
            LaunchOptions.RecordBattles = false;
            w.Boot();
            w.Host.Frame(2);
            ScoreSubmitter.Instance!.Queue(77, null);

            // Covers both the piece left from before and whatever this run's failed write had
            // begun.
            Assert.Empty(Directory.GetFiles(queue, "*.tmp"));
            // The score that could not be written is not counted as waiting, and neither is the
            // folder that blocks its name.
            Assert.Equal(0, ScoreSubmitter.Instance.Waiting);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// A ranked run fights with its ticket's loadout (not the profile's hero), starts its random numbers from the
    /// ticket's seed, and goes with its recording, which carries the ticket, and the token; the score claimed is the
    /// one its recording reached.
    /// </summary>
    [Fact]
    public void ARankedRunGoesWithItsTicketsRecordingAndTheToken()
    {
        using var server = new FakeLeaderboard((_, r) => FakeLeaderboard.Write(r, "[{}]"));
        using var w = RecordedBattles.EndlessWorld(11);
        LaunchOptions.LeaderboardUrl = server.Url;
        LeaderboardTokens.Of(w.World).Set("P", "my-token");
        // The ticket's seed 77 differs from the 11 the world was made with, so a 77 in the
        // recording shows that the ticket's seed was used.
        var ticket = new RunTicket("ticket-1", RunTicket.Daily, "2027-01-03", 77, "Troll", 1, "LevelVillage", 0, long.MaxValue);
        string? line = null;
        // The ticket is set before the battle begins, so the run counts as ranked from its first
        // frame.
        RankedRun.Begin(ticket);
        // Keeps the first badge text seen while the label is visible; frames with no badge or a
        // hidden one leave the line null.
        var replay = RecordedBattles.PlayEndless(w, asPlayer: true, eachFrame: () =>
            line ??= w.World.FindComponent<PracticeBadge>()?.label is { Object.ActiveInHierarchy: true } label ? label.Text : null);
        Assert.Equal("RANKED DAILY · Troll level 1", line);
        // The bot taps AGAIN, which asks for the next run's ticket from the lobby: the run's own submit is the AddScore.
        Assert.True(Pump(w, () => server.Posts.Any(p => p.Fields[0].Key == "AddScore")));
        var post = server.Posts.First(p => p.Fields[0].Key == "AddScore");

        var fields = post.Fields.ToDictionary(f => f.Key, f => f.Value);
        // Compares the keys as a list, so their order in the post matters as well as their
        // presence.
        Assert.Equal(["AddScore", "Token", "Replay"], post.Fields.Select(f => f.Key));
        Assert.Equal("my-token", fields["Token"]);
        // The recording travels as Base64 text and must decode to exactly the bytes the battle
        // produced.
        Assert.Equal(replay, Convert.FromBase64String(fields["Replay"]));
        var header = Engine.Replay.ReplayFile.Read(replay).Header;
        Assert.Equal("ticket-1", header.Property(ReplayKeys.Ticket));
        // No draws and the state of a fresh generator seeded with 77 mean the recording starts
        // before the battle has used any random number.
        Assert.Equal((77, 0L, new Engine.Platform.SeededRandom(77).State), (header.Seed, header.RandomDraws, header.RandomState));
        Assert.True(ReplayKeys.TryReadHero(header.Property(ReplayKeys.Hero)!, out _, out var level, out _, out var hero));
        Assert.Equal(("Troll", 1), (hero, level));
        var claimed = ProfileJson.Read(fields["AddScore"])!;
        Assert.True(claimed.Score > 0);
        // The claimed score is compared with the one worked out from the recording, not with a
        // fixed number.
        Assert.Equal(claimed.Score, RecordedBattles.RecordedScore(replay));
        Assert.Equal("P", claimed.NickName);
        Assert.True(Pump(w, () => ScoreSubmitter.Instance!.Waiting == 0));
        // Checked after the queue has emptied, so a second send of the same score would show up
        // here.
        Assert.Single(server.Posts, p => p.Fields[0].Key == "AddScore");
    }

    /// <summary>A run the game plays itself, or one a debug option changes, is practice: it says so on screen and sends nothing.</summary>
    [Theory]
    [InlineData(false, "the game plays itself (--autoplay)")]
    [InlineData(true, "the debug option --debug-kill is on")]
    public void APracticeRunSaysSoAndSendsNothing(bool debugKill, string reason)
    {
        using var server = new FakeLeaderboard((_, r) => FakeLeaderboard.Write(r, "[{}]"));
        using var w = RecordedBattles.EndlessWorld(11);
        LaunchOptions.LeaderboardUrl = server.Url;
        LaunchOptions.DebugKill = debugKill;
        var shown = false;
        // The badge need only appear in some frame: once true, the flag stays true after the
        // battle's objects are gone. Passing debugKill as asPlayer makes the two cases differ in
        // their reason: either the game plays itself or the debug option is on.
        RecordedBattles.PlayEndless(w, asPlayer: debugKill, eachFrame: () =>
            shown |= w.World.FindComponent<PracticeBadge>()?.label is { Object.ActiveInHierarchy: true, Text: "PRACTICE — not ranked" });
        Assert.True(shown, "the battle never said it was practice");
        // A practice run still counts for the player's own best on this machine; only the sending
        // is held back.
        Assert.True(Game.Campaign.CampaignProgress.Current.EndlessBest > 0);
        // An unwanted post would need time to go out, so 120 frames pass before its absence is
        // checked.
        w.Host.Frame(120);
        Assert.True(server.Posts.IsEmpty);
        Assert.Equal(0, ScoreSubmitter.Instance!.Waiting);
        Assert.Contains(w.Host.LogLines, l => l.Contains("is not sent: " + reason));
    }

    [Fact]
    public void AnEndlessRunBelowTheBestSendsNothing()
    {
        using var server = new FakeLeaderboard((_, r) => FakeLeaderboard.Write(r, "[{}]"));
        // The record and the campaign progress are written before the game starts, so it loads a
        // best of 99999999, far above what this run is expected to reach.
        using var w = new GameWorld(11, prepareData: d =>
        {
            File.WriteAllText(Path.Combine(d, "User Info"), RecordedBattles.EndlessRecord);
            File.WriteAllText(Path.Combine(d, Game.Campaign.CampaignProgress.FileName), """{"Stars":{},"EndlessBest":99999999,"EndlessBestWaves":400}""");
        });
        LaunchOptions.LeaderboardUrl = server.Url;
        RecordedBattles.PlayEndless(w);
        // The run did score, so the silence below comes from the comparison with the best and not
        // from an empty battle.
        Assert.True(RecordedBattles.RecordedScore(File.ReadAllBytes(BattleRecorder.Instance!.LastFile!)) > 0);
        w.Host.Frame(120);
        Assert.Equal(99999999L, Game.Campaign.CampaignProgress.Current.EndlessBest);
        Assert.True(server.Posts.IsEmpty);
        Assert.Equal(0, ScoreSubmitter.Instance!.Waiting);
    }

    /// <summary>The leaderboard ranks the endless best: a campaign battle that beats the campaign best stores it and sends nothing.</summary>
    [Fact]
    public void ACampaignWinWithANewBestSendsNothing()
    {
        using var server = new FakeLeaderboard((_, r) => FakeLeaderboard.Write(r, "[{}]"));
        using var w = new GameWorld(5);
        LaunchOptions.LeaderboardUrl = server.Url;
        LaunchOptions.Autoplay = true;
        LaunchOptions.RecordBattles = true;
        LaunchOptions.StartScene = "LevelVillage";
        w.Boot("LevelVillage");
        // A recorded file marks the end of the battle; the wait gives up after 21600 frames.
        Assert.True(w.Host.RunUntil(() => BattleRecorder.Instance?.LastFile != null, 60 * 60 * 6), "the battle never ended");
        Assert.Contains(w.Host.LogLines, l => l.Contains("Replay: ") && l.Contains("won"));
        // The win and the stored score are confirmed first, otherwise the lack of posts would say
        // nothing about a new best.
        Assert.True(Core.PlayerSave.GetUser().Score > 0, "the campaign best was not stored");
        w.Host.Frame(120);
        Assert.True(server.Posts.IsEmpty);
        Assert.Equal(0, ScoreSubmitter.Instance!.Waiting);
    }

    public static TheoryData<string, bool> TokenAddresses => new()
    {
        { "https://scores.example.com/connection/", true },
        { "http://127.0.0.1:8080/connection/", true },
        { "http://localhost:8080/connection/", true },
        { "http://[::1]:8080/connection/", true },
        { "http://127.8.9.10/connection/", true },
        { "http://scores.example.com/connection/", false },
        { "http://192.168.1.5:8080/connection/", false },
        { "not a url", false },
    };

    [Theory]
    [MemberData(nameof(TokenAddresses))]
    public void ATokenTravelsOverPlainHttpOnlyToThisMachine(string url, bool allowed)
    {
        Assert.Equal(allowed, ConnectionServer.MayCarryToken(url));
    }

    [Fact]
    public void ASubmitToAPlainHttpServerElsewhereIsNotSentAndSaysWhy()
    {
        using var w = new LeaderboardClientWorld("http://192.0.2.1:8080/connection/");
        var failures = new List<string>();
        w.Client.OnFailure += (_, m) => failures.Add(m);
        var statuses = new List<int>();
        w.Client.SubmitScore(new UserAdvanced("Me", 5, 0, 0, 0), null, statuses.Add);
        w.Host.Frame(3);
        Assert.Equal(["The leaderboard server needs https"], failures);
        // The caller still gets its callback, with status 0, although no request went out; code
        // waiting for the result is not left hanging.
        Assert.Equal([0], statuses);
        Assert.Contains(w.Host.LogLines, l => l.Contains("needs https to carry the player's token"));
        Assert.Equal(0, w.Client.InFlight);
    }

    [Fact]
    public void TheTabSaysWhenTheServerNeedsHttps()
    {
        var w = new GameWorld(1);
        try
        {
            LaunchOptions.LeaderboardUrl = "http://192.0.2.1:8080/connection/";
            w.Boot();
            var tab = Instances.FindComponent<LeaderboardTab>()!;
            // The table has a row to show, yet the status line must still give the https notice.
            tab.ShowTable([new UserAdvanced("Someone", 5, 0, 0, 0)]);
            Assert.Equal(tab.needsHttpsText, tab.status!.Text);
        }
        finally { w.Dispose(); }
    }

    [Fact]
    public void ARenameOnTheServerMovesTheTokenToTheNewName()
    {
        using var server = new FakeLeaderboard((_, r) => FakeLeaderboard.Write(r, "\"New Me\""));
        using var w = new LeaderboardClientWorld(server.Url);
        w.Client.Tokens.Set("Old Me", "t-1");
        w.Client.ChangeName("Old Me", "New Me");
        // Both conditions are needed: a recorded post shows that the request arrived, and nothing
        // in flight shows that the client has handled the answer.
        Assert.True(w.PumpUntil(() => w.Client.InFlight == 0 && !server.Posts.IsEmpty));
        Assert.True(server.Posts.TryDequeue(out var post));
        // Old and new names share one field, joined by a space, and the token sent is the one held
        // for the old name.
        Assert.Equal([new("ChangeName", "Old Me New Me"), new("Token", "t-1")], post.Fields);
        Assert.Equal("t-1", w.Client.Tokens.Get("new me"));
        Assert.Null(w.Client.Tokens.Get("Old Me"));
    }

    [Fact]
    public void ARenameInTheLobbyRenamesTheOwnedNicknameOnTheServer()
    {
        using var server = new FakeLeaderboard((_, r) => FakeLeaderboard.Write(r, "\"Sir Me\""));
        using var w = new GameWorld(1);
        LaunchOptions.LeaderboardUrl = server.Url;
        w.Boot();
        var old = Core.PlayerSave.GetUser().NickName!;
        // A token stored under the current nickname is what makes it owned, so the rename has
        // something to prove itself with on the server.
        LeaderboardTokens.Of(w.World).Set(old, "t-9");
        UserInfo.Instance!.SetNickName("Sir Me");
        // The token appearing under the new name is the sign that the server's answer has been
        // handled.
        Assert.True(Pump(w, () => LeaderboardTokens.Of(w.World).Get("Sir Me") != null));
        Assert.True(server.Posts.TryDequeue(out var post));
        Assert.Equal([new("ChangeName", old + " Sir Me"), new("Token", "t-9")], post.Fields);
    }

    /// <summary>
    /// Covers text that is not JSON, valid JSON of the wrong shape, a queue entry of garbage and an
    /// empty one.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { LeaderboardTokens.FileName, "{not json" },
        { LeaderboardTokens.FileName, "[1,2,3]" },
        { Path.Combine(ScoreSubmitter.QueueFolder, "000000001.json"), "\u0000garbage" },
        { Path.Combine(ScoreSubmitter.QueueFolder, "000000001.json"), "" },
    };

    /// <summary>A broken tokens file or queue entry costs at most itself: the game starts, the profile stays, the rest goes on.</summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void ABrokenTokensFileOrQueueEntryCostsOnlyItself(string file, string text)
    {
        using var server = new FakeLeaderboard((_, r) => FakeLeaderboard.Write(r, "[{}]"));
        var data = Path.Combine(Path.GetTempPath(), "submitter-broken-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(data, ScoreSubmitter.QueueFolder));
        // The damaged file is in place before the world is made, so the game meets it while
        // starting.
        File.WriteAllText(Path.Combine(data, file), text);
        try
        {
            using var w = new GameWorld(1, data);
            LaunchOptions.LeaderboardUrl = server.Url;
            w.Boot();
            Assert.True(Pump(w, () => ScoreSubmitter.Instance!.Waiting == 0));
            Assert.Null(w.World.FatalError);
            var tokens = LeaderboardTokens.Of(w.World);
            tokens.Set("Me", "fresh");
            // A second token store on the same folder has to read from disk, which shows that Set
            // wrote a usable file in place of the broken one.
            Assert.Equal("fresh", new LeaderboardTokens(w.World.DataFolder).Get("me"));
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
