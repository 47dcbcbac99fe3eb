/*
 * Checks the boss at three scales: alone against a hero in an EnemyArena, in a one-wave battle on
 * the Test scene, and in a recorded bot battle that is played back. The first two tests swap in
 * their own profile or wave under the asset's name before anything loads it, then step frames and
 * read the boss's Phase, Hp and surroundings. Phases run from Guard through WindUp to Open and
 * back, and the blows are timed to them, so the order of steps matters.
 */
using System.Numerics;
using Engine.Content;
using Engine.Replay;

namespace Game.Tests.Enemies;

/// <summary>The boss: a guard that ordinary blows cannot pass, a telegraphed strike that leaves it open, minions on the other roads.</summary>
public class BossTests
{
    /// <summary>
    /// With regeneration at 0 only blows move the health, which lets the tests compare exact
    /// values: 1000 at the start, 150 off for a killing blow.
    /// </summary>
    private static BossProfile Profile(Template? minion = null) => new()
    {
        Title = "Test Boss", MaxHP = 1000, AttackDistance = 3, Damage = 20, CoolDown = 4, SpeedAttack = 1, TimeRegeneration = 0,
        Regeneration = 0, Speed = 3, Points = 500, WindUpSeconds = 1, OpenSeconds = 1.5f, GuardBreakSeconds = 2, KillingBlowDamage = 150,
        Minion = minion, MinionsPerWindUp = 1,
    };

    /// <summary>
    /// The doubled dollar sign makes double braces the placeholders, so the single braces stay
    /// plain JSON.
    /// </summary>
    private static string Profile(int level, int heroLevel) =>
        $$"""{"LevelsComplited":{{level}},"CurrentHeroId":0,"IsTutorComplited":true,"Heros":[{"Id":0,"Level":{{heroLevel}},"IsBought":true}],"DataVersion":1,"NickName":"P","Score":0,"Money":0}""";

    [Fact]
    public void OnlyItsOpeningAfterATelegraphedStrikeLetsBlowsThroughUnlessAPerkOrAKillingBlowBreaksTheGuard()
    {
        using var a = new EnemyArena([new Vector3(0, 0, 12), new Vector3(0, 0, 1.5f)]);
        // Must precede the spawn, so that the BossOgre template picks up these numbers.
        a.World.Content.AddAsset("BossOgreProfile", Profile());
        var boss = (BossController)a.Spawn("BossOgre");
        var blocked = 0;
        boss.OnGuardBlock += () => blocked++;
        a.Host.Frame(5);
        // Still on guard: the blow takes nothing and raises OnGuardBlock once.
        boss.ApplyAttack(50, false, Vector3.Zero);
        Assert.Equal((1000f, 1), (boss.Hp, blocked));

        // It reaches the hero and rears up first: the telegraph shows, nothing has struck yet.
        Assert.True(a.Host.RunUntil(() => boss.Phase == BossPhase.WindUp, 60 * 10));
        var glow = boss.Object.Children.Single(c => c.Name == "WindUpGlow");
        Assert.True(glow.ActiveSelf);
        Assert.Empty(a.Hero!.Blows);
        var windUpAt = a.World.Clock.Time;
        Assert.True(a.Host.RunUntil(() => a.Hero.Blows.Count > 0, 60 * 5));
        // The wind-up is set to 1 s; the range leaves room for frame steps and for the strike
        // itself to land.
        Assert.InRange(a.World.Clock.Time - windUpAt, 0.9, 1.6);
        Assert.Equal(20f, a.Hero.Blows[0].damage);

        // Open after the strike: blows land, and the mark on the ground says so.
        Assert.Equal(BossPhase.Open, boss.Phase);
        Assert.True(boss.Object.Children.Single(c => c.Name == "OpenMark").ActiveSelf);
        // The same blow of 50 now counts, 1000 to 950; once the guard is back it leaves 950 as it
        // was.
        boss.ApplyAttack(50, false, Vector3.Zero);
        Assert.Equal(950f, boss.Hp);
        Assert.True(a.Host.RunUntil(() => boss.Phase == BossPhase.Guard, 60 * 3));
        boss.ApplyAttack(50, false, Vector3.Zero);
        Assert.Equal(950f, boss.Hp);

        // A killing blow breaks the guard but takes only its share of the health; a perk breaks it too.
        boss.ApplyAttack(UnitController.KillingBlow, false, Vector3.Zero);
        // 950 less KillingBlowDamage of 150 is 800; the size of the killing blow itself does not
        // matter.
        Assert.Equal(800f, boss.Hp);
        a.Host.Frame();
        Assert.Equal(BossPhase.Open, boss.Phase);
        boss.ApplyAttack(50, false, Vector3.Zero);
        Assert.Equal(750f, boss.Hp);
        // The guard must close again first, or the perk would be tried on a boss that is already
        // open and prove nothing.
        Assert.True(a.Host.RunUntil(() => boss.Phase != BossPhase.Open, 60 * 3));
        boss.TakePerk();
        a.Host.Frame();
        Assert.Equal(BossPhase.Open, boss.Phase);
        Assert.False(boss.IsDead);
    }

    [Fact]
    public void WhileItWindsUpItsMinionsComeDownTheOtherRoadsTheWaveWaitsForThemAndTheLargeBarShowsIt()
    {
        using var w = new GameWorld(seed: 4, prepareData: d => File.WriteAllText(Path.Combine(d, "User Info"), Profile(1, 4)));
        var slot = new EnemySlot { prefab = w.World.Content.LoadTemplate("BossOgre"), TimeSpawn = 0.5f };
        slot.SetNameSpawn("PathTop");
        var config = new GlobalWaveConfig();
        config.WavePacks.Add(new WavesPack { list = [new Wave { NameWave = "Boss", SceneName = "Test", enemyLine = [slot] }] });
        // Added before Boot, so the Test scene plays this single-boss wave.
        w.World.Content.AddAsset("TestWaveConfig", config);
        LaunchOptions.StartScene = "Test";
        w.Boot("Test");
        Assert.True(w.Host.RunUntil(() => BossController.Current != null, 60 * 3));
        var boss = BossController.Current!;
        var bar = Instances.FindComponent<BossHealthBar>()!;
        w.Host.Frame();
        Assert.True(bar.panel!.ActiveSelf);
        Assert.Equal("Ogre Chieftain", bar.title!.Text);

        Assert.True(w.Host.RunUntil(() => boss.Phase == BossPhase.WindUp, 60 * 30));
        w.Host.Frame();
        // The boss is an EnemyController too, so it has to be taken out of the list.
        var minions = Instances.FindComponents<EnemyController>().Where(e => e != boss).ToList();
        Assert.NotEmpty(minions);
        Assert.All(minions, m => Assert.NotEqual(boss.Path.GetPathName(), m.Path.GetPathName()));
        var factory = Instances.FindComponent<EnemyFactory>()!;
        Assert.Contains(minions[0], factory.AliveEnemy.aliveEnemyes);

        // The boss down, the bar goes and the wave still waits for the minions.
        boss.ApplyAttack(UnitController.KillingBlow, false, Vector3.Zero);
        w.Host.Frame();
        boss.ApplyAttack(5000, false, Vector3.Zero);
        w.Host.Frame(2);
        Assert.False(bar.panel.ActiveSelf);
        // Still 1 with the boss dead, because its minions live; the count reaches 2 only after
        // they fall as well.
        Assert.Equal(1, Core.PlayerSave.GetUser().LevelsComplited);
        foreach (var m in minions) m.ApplyAttack(5000, false, Vector3.Zero);
        Assert.True(w.Host.RunUntil(() => Core.PlayerSave.GetUser().LevelsComplited == 2, 60 * 5));
    }

    [Fact]
    public void ABossLevelFoughtByTheBotPlaysBackMatched()
    {
        ReplayFile file;
        using (var w = new GameWorld(seed: 6, prepareData: d => File.WriteAllText(Path.Combine(d, "User Info"), Profile(10, 4))))
        {
            LaunchOptions.Autoplay = true;
            LaunchOptions.RecordBattles = true;
            LaunchOptions.StartScene = "LevelVillage";
            w.Boot("LevelVillage");
            // Ensures that a boss really took part; without this wait a battle that never sent one
            // could pass.
            Assert.True(w.Host.RunUntil(() => BossController.Current != null, 60 * 60));
            Assert.True(w.Host.RunUntil(() => BattleRecorder.Instance?.LastFile != null, 60 * 60 * 6), "the boss battle never ended");
            file = ReplayFile.Read(BattleRecorder.Instance!.LastFile!);
        }
        // A different seed and no prepared save, so a match rests on the recording and not on a
        // world set up alike.
        using var p = new GameWorld(seed: 99);
        LaunchOptions.Replay = file;
        p.Boot(file.Header.Scene);
        var outcome = ReplayRun.Play(p.World, () => p.Host.Frame());
        Assert.True(outcome.Matched, outcome.Message);
        Assert.Equal(file.Frames.Count, outcome.Frames);
    }
}
