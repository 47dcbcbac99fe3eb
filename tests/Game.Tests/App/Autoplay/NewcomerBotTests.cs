/*
 * Runs the newcomer style of the autoplay bot through whole battles and lobby visits in headless
 * worlds, and judges it by its counters, the player's save and the log. Each scenario sets the
 * static LaunchOptions before Boot, steps the host until a condition holds or a limit runs out,
 * then reads the results. The tests cover repeatability for a seed, recording and playing back a
 * battle, answering lesson cards, and firing perks at a guarded boss. Since LaunchOptions is
 * shared by all worlds in the process, a test that changes it can affect the next one.
 */
using Engine.Replay;
using Game.Feedback;
using Game.Tutorial;

namespace Game.Tests.App;

public class NewcomerBotTests
{
    /// <summary>
    /// A record, so one Assert.Equal compares two runs by value in every field, the whole log text
    /// included.
    /// </summary>
    private sealed record Run(int Swipes, int Misses, int DropTaps, string Log, int Money, int HeroLevel, int LevelsWon);

    /// <summary>A fresh profile from the lobby on, played by the newcomer until it has won <paramref name="levels"/> levels.</summary>
    private static Run Play(int seed, int levels)
    {
        using var w = new GameWorld(seed);
        LaunchOptions.Autoplay = true;
        LaunchOptions.AutoplayStyle = AutoplayStyle.Newcomer;
        w.Boot("Lobby");
        var user = Core.PlayerSave.GetUser();
        // The limit ends a run that gets stuck, and the message then tells how many levels it had
        // won.
        Assert.True(w.Host.RunUntil(() => user.LevelsComplited >= levels, 60 * 60 * 4), $"{user.LevelsComplited} levels won");
        var bot = Instances.FindComponent<AutoplayBot>()!;
        return new Run(bot.Swipes, bot.Misses, bot.DropTaps, string.Join("\n", w.Host.LogLines), user.Money, user.CurrentHero.Level, user.LevelsComplited);
    }

    [Fact]
    public void TheNewcomerBuysWhatItsCoinsPayForFumblesSomeSwipesAndPlaysTheSameRunForTheSameSeed()
    {
        var first = Play(seed: 11, levels: 4);
        var again = Play(seed: 11, levels: 4);

        Assert.Equal(first, again);
        Assert.Contains("Tutorial: Dawn learnt", first.Log);
        Assert.True(first.DropTaps > 0);
        Assert.True(first.Swipes >= 30, $"{first.Swipes} swipes");
        // The worlds inside Play are disposed by now, so the settings are read from content
        // through a new one.
        using var w = new GameWorld();
        // The division below rounds down: if MissOneIn were 8, 30 swipes would allow 3 or 4
        // misses.
        var newcomer = w.World.Content.LoadAsset<AutoplaySettings>("AutoplaySettings").Newcomer;
        // One in each few, the last run perhaps not over yet.
        Assert.InRange(first.Misses, first.Swipes / newcomer.MissOneIn, first.Swipes / newcomer.MissOneIn + 1);
        // It went to buy only with the coins for a level, and came back stronger.
        Assert.Contains("Autoplay: to the lobby, the coins pay for a level", first.Log);
        Assert.Contains("buying in the shop", first.Log);
        // The bot logs its reason for going to the lobby, and a trip for any reason worded this
        // way fails the test.
        Assert.DoesNotContain("to the lobby after", first.Log);
        Assert.True(first.HeroLevel > 1, $"hero level {first.HeroLevel}");
    }

    [Fact]
    public void ABattleWithHintsHitStopsAndACombo_PlaysBackMatched()
    {
        var dir = Path.Combine(Path.GetTempPath(), "newcomer-replay-" + Guid.NewGuid().ToString("N"));
        var target = Path.Combine(dir, "tutorial.replay");
        // Copied out of the recording world, because the singletons they come from belong to a
        // world that is disposed before playback starts.
        int hints, stops, best;
        try
        {
            using (var w = new GameWorld(seed: 12))
            {
                LaunchOptions.Autoplay = true;
                LaunchOptions.AutoplayStyle = AutoplayStyle.Newcomer;
                LaunchOptions.RecordBattles = true;
                LaunchOptions.RecordFile = target;
                LaunchOptions.StartScene = "LevelVillage";
                w.Boot("LevelVillage");
                var tutorial = TutorialHints.Instance!;
                var stop = HitStop.Instance!;
                var combo = ComboCounter.Instance!;
                // LastFile is set once a battle has been recorded, so the counters are read only
                // after the fight is over.
                Assert.True(w.Host.RunUntil(() => BattleRecorder.Instance?.LastFile != null, 60 * 60 * 6), "the battle never ended");
                (hints, stops, best) = (tutorial.HintsShown, stop.Stops, combo.Best);
            }
            Assert.True(hints >= 5, $"{hints} hints");
            Assert.True(stops >= 5, $"{stops} hit-stops");
            // It fumbles one swipe in a few, so its runs of hits are short ones.
            Assert.True(best >= 3, $"best combo {best}");

            var file = ReplayFile.Read(target);
            Assert.Equal("won", file.EndReason);
            // The seed differs from the recording's 12, so a match cannot come from both worlds
            // merely being built alike.
            using var p = new GameWorld(seed: 77);
            // Must be set before Boot, and the scene comes from the file's header so that both
            // runs start in the same place.
            LaunchOptions.Replay = file;
            p.Boot(file.Header.Scene);
            var playback = TutorialHints.Instance!;
            var outcome = ReplayRun.Play(p.World, () => p.Host.Frame());
            Assert.True(outcome.Matched, outcome.Message);
            Assert.Equal(file.Frames.Count, outcome.Frames);
            // Checked apart from the match: the hints must come up as often in playback as they
            // did while recording.
            Assert.Equal(hints, playback.HintsShown);
        }
        finally
        {
            // DirectoryNotFoundException is an IOException, so if the test fails before the folder
            // exists, the cleanup does not hide the real failure.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData("EnemyRam", Lesson.Ram)]
    [InlineData("EnemyShaman", Lesson.Shaman)]
    [InlineData("EnemyImp", Lesson.Imp)]
    public void TheNewcomerAnswersANewKindsLessonWithItsSwipeAReactionTimeAfterTheCardShows(string kind, Lesson lesson)
    {
        // (On some seeds a swipe already under way when the card shows answers it in that frame.)
        using var w = NewcomerFacingOne(23,
            """{"LevelsComplited":12,"CurrentHeroId":0,"IsTutorComplited":true,"Heros":[{"Id":0,"Level":5,"IsBought":true}],"DataVersion":1,"NickName":"P","Score":0,"Money":0}""",
            kind);
        try
        {
            w.Boot("Test");
            var newcomer = w.World.Content.LoadAsset<AutoplaySettings>("AutoplaySettings").Newcomer;
            var user = Core.PlayerSave.GetUser();
            Assert.True(w.Host.RunUntil(() => LessonHints.Instance?.Showing == lesson, 60 * 40), "the lesson never showed: " + string.Join(" / ", w.Host.LogLines.TakeLast(15)));
            // Taken as soon as the card is seen, on the same clock that the swipe handler reads,
            // so the two can be subtracted.
            var shown = w.World.Clock.RealTime;
            var hero = Instances.FindComponent<HeroController>()!;
            var asked = LessonHints.Instance!.Asked;
            SwipeType? first = null;
            double answered = 0;
            // Subscribed only once the card shows, so earlier swipes do not count. The null check
            // keeps the direction and time of the first swipe, even if that one was a fumble and
            // the right one followed.
            hero.GetComponent<Swipe>()!.OnSwipe += d => { if (first == null) (first, answered) = (d, w.World.Clock.RealTime); };
            Assert.True(w.Host.RunUntil(() => user.HasLearnt(lesson.ToString()), 60 * 10), "the newcomer never learnt it");
            // Read like a person: not at once, and (a fumble aside) the way the card asks.
            Assert.True(answered - shown >= newcomer.ReactionSeconds - newcomer.ReactionJitter - 0.02, $"answered after {answered - shown:0.00} s");
            // A wrong first swipe is accepted only if the bot has counted a miss.
            Assert.True(first == asked || Instances.FindComponent<AutoplayBot>()!.Misses > 0, $"swiped {first} for {asked}");
        }
        finally
        {
            LaunchOptions.Autoplay = false;
        }
    }

    [Theory]
    // what the profile has learnt: taught, it fires a perk at a guarded boss with no crowd about by itself; untaught, first when the lesson asks
    [InlineData(true)]
    [InlineData(false)]
    public void TaughtThatAPerkBreaksAGuardTheNewcomerFiresOneAtAGuardedBoss(bool taught)
    {
        // The fragment starts with a comma because it is spliced in after the Money field. The two
        // cases differ only in BossPerk, so the other boss lessons cannot get in the way in
        // either.
        var learnt = taught ? ""","Learnt":["BossGuard","BossOpening","BossPerk"]""" : ""","Learnt":["BossGuard","BossOpening"]""";
        using var w = NewcomerFacingOne(21,
            $$"""{"LevelsComplited":10,"CurrentHeroId":0,"IsTutorComplited":true,"Heros":[{"Id":0,"Level":3,"IsBought":true}],"DataVersion":1,"NickName":"P","Score":0,"Money":0{{learnt}}}""",
            "BossOgre");
        try
        {
            w.Boot("Test");
            var settings = w.World.Content.LoadAsset<AutoplaySettings>("AutoplaySettings");
            var finder = new TargetsFinder();
            var atTheGuard = 0;
            // The hero and the boss must both exist before the handlers are attached, since the
            // hero is looked up just once below.
            Assert.True(w.Host.RunUntil(() => Instances.FindComponent<HeroController>() != null && BossController.Current != null, 60 * 5));
            var hero = Instances.FindComponent<HeroController>()!;
            var perks = new List<ButtonPerk>();
            Instances.FindComponents(false, perks);
            foreach (var p in perks)
                p.OnFired += _ =>
                {
                    // Counts a perk only if the boss is guarded at that moment and fewer than
                    // PerkCrowd targets stand within PerkCrowdRadius, so a perk fired because of a
                    // crowd proves nothing here.
                    if (BossController.Current is { IsGuarded: true } && finder.CountTargets(hero.Transform.Position, settings.PerkCrowdRadius) < settings.PerkCrowd)
                        atTheGuard++;
                };
            // Both cases get the same 20 game seconds, and only perks fired after the handlers
            // were attached count.
            w.Host.RunGameSeconds(20f);
            Assert.True(atTheGuard > 0, "no perk at the guarded boss");
            // Untaught, the lesson asked for it first; taught, nothing had to ask.
            Assert.Equal(!taught, w.Host.LogLines.Contains("Lesson: BossPerk shown"));
        }
        finally
        {
            LaunchOptions.Autoplay = false;
        }
    }

    /// <summary>The newcomer bot in the Test scene, from the record <paramref name="user"/>, facing one <paramref name="template"/> on PathTop.</summary>
    private static GameWorld NewcomerFacingOne(int seed, string user, string template)
    {
        // The record is written through prepareData, so the save is already in the data folder
        // when the scene boots.
        var w = new GameWorld(seed: seed, prepareData: d => File.WriteAllText(Path.Combine(d, "User Info"), user));
        var slot = new EnemySlot { prefab = w.World.Content.LoadTemplate(template), TimeSpawn = 0.5f };
        slot.SetNameSpawn("PathTop");
        var config = new GlobalWaveConfig();
        // One pack with one wave and one slot, so the bot faces this enemy alone; the wave takes
        // the template's name.
        config.WavePacks.Add(new WavesPack { list = [new Wave { NameWave = template, SceneName = "Test", enemyLine = [slot] }] });
        // Has to be added before the caller boots the Test scene, which takes its waves from the
        // asset of this name.
        w.World.Content.AddAsset("TestWaveConfig", config);
        LaunchOptions.StartScene = "Test";
        LaunchOptions.Autoplay = true;
        LaunchOptions.AutoplayStyle = AutoplayStyle.Newcomer;
        // The world is returned unbooted: the caller boots it, disposes it and switches Autoplay
        // off again.
        return w;
    }
}
