/*
 * Records battles the bot plays, then plays each file back in a fresh world and expects the same
 * state after every frame. RecordAutoplay makes the file and PlayBack runs it; the two worlds
 * share nothing but the ReplayFile held in memory. Around that core stand tests of altered input,
 * a file of another version, battles cut short, and the clearing of old recordings from the replay
 * folder. Launch options are static, so each test sets them after making its world and before
 * booting it.
 */
using Game.Tests.Content;
using Game.Tutorial;
using Engine.Controls;
using Engine.Replay;

namespace Game.Tests.App;

public class ReplayTests
{
    /// <summary>
    /// 21,600 frames, six minutes at sixty a second: a battle that hangs fails the test instead of
    /// running on.
    /// </summary>
    private const int BattleFrameLimit = 60 * 60 * 6;

    /// <summary>
    /// The cases come from the shipped content, so a battle scene added there is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<string> ShippedBattleScenes()
    {
        var data = new TheoryData<string>();
        foreach (var name in ShippedContent.BattleScenes()) data.Add(name);
        return data;
    }

    /// <summary>Runs the bot through one battle with recording on; returns the file the battle went to.</summary>
    private static ReplayFile RecordAutoplay(int seed, string? startScene, string? recordFile = null, string? dataDir = null,
        Action<string>? prepareData = null, Action? launchFlags = null, BattleWitness? witness = null, Action? eachFrame = null)
    {
        using var w = new GameWorld(seed, dataDir, prepareData);
        // The caller's flags go first: autoplay, recording and the record file are set after them
        // and win.
        launchFlags?.Invoke();
        LaunchOptions.Autoplay = true;
        LaunchOptions.RecordBattles = true;
        LaunchOptions.RecordFile = recordFile;
        if (startScene != null) LaunchOptions.StartScene = startScene;
        w.Boot(startScene ?? "Lobby");
        Assert.True(w.Host.RunUntil(() =>
            {
                eachFrame?.Invoke();
                // See returns false on both its paths, so the witness never ends the wait; it is
                // called here only to watch each frame. The run ends when the recorder names a
                // finished file.
                return witness?.See() == true || BattleRecorder.Instance?.LastFile != null;
            }, BattleFrameLimit),
            "the bot's battle never ended; " + witness?.Story());
        var path = BattleRecorder.Instance!.LastFile!;
        if (recordFile != null) Assert.Equal(recordFile, path);
        else Assert.Equal(Path.Combine(w.DataDir, BattleRecorder.FolderName), Path.GetDirectoryName(path));
        // Read whole before the world is disposed, so the result outlives a data folder that goes
        // away with it.
        return ReplayFile.Read(path);
    }

    [Fact]
    public void TheReplayFolderKeepsOnlyTheNewestRecordingsAndNoUnfinishedOnes()
    {
        var old = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        var data = Path.Combine(Path.GetTempPath(), "replay-folder-" + Guid.NewGuid().ToString("N"));
        var folder = Path.Combine(data, BattleRecorder.FolderName);
        Directory.CreateDirectory(folder);
        // As many old recordings as are kept, the two oldest of the same second; a write killed half way; someone else's file.
        for (var i = 0; i < BattleRecorder.KeptFiles; i++)
        {
            var path = Path.Combine(folder, $"old-{i:D2}{ReplayFile.Extension}");
            File.WriteAllText(path, "x");
            // The times run 0, 0, 1, 2 and so on: old-00 and old-01 share a second, so the choice
            // between them falls to their names.
            File.SetLastWriteTimeUtc(path, old.AddSeconds(Math.Max(0, i - 1)));
        }
        File.WriteAllText(Path.Combine(folder, "killed" + ReplayFile.Extension + ".tmp"), "x");
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "x");
        List<string?> left;
        try
        {
            // The folder is already full, so this one new recording makes exactly one too many.
            var file = RecordAutoplay(seed: 5, startScene: "Test", dataDir: data);
            Assert.Equal("Test", file.Header.Scene);
            left = Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        }
        finally { Directory.Delete(data, true); }

        // The new recording pushed out the oldest one only; of two of the same second, the one made first (by name).
        Assert.Equal(BattleRecorder.KeptFiles, left.Count(f => f!.EndsWith(ReplayFile.Extension)));
        Assert.DoesNotContain("old-00" + ReplayFile.Extension, left);
        Assert.Contains("old-01" + ReplayFile.Extension, left);
        Assert.Contains($"old-{BattleRecorder.KeptFiles - 1:D2}{ReplayFile.Extension}", left);
        Assert.DoesNotContain(left, f => f!.EndsWith(".tmp"));
        Assert.Contains("notes.txt", left);
    }

    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    public void TheDebugFlagsABattleWasRecordedWithComeBackForItsPlayback(bool kill, bool paths, bool perks)
    {
        // Each row turns on one flag alone, so two flags swapped in the header or on the way back
        // would fail.
        var file = RecordAutoplay(seed: 5, startScene: "Test", launchFlags: () =>
        {
            LaunchOptions.DebugKill = kill;
            LaunchOptions.DebugPaths = paths;
            LaunchOptions.DebugPerks = perks;
        });
        string Flag(bool on) => on ? "1" : "0";
        Assert.Equal((Flag(kill), Flag(paths), Flag(perks)),
            (file.Header.Property(ReplayKeys.DebugKill), file.Header.Property(ReplayKeys.DebugPaths), file.Header.Property(ReplayKeys.DebugPerks)));

        using var w = new GameWorld(seed: 1);
        LaunchOptions.Replay = file;
        w.Boot(file.Header.Scene);
        // Checked after the boot and before the first played frame: the flags have to be in place
        // when the battle begins.
        Assert.Equal((kill, paths, perks), (LaunchOptions.DebugKill, LaunchOptions.DebugPaths, LaunchOptions.DebugPerks));
        var outcome = ReplayRun.Play(w.World, () => w.Host.Frame());
        Assert.True(outcome.Matched, outcome.Message);
    }

    private static ReplayOutcome PlayBack(ReplayFile file, int seed, bool presentation = true)
    {
        using var w = new GameWorld(seed, presentation: presentation);
        LaunchOptions.Replay = file;
        w.Boot(file.Header.Scene);
        return ReplayRun.Play(w.World, () => w.Host.Frame());
    }

    /// <summary>
    /// The value of a labelled column after the last frame. A label the digest does not have gives
    /// index -1 and throws.
    /// </summary>
    private static long Final(ReplayFile file, string label) => file.Digests[^1][file.Header.DigestLabels.IndexOf(label)];

    [Theory]
    [MemberData(nameof(ShippedBattleScenes))]
    public void AnAutoplayBattleOfEachSceneRecordsAndPlaysBackFrameForFrame(string scene)
    {
        var witness = new BattleWitness();
        var file = RecordAutoplay(seed: 5, startScene: scene, witness: witness);

        Assert.Equal(scene, file.Header.Scene);
        // The bot has to win here, so a change of balance can fail this test with the replay still
        // sound; the witness's story tells the two apart.
        Assert.True(file.EndReason == "won", $"the bot's battle in {scene} ended '{file.EndReason}': {witness.Story()}");
        Assert.Equal(file.Frames.Count, file.Digests.Count);
        Assert.True(Final(file, "enemies killed") > 0);
        Assert.True(Final(file, "score") > 0);

        // Another seed for the playback's world: the battle must take the recorded random state, not its own.
        // Recorded with the picture's work done (as in the window), played without it (as headless): the same battle.
        var outcome = PlayBack(file, seed: 99, presentation: false);
        Assert.True(outcome.Matched, outcome.Message);
        // A match alone could come from a playback that ended early; the frame count shows it
        // reached the end.
        Assert.Equal(file.Frames.Count, outcome.Frames);
        Assert.Contains($"score {Final(file, "score")}", outcome.FinalState);
        Assert.Contains($"enemies killed {Final(file, "enemies killed")}", outcome.FinalState);
    }

    [Theory]
    [InlineData("EnemyRam", Lesson.Ram)]
    [InlineData("EnemyShaman", Lesson.Shaman)]
    [InlineData("EnemyImp", Lesson.Imp)]
    public void TheLevelWhereAKindWithARuleOfItsOwnFirstComesPlaysBackFrameForFrame(string kind, Lesson lesson)
    {
        int level;
        // The level is looked up in the shipped campaign, the first with this kind in any of its
        // enemy lines, so moving the kind to another level needs no edit here. This world is
        // closed before the recording one is made.
        using (var shipped = new GameWorld())
            level = CampaignRules.Levels(shipped.World).First(l => l.Drawable.Any(x => x.enemyLine.Any(e => e.prefab!.Name == kind))).Number;
        // A hero grown as far as a player reaching that level would have him.
        const string record = """{"LevelsComplited":0,"CurrentHeroId":0,"IsTutorComplited":true,"Heros":[{"Id":0,"Level":8,"IsBought":true}],"DataVersion":1,"NickName":"P","Score":0,"Money":0}""";
        // Latched with |= because the hint shows only for a while, and the battle's last frame
        // would usually miss it.
        var taught = false;
        var file = RecordAutoplay(seed: 5, startScene: null, prepareData: d => File.WriteAllText(Path.Combine(d, "User Info"), record),
            launchFlags: () => LaunchOptions.StartLevel = level,
            eachFrame: () => taught |= LessonHints.Instance?.Showing == lesson);

        // The kind did its own move in the battle: its lesson came with it.
        Assert.True(taught, $"level {level} never showed the {lesson} lesson");
        // Losing is as good as winning here, since only the playback is under test; a battle that
        // quit or crashed is not.
        Assert.Contains(file.EndReason, new[] { "won", "lost" });
        var outcome = PlayBack(file, seed: 99);
        Assert.True(outcome.Matched, outcome.Message);
        Assert.Equal(file.Frames.Count, outcome.Frames);
    }

    [Fact]
    public void ABattleStartedFromTheLobbyPlaysBackWithItsProfileAndHero()
    {
        // The folder is not made here, so the recorder has to create it for a file named by the
        // caller.
        var target = Path.Combine(Path.GetTempPath(), "replay-test-" + Guid.NewGuid().ToString("N"), "named.replay");
        try
        {
            var file = RecordAutoplay(seed: 8, startScene: null, recordFile: target);
            Assert.NotNull(file.Header.Property(ReplayKeys.Profile));
            Assert.NotNull(file.Header.Property(ReplayKeys.Hero));
            var outcome = PlayBack(file, seed: 1);
            Assert.True(outcome.Matched, outcome.Message);
        }
        finally
        {
            // If nothing was recorded the folder does not exist, and the delete would throw over
            // the real failure. DirectoryNotFoundException is an IOException, so it is swallowed
            // too.
            try { Directory.Delete(Path.GetDirectoryName(target)!, true); } catch (IOException) { }
        }
    }

    /// <summary>The window makes the battle's simulation while the lobby idles; a playback, which does not, plays the same battle.</summary>
    [Fact]
    public void ABattleWhoseSimulationWasMadeInTheLobbyPlaysBackMatched()
    {
        ReplayFile file;
        using (var w = new GameWorld(seed: 4))
        {
            LaunchOptions.Autoplay = true;
            LaunchOptions.RecordBattles = true;
            w.Boot("Lobby");
            Assert.True(w.Host.RunUntil(() => w.World.Scenes.ActiveScene.Name == nameof(SceneNames.Lobby), 600));
            // Has to come after the lobby is active and before the bot opens the battle, or there
            // is no simulation made ahead for the battle to take.
            w.World.GetSystem<Engine.Physics.PhysicsSystem>().PrepareNext();
            Assert.True(w.Host.RunUntil(() => BattleRecorder.Instance?.LastFile != null, BattleFrameLimit));
            file = ReplayFile.Read(BattleRecorder.Instance!.LastFile!);
        }
        var outcome = PlayBack(file, seed: 4);
        Assert.True(outcome.Matched, outcome.Message);
        Assert.Equal(file.Frames.Count, outcome.Frames);
    }

    [Fact]
    public void UnevenFrameTimesLikeAWindowsAreRecordedAndPlayedBackExactly()
    {
        ReplayFile file;
        using (var w = new GameWorld(seed: 6))
        {
            LaunchOptions.Autoplay = true;
            LaunchOptions.RecordBattles = true;
            LaunchOptions.StartScene = "LevelVillage";
            w.Boot("LevelVillage");
            // A window's frames: mostly near 60 a second, some slow ones, a stall now and then.
            var jitter = new Random(17);
            for (var i = 0; i < 3000 && BattleRecorder.Instance!.LastFile == null; i++)
            {
                // Every 400th frame lasts 0.4 s, the first at i = 399; the others last from 11 to
                // 31 ms. The random source has a fixed seed, so each run gets the same times.
                w.Host.FrameTime = i % 400 == 399 ? 0.4f : (float)(0.011 + jitter.NextDouble() * 0.02);
                w.Host.Frame();
            }
            // If the battle is still going after 3000 frames, quitting is what writes the file.
            w.Host.Quit();
            file = ReplayFile.Read(BattleRecorder.Instance!.LastFile!);
        }
        // Guards the test itself: had the recorder stored the fixed frame time, the playback could
        // match without showing anything about uneven frames.
        Assert.True(file.Frames.Select(f => f.Delta).Distinct().Count() > 100);

        // The playback's host runs fixed frames; the recorded times replace them.
        var outcome = PlayBack(file, seed: 6);

        Assert.True(outcome.Matched, outcome.Message);
        Assert.Equal(file.Frames.Count, outcome.Frames);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("gamepad")]
    public void OneChangedInputStopsThePlaybackAtItsFrame(string device)
    {
        var file = RecordAutoplay(seed: 5, startScene: "LevelVillage");
        // Escape, or the gamepad's Start, pauses the battle in the frame it is read: the state after that frame differs at once.
        // The frame is one from the middle on that runs at normal speed: a fight, not an end panel nor a hint's hold.
        var scale = file.Header.DigestLabels.IndexOf("~time scale");
        // Digest columns are whole numbers, and the time scale is kept as the bits of its float:
        // 1f is 1,065,353,216, so comparing with 1 would find nothing. First throws if the second
        // half has no such frame.
        var index = Enumerable.Range(file.Frames.Count / 2, file.Frames.Count - file.Frames.Count / 2)
            .First(i => file.Digests[i][scale] == BitConverter.SingleToInt32Bits(1f));
        // The snapshot is changed in place inside the file, while the recorded digests stay as
        // they were; that disagreement is what the playback must notice.
        var input = file.Frames[index].Input;
        if (device == "key")
        {
            // A key pressed in this frame is both newly down and held; the next frame's input is
            // untouched, so the press lasts one frame.
            InputSnapshot.SetBit(input.KeysDown, (int)Key.Escape);
            InputSnapshot.SetBit(input.KeysHeld, (int)Key.Escape);
        }
        else
        {
            input.GamepadConnected = true;
            // The pad's buttons are one bit each, at the position of the button's number.
            input.PadDown = input.PadHeld = 1 << (int)PadButton.Start;
        }
        // Written out and read again, so the changed input also passes through the file format.
        var edited = ReplayFile.Read(file.ToBytes());

        var outcome = PlayBack(edited, seed: 5);

        Assert.False(outcome.Matched);
        // The message counts frames from one and the index from zero. Stopping at exactly this
        // frame also shows that the frames before it still matched.
        Assert.StartsWith($"replay diverged at frame {index + 1}: ", outcome.Message);
        Assert.Contains("time scale 0, recorded 1", outcome.Message);
    }

    [Fact]
    public void AFileFromAnotherVersionIsRefusedWithAMessage()
    {
        // One frame and one digest are enough, because the file is refused on loading and never
        // played.
        var file = new ReplayFile
        {
            Header = { GameVersion = "0.0 older build", Scene = "LevelVillage", DigestLabels = { "score" } },
            Frames = { new ReplayFrame(1f / 60, new InputSnapshot()) },
            Digests = { new long[1] },
        };
        var path = Path.Combine(Path.GetTempPath(), "replay-old-" + Guid.NewGuid().ToString("N") + ReplayFile.Extension);
        File.WriteAllBytes(path, file.ToBytes());
        try
        {
            var e = Assert.Throws<InvalidDataException>(() => ReplayRun.Load(path, Engine.Content.ContentPaths.FindContentDirectory()));
            Assert.Contains("recorded by another version of the game (0.0 older build)", e.Message);
            Assert.Contains(path, e.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData("crash", "crash: InvalidOperationException: boom", 1)]
    [InlineData("quit", "quit", 0)]
    public void ABattleCutShortIsWrittenAndPlaysBackToWhereItStopped(string how, string reason, int framesWithoutDigest)
    {
        ReplayFile file;
        using (var w = new GameWorld(seed: 4))
        {
            LaunchOptions.Autoplay = true;
            LaunchOptions.RecordBattles = true;
            LaunchOptions.StartScene = "LevelVillage";
            w.Boot("LevelVillage");
            // Meant to stop well inside the battle; if the bot finished sooner, the end reason
            // below would differ.
            w.Host.Frame(900);
            if (how == "crash") BattleRecorder.Instance!.SaveAfterCrash(new InvalidOperationException("boom"));
            else w.Host.Quit();
            file = ReplayFile.Read(BattleRecorder.Instance!.LastFile!);
        }

        Assert.Equal(reason, file.EndReason);
        // The recording holds one frame more than the 900 run above, whichever way it was cut
        // short.
        Assert.Equal(901, file.Frames.Count);
        // After a crash the last frame has no digest: 901 frames, 900 digests. Playback still has
        // to run that frame and report 901, though it has no recorded state to compare.
        Assert.Equal(file.Frames.Count - framesWithoutDigest, file.Digests.Count);
        var outcome = PlayBack(file, seed: 4);
        Assert.True(outcome.Matched, outcome.Message);
        Assert.Equal(901, outcome.Frames);
    }

    [Fact]
    public void TheReplaysFolderKeepsTheLatestTwenty()
    {
        var folder = Path.Combine(Path.GetTempPath(), "replays-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var start = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
            // Names in the opposite order to their age: the write time decides.
            for (var i = 0; i < 23; i++)
            {
                // The names run from 100 for the oldest down to 78 for the newest, so keeping the
                // highest names would keep the wrong files.
                var path = Path.Combine(folder, $"{100 - i}{ReplayFile.Extension}");
                File.WriteAllBytes(path, [1]);
                File.SetLastWriteTimeUtc(path, start.AddMinutes(i));
            }
            File.WriteAllText(Path.Combine(folder, "notes.txt"), "not a recording");
            // Writes that failed on a full disk leave these behind.
            for (var i = 0; i < 3; i++) File.WriteAllBytes(Path.Combine(folder, $"{i}{ReplayFile.Extension}.tmp"), [1]);

            // Called directly on a plain folder; no world or battle is needed.
            BattleRecorder.KeepLatest(folder);

            var left = Directory.GetFiles(folder, "*" + ReplayFile.Extension).Select(p => Path.GetFileName(p)!).Order().ToList();
            // The oldest three, 100, 99 and 98, are gone and the twenty from 97 to 78 stay. The
            // counts 23 and 3 are written out here, so a change to how many recordings are kept
            // needs them changed too.
            Assert.Equal(Enumerable.Range(0, 23).Skip(3).Select(i => $"{100 - i}{ReplayFile.Extension}").Order().ToList(), left);
            Assert.True(File.Exists(Path.Combine(folder, "notes.txt")));
            Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
