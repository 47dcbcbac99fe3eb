/*
 * Feeds recorded battles to ReplayVerification.Verify and checks that an honest one is played to
 * the score it reached, while an edited one is turned down with a reason that names the edit.
 * RecordedBattles makes the bytes, an edit lambda changes one thing in them, and the Verify helper
 * runs the result in a data directory of its own. The theories share one lazily recorded battle
 * and compare a part of the reason text. One theory goes round the verifier and plays its edited
 * file in a GameWorld through ReplayRun, and one test asks RankedRecording directly about frame
 * times.
 */
using Engine.Controls;

namespace Game.Tests.App;

/// <summary>
/// Tests that start a world themselves work through static state such as LaunchOptions and
/// BattlePlayback.Instance. They keep one order: make the GameWorld, set the launch options, then
/// Boot, and only then touch the Instance objects.
/// </summary>
public class ReplayVerificationTests
{
    /// <summary>
    /// Without a budget function the playback is never over its time, so only the budget test can
    /// end for that reason.
    /// </summary>
    private static ReplayVerdict Verify(byte[] bytes, Func<double, bool>? overBudget = null)
    {
        // A new GUID for each call keeps saved progress from one verification out of the next,
        // which matters where a test verifies twice.
        var data = Path.Combine(Path.GetTempPath(), "verify-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        // The directory is deleted even when Verify throws, and recursively, because a run may
        // leave files in it.
        try { return ReplayVerification.Verify(bytes, Engine.Content.ContentPaths.FindContentDirectory(), data, overBudget ?? (_ => false)); }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void AnHonestBattleVerifiesWithTheScoreItReached()
    {
        var bytes = RecordedBattles.Record(seed: 5);
        var recorded = RecordedBattles.RecordedScore(bytes);
        // A refused replay also has the score 0, so a recording that scored nothing would prove
        // little when compared below.
        Assert.True(recorded > 0);

        var verdict = Verify(bytes);

        // The reason doubles as the assertion message, so a failing run says why the replay was
        // refused.
        Assert.True(verdict.Played, verdict.Reason);
        Assert.Equal(recorded, verdict.Score);
    }

    /// <summary>The leaderboard ranks the endless best: an honest endless run verifies at exactly that score.</summary>
    [Fact]
    public void AnHonestEndlessRunVerifiesWithItsEndlessScore()
    {
        byte[] bytes;
        long best;
        // The best is read inside the using block, while the world that earned it is still alive;
        // only the bytes and the number leave it.
        using (var w = RecordedBattles.EndlessWorld(11))
        {
            bytes = RecordedBattles.PlayEndless(w);
            best = Game.Campaign.CampaignProgress.Current.EndlessBest;
        }
        Assert.True(best > 0);
        // Makes sure the recording is marked as endless, so that the score below is checked for an
        // endless run and not for an ordinary battle.
        Assert.Equal("1", Engine.Replay.ReplayFile.Read(bytes).Header.Property(ReplayKeys.Endless));

        var verdict = Verify(bytes);

        Assert.True(verdict.Played, verdict.Reason);
        Assert.Equal(best, verdict.Score);
    }

    /// <summary>
    /// The bot's campaign from the lobby starts a next level in the same scene: one recording holds a won battle and
    /// the start of the next, whose score is lower. The best the playback reached is what counts.
    /// </summary>
    [Fact]
    public void ARecordingOfTwoBattlesCountsTheBestScoreReached()
    {
        byte[]? twoBattles = null;
        using (var w = new GameWorld(3))
        {
            // Both options are set before Boot, since BattleRecorder.Instance is used straight
            // after it.
            LaunchOptions.Autoplay = true;
            LaunchOptions.RecordBattles = true;
            w.Boot();
            // Looks at each recording as it is written and keeps the first whose best score lies
            // above its last one. Scores of 0, 300, 700, 0, 50 have the best 700 and end at 50, so
            // they qualify; 0, 300, 700 end at their best and are passed over.
            BattleRecorder.Instance!.Written += bytes =>
            {
                var file = Engine.Replay.ReplayFile.Read(bytes);
                var i = file.Header.DigestLabels.IndexOf("score");
                if (file.Digests.Max(d => d[i]) > file.Digests[^1][i]) twoBattles ??= bytes;
            };
            // The handler sets twoBattles while the host runs, which ends the wait. The limit of
            // 60 * 60 * 20 = 72,000 turns a wait without end into a failure with a message.
            Assert.True(w.Host.RunUntil(() => twoBattles != null, 60 * 60 * 20), "no recording held two battles");
        }
        var recorded = Engine.Replay.ReplayFile.Read(twoBattles!);
        // A digest is a row of values in the order of DigestLabels, so the label's index is also
        // the column of the score.
        var score = recorded.Header.DigestLabels.IndexOf("score");
        var best = recorded.Digests.Max(d => d[score]);

        var verdict = Verify(twoBattles!);

        Assert.True(verdict.Played, verdict.Reason);
        Assert.Equal(best, verdict.Score);
        // Shows that the two answers differ for this recording: a verifier that took the last
        // score instead of the best would be caught.
        Assert.True(verdict.Score > recorded.Digests[^1][score]);
    }

    /// <summary>
    /// A row holds a name for failure messages, an edit and a part of the expected reason.
    /// Honest.Value is one array shared by the rows, so an edit has to return other bytes and leave
    /// its argument as it was. Reasons count frames from 1, which is why the edit of Frames[10]
    /// expects frame 11.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Cheats => new()
    {
        { "another version", b => RecordedBattles.Edited(b, f => f.Header.GameVersion = "0.9 game x"), "recorded by another version" },
        { "damaged bytes", b => b[..(b.Length / 2)], "damaged" },
        { "not a replay", _ => "hello"u8.ToArray(), "not a Swipe Hero replay" },
        {
            "edited input", b => RecordedBattles.Edited(b, f =>
            {
                // The middle frame, index 300 of 600, lies well inside the run. The expected text
                // stops before the frame number, because where the changed input first shows in a
                // digest depends on the battle.
                var input = f.Frames[f.Frames.Count / 2].Input;
                InputSnapshot.SetBit(input.KeysDown, (int)Key.Escape);
                InputSnapshot.SetBit(input.KeysHeld, (int)Key.Escape);
            }), "replay diverged at frame"
        },
        {
            "a higher score in every digest", b => RecordedBattles.Edited(b, f =>
            {
                var i = f.Header.DigestLabels.IndexOf("score");
                // Raising the whole column keeps the digests consistent with each other, so only
                // playing the battle again exposes them. The first comparison already differs by
                // 1000, hence frame 1 in the reason.
                foreach (var d in f.Digests) d[i] += 1000;
            }), "replay diverged at frame 1: score"
        },
        {
            "a hero past its table", b => RecordedBattles.Edited(b, f =>
            {
                var p = f.Header.Properties.FindIndex(kv => kv.Key == ReplayKeys.Profile);
                var profile = ProfileJson.Read(f.Header.Properties[p].Value)!;
                profile.Heros![0].Level = 999;
                // The header holds the profile as text, so a change to the parsed object counts
                // only once it is written back.
                f.Header.Properties[p] = new(ReplayKeys.Profile, ProfileJson.Write(profile));
            }), "is at level 999"
        },
        {
            "a hero with more health than its row", b => RecordedBattles.Edited(b, f =>
            {
                var h = f.Header.Properties.FindIndex(kv => kv.Key == ReplayKeys.Hero);
                Assert.True(ReplayKeys.TryReadHero(f.Header.Properties[h].Value, out var hp, out var level, out _, out var name));
                // Current and maximum health are both written as hp * 10, so 120 would become 1200
                // of 1200. The record agrees with itself and only the catalogue row for that level
                // contradicts it.
                f.Header.Properties[h] = new(ReplayKeys.Hero, ReplayKeys.HeroRecord(hp * 10, level, hp * 10, name));
            }), "its row gives"
        },
        { "made with --debug-kill", b => RecordedBattles.Edited(b, f => SetProperty(f, ReplayKeys.DebugKill, "1")), "the debug option --debug-kill" },
        { "made with --debug-perks", b => RecordedBattles.Edited(b, f => SetProperty(f, ReplayKeys.DebugPerks, "1")), "the debug option --debug-perks" },
        {
            "the debug key pressed", b => RecordedBattles.Edited(b, f =>
                InputSnapshot.SetBit(f.Frames[f.Frames.Count / 2].Input.KeysDown, (int)Game.App.DebugTools.DebugBlows.StrikeKey)),
            "presses the debug key K"
        },
        { "the test scene", b => RecordedBattles.Edited(b, f => f.Header.Scene = "Test"), "the test scene 'Test'" },
        { "frames of 1/600 s", b => RecordedBattles.Edited(b, f => f.Frames.ForEach(x => x.Delta = 1f / 600)), "a slowed clock" },
        { "a negative frame time", b => RecordedBattles.Edited(b, f => f.Frames[10].Delta = -1), "frame 11 has the time -1 s" },
    };

    /// <summary>
    /// Reads the profile out of the header, lets the caller change it and stores it again as text.
    /// The recording must hold a readable profile: a missing key gives the index -1 and the indexer
    /// throws.
    /// </summary>
    private static void EditProfile(Engine.Replay.ReplayFile f, Action<UserAdvanced> edit)
    {
        var p = f.Header.Properties.FindIndex(kv => kv.Key == ReplayKeys.Profile);
        var profile = ProfileJson.Read(f.Header.Properties[p].Value)!;
        edit(profile);
        f.Header.Properties[p] = new(ReplayKeys.Profile, ProfileJson.Write(profile));
    }

    /// <summary>The chosen hero's record rewritten from its own fields.</summary>
    private static void EditHero(Engine.Replay.ReplayFile f, Func<(int Hp, int Level, int MaxHp, string Name), string> edit)
    {
        var h = f.Header.Properties.FindIndex(kv => kv.Key == ReplayKeys.Hero);
        Assert.True(ReplayKeys.TryReadHero(f.Header.Properties[h].Value, out var hp, out var level, out var maxHp, out var name));
        // The edit returns a whole new record, so a row passes on the fields it leaves alone and
        // replaces one, such as h.MaxHp + 1 beside the unchanged h.Hp.
        f.Header.Properties[h] = new(ReplayKeys.Hero, edit((hp, level, maxHp, name)));
    }

    // Refused on the recorded start alone, before a frame is played: the honest recording they are made from verifies above.
    public static TheoryData<string, Func<byte[], byte[]>, string> RuleBreaks => new()
    {
        { "a profile that can't be read", b => RecordedBattles.Edited(b, f => SetProperty(f, ReplayKeys.Profile, "{not a profile")), "the recorded profile can't be read" },
        { "a profile hero the catalogue lacks", b => RecordedBattles.Edited(b, f => EditProfile(f, p => p.Heros![0].Id = 999)), "holds hero 999, which the catalogue doesn't have" },
        { "a profile hero below its table", b => RecordedBattles.Edited(b, f => EditProfile(f, p => p.Heros![0].Level = -1)), "is at level -1; its table goes from 0 to" },
        { "a hero record that can't be read", b => RecordedBattles.Edited(b, f => SetProperty(f, ReplayKeys.Hero, "strong")), "the recorded hero 'strong' can't be read" },
        { "a chosen hero the catalogue lacks", b => RecordedBattles.Edited(b, f => EditHero(f, h => ReplayKeys.HeroRecord(h.Hp, h.Level, h.MaxHp, "Nobody"))), "the recorded hero 'Nobody' is not in the catalogue" },
        { "a chosen hero at level 0", b => RecordedBattles.Edited(b, f => EditHero(f, h => ReplayKeys.HeroRecord(h.Hp, 0, h.MaxHp, h.Name))), "is at level 0; a played hero's level goes from 1 to" },
        { "a chosen hero past its table", b => RecordedBattles.Edited(b, f => EditHero(f, h => ReplayKeys.HeroRecord(h.Hp, 999, h.MaxHp, h.Name))), "is at level 999; a played hero's level goes from 1 to" },
        { "a stat asset with more health than the row", b => RecordedBattles.Edited(b, f => EditHero(f, h => ReplayKeys.HeroRecord(h.Hp, h.Level, h.MaxHp + 1, h.Name))), "its row gives" },
        {
            "no score among its values", b =>
            {
                var f = Engine.Replay.ReplayFile.Read(b);
                var i = f.Header.DigestLabels.IndexOf(ReplayVerification.ScoreLabel);
                // The label and its column go together. Were only the label removed, the values
                // after it would stand under the wrong names: labels a, score, b over 1, 2, 3 must
                // become a, b over 1, 3.
                f.Header.DigestLabels.RemoveAt(i);
                for (var d = 0; d < f.Digests.Count; d++) f.Digests[d] = f.Digests[d].Where((_, k) => k != i).ToArray();
                return f.ToBytes();
            },
            "the replay records no score"
        },
    };

    [Theory]
    [MemberData(nameof(RuleBreaks))]
    public void ARecordedStartAgainstTheGamesRulesIsRefusedWithTheRule(string what, Func<byte[], byte[]> cheat, string reason)
    {
        var verdict = Verify(cheat(Honest.Value));

        Assert.False(verdict.Played, what);
        // Zero frames shows that the refusal came from the recorded start and not from a playback
        // that went wrong later.
        Assert.Equal((0, 0), (verdict.Score, verdict.Frames));
        Assert.Contains(reason, verdict.Reason);
    }

    // What the playback of --replay meets when it opens the recorded scene; the verifier refuses these before playing.
    public static TheoryData<string, Func<byte[], byte[]>, string> UnplayableStarts => new()
    {
        { "a profile that can't be read", b => RecordedBattles.Edited(b, f => SetProperty(f, ReplayKeys.Profile, "{not a profile")), "Replay: the recorded profile can't be read" },
        { "a hero record that can't be read", b => RecordedBattles.Edited(b, f => SetProperty(f, ReplayKeys.Hero, "strong")), "Replay: the recorded hero 'strong' can't be read" },
        {
            "a chosen hero the catalogue lacks", b => RecordedBattles.Edited(b, f => EditHero(f, h => ReplayKeys.HeroRecord(h.Hp, h.Level, h.MaxHp, "Nobody"))),
            $"Replay: the recorded hero 'Nobody' is not in the catalogue '{BattlePlayback.HeroCatalogueAsset}'"
        },
        { "a chosen hero with more health than its level", b => RecordedBattles.Edited(b, f => EditHero(f, h => ReplayKeys.HeroRecord(h.Hp + 1, h.Level, h.MaxHp, h.Name))), "health at level" },
    };

    [Theory]
    [MemberData(nameof(UnplayableStarts))]
    public void APlaybackWhoseRecordedStartThisGameCannotGiveStopsWithWhy(string what, Func<byte[], byte[]> edit, string reason)
    {
        // Skips ReplayVerification, so the broken start reaches the playback itself, which has to
        // notice it without help.
        var file = Engine.Replay.ReplayFile.Read(edit(Honest.Value));
        using var w = new GameWorld(seed: 1);
        LaunchOptions.Replay = file;
        w.Boot(file.Header.Scene);

        // ReplayRun decides when to stop; the callback only moves the host on by one frame each
        // time it is asked.
        var outcome = ReplayRun.Play(w.World, () => w.Host.Frame());

        Assert.False(outcome.Matched, what);
        Assert.Contains(reason, outcome.Message);
        // Not started and with a Problem set means the start was rejected. A playback that had
        // begun and then diverged would fail to match too, but would have Started true.
        Assert.False(BattlePlayback.Instance!.Player!.Started);
        Assert.NotNull(BattlePlayback.Instance.Problem);
    }

    /// <summary>
    /// Replaces a property the recording already has and never adds one. The debug option rows
    /// therefore rely on an honest recording that carries those keys too.
    /// </summary>
    private static void SetProperty(Engine.Replay.ReplayFile f, string key, string value)
    {
        var i = f.Header.Properties.FindIndex(kv => kv.Key == key);
        Assert.True(i >= 0, key);
        f.Header.Properties[i] = new(key, value);
    }

    /// <summary>A window of short frames after a long one (a hitch) averages out: only a clock slowed throughout is refused.</summary>
    [Fact]
    public void OneShortFrameAfterAHitchIsNoSlowedClock()
    {
        var file = Engine.Replay.ReplayFile.Read(Honest.Value);
        file.Frames[100].Delta = 1f / 2000;
        file.Frames[101].Delta = 1f / 2000;
        // Problem gives null for an acceptable recording and the reason otherwise. Two frames of
        // half a millisecond are far too short on their own, but their neighbours lift the mean.
        Assert.Null(RankedRecording.Problem(file));
        // Fills one whole window, from index 100 to 100 + MeanWindow - 1, with 0.9 of the shortest
        // mean allowed. That window's mean is then 10% under the limit, whatever the frames around
        // it hold. The recording must be long enough to contain it.
        for (var i = 100; i < 100 + RankedRecording.MeanWindow; i++) file.Frames[i].Delta = RankedRecording.ShortestMeanFrame * 0.9f;
        Assert.Contains("a slowed clock", RankedRecording.Problem(file));
    }

    [Theory]
    [MemberData(nameof(Cheats))]
    public void AReplayThatIsNotThisGamesHonestBattleIsRefusedWithTheReason(string what, Func<byte[], byte[]> cheat, string reason)
    {
        // The unedited recording has to pass first; otherwise a refusal could come from the
        // recording and not from the edit.
        Assert.True(Verify(Honest.Value).Played);
        var verdict = Verify(cheat(Honest.Value));
        Assert.False(verdict.Played, what);
        // The frame count is left unchecked, unlike for the broken starts, because the diverging
        // rows are only found by playing.
        Assert.Equal(0, verdict.Score);
        Assert.Contains(reason, verdict.Reason);
    }

    [Fact]
    public void APlaybackOverItsBudgetStops()
    {
        var frames = 0;
        double? length = null;
        // The first 100 calls answer false and the 101st true. The length stays null if the budget
        // is never asked, which would fail the comparison below.
        var verdict = Verify(Honest.Value, recorded => { length = recorded; return ++frames > 100; });
        // The budget is asked with the run's own length, which its frames add up to.
        Assert.Equal(RankedRecording.RecordedSeconds(Engine.Replay.ReplayFile.Read(Honest.Value).Frames), length);
        Assert.False(verdict.Played);
        Assert.Equal("the playback ran over its time", verdict.Reason);
        // At least one frame was played and at most 100 of the 600 recorded, so the budget cut the
        // run short.
        Assert.InRange(verdict.Frames, 1, 100);
    }

    // A short battle from the lobby (so it names its hero), cut off by quitting: enough to check every refusal.
    private static readonly Lazy<byte[]> Honest = new(() => RecordedBattles.Record(seed: 3, scene: null, frames: 600));
}
