using Engine.Controls;
using Game.Tutorial;

namespace Game.Tests.Tutorial;

/// <summary>The hints after the tutorial: each mechanic is taught where it first shows up, held until done, then never again.</summary>
public class LessonHintsTests
{
    private static readonly Dictionary<SwipeType, Key> Keys = new()
    {
        [SwipeType.Right] = Key.Right, [SwipeType.Up] = Key.Up, [SwipeType.Left] = Key.Left, [SwipeType.Dawn] = Key.Down,
    };

    private const string Record =
        """{"LevelsComplited":4,"CurrentHeroId":0,"IsTutorComplited":true,"Heros":[{"Id":0,"Level":3,"IsBought":true}],"DataVersion":1,"NickName":"P","Score":0,"Money":0}""";

    /// <summary>The Test scene with one wave: one enemy of the kind down the top road.</summary>
    private static GameWorld Battle(string kind, int seed, string? dataDir = null)
    {
        var w = new GameWorld(seed, dataDir, dataDir == null ? d => File.WriteAllText(Path.Combine(d, "User Info"), Record) : null);
        var slot = new EnemySlot { prefab = w.World.Content.LoadTemplate(kind), TimeSpawn = 0.5f };
        slot.SetNameSpawn("PathTop");
        var config = new GlobalWaveConfig();
        config.WavePacks.Add(new WavesPack { list = [new Wave { NameWave = "Lesson", SceneName = "Test", enemyLine = [slot] }] });
        w.World.Content.AddAsset("TestWaveConfig", config);
        LaunchOptions.StartScene = "Test";
        w.Boot("Test");
        return w;
    }

    [Theory]
    // kind, the lessons its battle teaches (a swipe lesson is done by its swipe, the guard's note by reading it, the perk's by firing it)
    [InlineData("EnemyThrower", new[] { Lesson.Stone })]
    [InlineData("EnemyShield", new[] { Lesson.Shield })]
    [InlineData("BossOgre", new[] { Lesson.BossGuard, Lesson.BossOpening, Lesson.BossPerk })]
    [InlineData("EnemyRam", new[] { Lesson.Ram })]
    [InlineData("EnemyShaman", new[] { Lesson.Shaman })]
    [InlineData("EnemyImp", new[] { Lesson.Imp })]
    public void EachMechanicHoldsTimeForItsHintUntilDoneAndIsNeverTaughtAgain(string kind, Lesson[] taught)
    {
        string dataDir;
        using (var w = Battle(kind, seed: 5))
        {
            var tutorial = w.World.Content.LoadAsset<TutorialScript>("TutorialScript");
            dataDir = w.DataDir + "-kept";
            var user = Core.PlayerSave.GetUser();
            var hints = LessonHints.Instance!;
            foreach (var _ in taught)
            {
                Assert.True(w.Host.RunUntil(() => hints.Showing != Lesson.None, 60 * 40), "no hint came");
                var lesson = hints.Showing;
                Assert.Contains(lesson, taught);
                Assert.True(hints.panel!.ActiveSelf);
                Assert.False(string.IsNullOrEmpty(hints.text!.Text));
                Assert.False(user.HasLearnt(lesson.ToString()));
                if (hints.AskedPerk != null)
                {
                    // Pointed at the perk, which it is learnt by firing.
                    w.Host.Key(Key.D1);
                }
                else if (hints.Asked == SwipeType.None)
                {
                    // A note: time slowed while it is read, then it is learnt by itself.
                    Assert.Equal(tutorial.CoinSlowScale, Time.TimeScale, 4);
                    Assert.True(w.Host.RunUntil(() => hints.Showing != lesson, 60 * 10));
                }
                else
                {
                    // Held, however long, until the swipe it asks for; the wrong one does not let it go.
                    Assert.Contains(tutorial.HintFor(hints.Asked)!.Arrow, hints.text.Text);
                    w.Host.RunSeconds(1f);
                    Assert.Equal(tutorial.SwipeSlowScale, Time.TimeScale, 4);
                    var wrong = (SwipeType)(((int)hints.Asked + 1) % 4);
                    w.Host.Key(Keys[wrong]);
                    Assert.Equal(lesson, hints.Showing);
                    w.Host.Key(Keys[hints.Asked]);
                    Assert.Equal(1f, Time.TimeScale);
                }
                Assert.NotEqual(lesson, hints.Showing);
                Assert.True(user.HasLearnt(lesson.ToString()));
                Assert.Contains($"Lesson: {lesson} learnt", w.Host.LogLines);
            }
            // The battle's end, won or lost, saves what was learnt with the record.
            CoreLoopGame.Instance!.GameCompletedLose();
            Assert.Contains("\"Learnt\"", File.ReadAllText(w.RecordPath));
            CopyFolder(w.DataDir, dataDir);
        }

        // The next game, from the saved folder, meets the same kind and shows nothing.
        try
        {
            using var again = Battle(kind, seed: 6, dataDir);
            Assert.True(again.Host.RunUntil(() => EnemyRegistry.All.Any(e => e.IsAttacking) || EnemyProjectile.InFlight.Count > 0, 60 * 40));
            again.Host.RunGameSeconds(8f);
            Assert.Equal(0, LessonHints.Instance!.HintsShown);
            Assert.False(LessonHints.Instance.panel!.ActiveSelf);
        }
        finally
        {
            Directory.Delete(dataDir, true);
        }
    }

    [Fact]
    public void TheBossGuardsNoteOutlastsAPauseAndGivesBackNormalTime()
    {
        using var w = Battle("BossOgre", seed: 5);
        var hints = LessonHints.Instance!;
        var lessons = w.World.Content.LoadAsset<LessonScript>("LessonScript");
        Assert.True(w.Host.RunUntil(() => hints.Showing == Lesson.BossGuard, 60 * 40), "the guard's note never came");
        var during = Time.TimeScale;

        var hud = Instances.FindComponent<InGameInterfaceController>()!;
        hud.HandlePauseBtnClick();
        w.Host.RunSeconds(lessons.NoteSeconds + 1f);
        hud.HandleClickContinue();
        w.Host.Frame();
        Assert.Equal(Lesson.BossGuard, hints.Showing);
        Assert.False(Core.PlayerSave.GetUser().HasLearnt(nameof(Lesson.BossGuard)));
        Assert.Equal(during, Time.TimeScale, 4);

        Assert.True(w.Host.RunUntil(() => hints.Showing != Lesson.BossGuard, 60 * 10));
        Assert.True(Core.PlayerSave.GetUser().HasLearnt(nameof(Lesson.BossGuard)));
        if (hints.Showing == Lesson.None) Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void AStoneLetLandStaysUntaughtSparesTheHeroAndAsksAgainWithTheNextStone()
    {
        using var w = Battle("EnemyThrower", seed: 7);
        Assert.True(w.Host.RunUntil(() => LessonHints.Instance?.Showing == Lesson.Stone, 60 * 40));
        var first = EnemyProjectile.InFlight[0];
        var hero = Instances.FindComponent<HeroController>()!;
        var health = hero.Hp;
        // Let it be: the held stone creeps on and lands, harmless while the card is up.
        Assert.True(w.Host.RunUntil(() => !first.IsAlive, 60 * 60));
        Assert.Equal(health, hero.Hp);
        Assert.False(Core.PlayerSave.GetUser().HasLearnt(nameof(Lesson.Stone)));
        Assert.True(w.Host.RunUntil(() => LessonHints.Instance!.Showing == Lesson.Stone && EnemyProjectile.InFlight.Count > 0 && EnemyProjectile.InFlight[0] != first, 60 * 30), "the next stone asked nothing");
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)), true);
    }
}
