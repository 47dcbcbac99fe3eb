/*
 * Plays recorded battles back through the lobby and checks that watching one leaves the player's
 * files, profile and stars alone. Board answers the posts of a fake HTTP leaderboard, Lobby boots
 * a world on prepared files with that server's address, and OpenBoard brings up its three rows.
 * Replies come from another thread, so Pump steps frames until a condition holds. The session
 * under test is found through the static WatchSession.Active, which is null before a watch starts
 * and must be null again after it ends.
 */
using System.Net;
using Engine.UI;
using Game.App.Replay;
using Game.Lobby;
using Game.Net;
using Game.Tests.Net;
using Game.Watch;

namespace Game.Tests.Watch;

public class WatchSessionTests
{
    // A won battle: watched unisolated, it would save a won level, coins, stars and analytics.
    private static readonly Lazy<byte[]> Won = new(() => RecordedBattles.Record(seed: 5));

    /// <summary>
    /// Written as the "User Info" file before the world boots. Its values are not those of a fresh
    /// player, so a watched run that overwrote the profile would show in the comparisons.
    /// </summary>
    private const string Record = """{"LevelsComplited":3,"CurrentHeroId":0,"IsTutorComplited":true,"Heros":[{"Id":0,"Level":2,"IsBought":true}],"DataVersion":1,"NickName":"Me","Score":77,"Money":345}""";

    /// <summary>A board of three rows: one verified run, one recorded by another version, one with no recording.</summary>
    private static Func<ReceivedPost, HttpListenerResponse, Task> Board(byte[] recording) => (post, response) =>
    {
        // Only the first field is looked at. The extra Board field of a daily request is ignored
        // here, so the daily test has to answer its own requests before passing the rest on.
        var (field, value) = (post.Fields[0].Key, post.Fields[0].Value);
        if (field == "GiveMeUsers") return FakeLeaderboard.Write(response, """[{"NickName":"Ann","Score":1234},{"NickName":"Old","Score":99},{"NickName":"Gone","Score":5}]""");
        var other = RecordedBattles.Edited(recording, f => f.Header.GameVersion = "0.1 game 000000000000");
        // The "or" belongs to the pattern and binds tighter than &&, so this reads: the field is
        // GetReplay and the value is one of the two names. "Gone" is listed on the board but fails
        // here and gets the 404 below.
        if (field == "GetReplay" && value is "Ann" or "Old")
            return FakeLeaderboard.Write(response,
                $$"""{"NickName":"{{value}}","Score":{{(value == "Ann" ? 1234 : 99)}},"Replay":"{{Convert.ToBase64String(value == "Ann" ? recording : other)}}"}""");
        // Set before the body is written, because HttpListener sends the status and headers with
        // the first bytes of the body.
        response.StatusCode = 404;
        return FakeLeaderboard.Write(response, "no such player");
    };

    private static GameWorld Lobby(string url)
    {
        // The callback fills the data folder before Boot reads it. The analytics file gets one
        // line in advance, so an event appended by a watched run changes its bytes.
        var w = new GameWorld(1, prepareData: d =>
        {
            File.WriteAllText(Path.Combine(d, "User Info"), Record);
            File.WriteAllText(Path.Combine(d, Game.Campaign.CampaignProgress.FileName), """{"Stars":{"1":2},"EndlessBest":40,"EndlessBestWaves":2}""");
            File.WriteAllText(Path.Combine(d, Game.App.Analytics.FileAnalyticsClient.FileName), "{\"event\":\"before\"}\n");
        });
        // These options are static, not part of the world. Recording is switched on so that the
        // later check that a watched run is not recorded can really fail.
        LaunchOptions.LeaderboardUrl = url;
        LaunchOptions.RecordBattles = true;
        w.Boot();
        w.Host.Frame(2);
        return w;
    }

    /// <summary>
    /// Steps frames until the condition holds and returns whether it did. It is tested before each
    /// frame, so no frame runs once it is true, and once more after the last. The sleep gives the
    /// server's thread real time to answer: 600 frames last at least 1.2 seconds.
    /// </summary>
    private static bool Pump(GameWorld w, Func<bool> until, int frames = 600)
    {
        for (var i = 0; i < frames; i++)
        {
            if (until()) return true;
            w.Host.Frame();
            Thread.Sleep(2);
        }
        return until();
    }

    /// <summary>Every file of the data folder but the log, by name.</summary>
    private static SortedDictionary<string, byte[]> Files(string folder) => new(
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Where(f => Path.GetFileName(f) != "log.txt")
            .ToDictionary(f => Path.GetRelativePath(folder, f), File.ReadAllBytes), StringComparer.Ordinal);

    /// <summary>
    /// Needs the lobby to be the active scene. Three active children mean that Ann, Old and Gone
    /// have all arrived; on a timeout the tab's own status text becomes the failure message.
    /// </summary>
    private static LeaderboardTab OpenBoard(GameWorld w)
    {
        var tab = Instances.FindComponent<LeaderboardTab>()!;
        w.Host.TapButton("LeaderboardTab");
        Assert.True(Pump(w, () => tab.content!.Object.Children.Count(r => r.ActiveSelf) == 3), tab.status!.Text);
        return tab;
    }

    /// <summary>Taps a control of the watch bar where the player sees it.</summary>
    private static void TapControl(GameWorld w, SceneObject control)
    {
        Assert.True(w.World.GetSystem<UiSystem>().TryGetWindowRect(control, out var rect));
        w.Host.Tap(rect.Center);
    }

    /// <summary>
    /// Goes from the WATCH tap through speed, pause and the end of the run to EXIT, then compares
    /// the player's state twice: back in the lobby, and after Quit, which does saving of its own.
    /// </summary>
    [Fact]
    public void WatchOnABoardRowPlaysItMatchedAndLeavesThePlayersFilesAndProfileAsTheyWere()
    {
        // Forces the Lazy now, so the battle is recorded before Lobby changes any static state for
        // this test.
        var recording = Won.Value;
        using var server = new FakeLeaderboard(Board(recording));
        using var w = Lobby(server.Url);
        // The record as the game itself writes it, so that the quit's save below can be compared byte for byte.
        Core.PlayerSave.SaveUser();
        var before = Files(w.DataDir);
        var profileBefore = ProfileJson.Write(Core.PlayerSave.GetUser());
        var starsBefore = Game.Campaign.CampaignProgress.Current.StarsOf(1);
        // The recording's own comfort levels play; the player's come back at EXIT.
        Game.Feedback.Comfort.HitStop = 0.5f;
        OpenBoard(w);

        w.Host.TapButton(LeaderboardTab.WatchButtonName);
        // The pattern also fails on null, so one condition waits both for the reply that starts
        // the session and for its first 31 frames.
        Assert.True(Pump(w, () => WatchSession.Active is { FramesPlayed: > 30 }));
        var watch = WatchSession.Active!;
        Assert.Equal("WATCHING Ann — 1234", watch.banner!.Text);
        // RecordBattles is on, so without this rule the watched run would leave a new recording in
        // the player's folder.
        Assert.False(BattleRecorder.Instance!.IsRecording);

        // 4×: four recorded frames a shown frame; paused: none; the recorded taps never press the bar.
        TapControl(w, watch.speedButtons[2]);
        Assert.Equal(4, watch.Speed);
        // Read after the tap, so frames the tap itself may take don't count. Ten shown frames at
        // 4× must then add exactly 40.
        var at = watch.FramesPlayed;
        w.Host.Frame(10);
        Assert.Equal(at + 40, watch.FramesPlayed);
        TapControl(w, watch.pauseButton!);
        at = watch.FramesPlayed;
        w.Host.Frame(30);
        Assert.Equal(at, watch.FramesPlayed);
        Assert.True(watch.Paused);
        // A paused watch's frames (the bar's controls read, nothing stepped) make no garbage.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        // The counter covers this thread only, so the server's work doesn't enter it. Keep
        // everything else out from between the two readings: even an assertion could allocate.
        w.Host.Frame(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - allocated);
        w.Host.Key(Engine.Controls.Key.Space);
        Assert.False(watch.Paused);

        // A whole battle has to play out, hence the limit of 10800 shown frames, which is at least
        // 21.6 seconds with Pump's sleeps.
        Assert.True(Pump(w, () => watch.Outcome != null, 60 * 60 * 3));
        Assert.True(watch.Outcome!.Matched, watch.Outcome.Message);
        Assert.Equal(watch.endText, watch.message!.Text);

        TapControl(w, watch.exitButton!);
        // The scene's name alone is not enough: the checks below need the tab bar to exist and to
        // have opened a panel.
        Assert.True(Pump(w, () => w.World.Scenes.ActiveScene.Name == "Lobby" && Instances.FindComponent<ButtonsChanger>()?.CurrentPanel != null));
        w.Host.Frame(3);
        Assert.Null(WatchSession.Active);
        Assert.Null(w.World.Gate);
        Assert.Equal("LeaderboardTab", Instances.FindComponent<ButtonsChanger>()!.CurrentPanel!.btn!.Object.Name);
        // Looked up again, because the lobby was left and loaded anew; the tab that OpenBoard
        // returned belongs to the earlier scene.
        var board = Instances.FindComponent<LeaderboardTab>()!;
        Assert.True(Pump(w, () => board.content!.Object.Children.Count(r => r.ActiveSelf) == 3), "the tab shows the board again: " + board.status!.Text);
        Assert.Equal(profileBefore, ProfileJson.Write(Core.PlayerSave.GetUser()));
        Assert.Equal(starsBefore, Game.Campaign.CampaignProgress.Current.StarsOf(1));
        Assert.Equal(0.5f, Game.Feedback.Comfort.HitStop);

        SameFiles(before, w.DataDir);
        // Quitting flushes analytics and saves the profile: still nothing of the watched run.
        w.Host.Quit();
        SameFiles(before, w.DataDir);
    }

    /// <summary>
    /// Both dictionaries are sorted ordinally, so the key comparison finds an added or missing file
    /// whatever order the disk lists them in. It runs first, which means the lookup by name below
    /// can't miss.
    /// </summary>
    private static void SameFiles(SortedDictionary<string, byte[]> before, string folder)
    {
        var after = Files(folder);
        Assert.Equal(before.Keys, after.Keys);
        foreach (var (name, bytes) in before) Assert.True(bytes.AsSpan().SequenceEqual(after[name]), name + " changed");
    }

    [Theory]
    [InlineData("Old", "This run was recorded by another version of the game: it can't be watched here.")]
    [InlineData("Gone", "This run has no verified recording to watch.")]
    public void ARowWhoseRunCannotBeWatchedSaysWhyAndStartsNothing(string nick, string line)
    {
        using var server = new FakeLeaderboard(Board(RecordedBattles.Record(seed: 3, frames: 120)));
        using var w = Lobby(server.Url);
        var tab = OpenBoard(w);
        // Rows count from 0 in the order the server sent them: 1 is Old, 2 is Gone.
        tab.Fetch(nick == "Old" ? 1 : 2);
        Assert.True(Pump(w, () => tab.status!.Text == line), tab.status!.Text);
        // A few more frames, so that a session started just after the message would still be
        // caught.
        w.Host.Frame(5);
        Assert.Null(WatchSession.Active);
        Assert.Equal("Lobby", w.World.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void WatchOnADailyRowAsksForThatDaysRecordingAndPlaysIt()
    {
        var daily = RecordedBattles.Record(seed: 3, frames: 120);
        var board = Board(Won.Value);
        // Answers the two daily requests itself and hands everything else to the ordinary board.
        using var server = new FakeLeaderboard((post, response) =>
        {
            var (field, value) = (post.Fields[0].Key, post.Fields[0].Value);
            if (field == "GiveMeBoard" && value.StartsWith("daily ", StringComparison.Ordinal))
                return FakeLeaderboard.Write(response, """{"Board":"daily","Day":"2027-01-02","Hero":"XePH9","Level":2,"Scene":"Level1","Rows":[{"NickName":"Dee","Score":321}]}""");
            // Only the DAILY ask names that day; the ENDLESS recording of the same name is another run.
            if (field == "GetReplay" && value == "Dee" && post.Fields.Skip(1).SequenceEqual([new KeyValuePair<string, string>("Board", "daily:2027-01-02")]))
                return FakeLeaderboard.Write(response, $$"""{"NickName":"Dee","Score":321,"Replay":"{{Convert.ToBase64String(daily)}}"}""");
            return board(post, response);
        });
        using var w = Lobby(server.Url);
        var tab = OpenBoard(w);
        tab.ToggleBoard();
        // The ordinary board shows three rows and the daily one a single row, so a count of 1 also
        // proves that the switch has happened.
        Assert.True(Pump(w, () => tab.content!.Object.Children.Count(r => r.ActiveSelf) == 1), tab.status!.Text);
        var row = tab.content!.Object.Children.First(r => r.ActiveSelf);
        Assert.True(row.FindChild(LeaderboardTab.WatchButtonName)!.ActiveSelf);

        w.Host.TapButton(LeaderboardTab.WatchButtonName);
        Assert.True(Pump(w, () => WatchSession.Active is { FramesPlayed: > 30 }), tab.status!.Text);
        Assert.Equal("WATCHING Dee — 321", WatchSession.Active!.banner!.Text);
    }

    [Fact]
    public void MyRunsListsTheNewestRecordingsAndWatchesOneBackToTheLevelsTab()
    {
        var recording = RecordedBattles.Record(seed: 3, frames: 120);
        var other = RecordedBattles.Edited(recording, f => f.Header.GameVersion = "0.1 game 000000000000");
        using var w = new GameWorld(1, prepareData: d =>
        {
            File.WriteAllText(Path.Combine(d, "User Info"), Record);
            var folder = Directory.CreateDirectory(Path.Combine(d, BattleRecorder.FolderName)).FullName;
            // The list takes date and time from the file name: 20270102-110000 is shown as
            // 2027-01-02 11:00. The unwatchable copy gets the later date, so it must come first.
            File.WriteAllBytes(Path.Combine(folder, "20270101-100000-000-LevelVillage.replay"), recording);
            File.WriteAllBytes(Path.Combine(folder, "20270102-110000-000-LevelVillage.replay"), other);
        });
        w.Boot();
        w.Host.Frame(2);
        w.Host.TapButton("LevelsTab");
        w.Host.TapButton("MyRunsButton");
        var runs = Instances.FindComponent<MyRuns>()!;
        var lines = runs.rows!.Object.Children.Where(r => r.ActiveSelf).Select(r => r.FindChild("Label")!.GetComponent<UIText>()!.Text).ToList();
        Assert.Equal(["2027-01-02 11:00   recorded by another version: can't be watched",
            $"2027-01-01 10:00   Village   score {RecordedBattles.RecordedScore(recording)}"], lines);

        // The newest can't be watched, so the only WATCH shown is the older run's.
        w.Host.TapButton(LeaderboardTab.WatchButtonName);
        Assert.True(Pump(w, () => WatchSession.Active is { Outcome: not null }, 60 * 30));
        Assert.True(WatchSession.Active!.Outcome!.Matched, WatchSession.Active.Outcome.Message);
        w.Host.Key(Engine.Controls.Key.Escape);
        Assert.True(Pump(w, () => w.World.Scenes.ActiveScene.Name == "Lobby" && Instances.FindComponent<ButtonsChanger>()?.CurrentPanel != null));
        w.Host.Frame(2);
        // The watch began in the levels tab, so leaving it with Escape must return there and not
        // to the leaderboard.
        Assert.Equal("LevelsTab", Instances.FindComponent<ButtonsChanger>()!.CurrentPanel!.btn!.Object.Name);
    }
}
