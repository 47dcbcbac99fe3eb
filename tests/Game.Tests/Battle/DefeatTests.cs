/*
 * Plays the tutorial battle through its hints, then gives no further input until the battle is
 * lost. It keeps running until the last enemy has gone, then checks that the one loss still stands
 * in the events, the saved profile, the analytics file and the panels on screen.
 */
namespace Game.Tests.Battle;

public class DefeatTests
{
    [Fact]
    public void AFreshPlayerWhoStopsOnceTheHintsAreDoneLosesTheTutorialAndTheLossStandsAfterTheEnemiesWalkOff()
    {
        using var w = new GameWorld(seed: 4);
        var hints = Game.Tests.Tutorial.TutorialHintsTests.StartTutorial(w);
        var loop = CoreLoopGame.Instance!;
        var results = new List<string>();
        loop.OnLose += () => results.Add("lose");
        loop.OnWin += () => results.Add("win");
        Game.Tests.Tutorial.TutorialHintsTests.FollowAllHints(w, hints);
        Assert.Empty(results);
        Assert.True(w.Host.RunUntil(() => results.Count > 0, 60 * 120));
        // Every slot of the wave spawns and every survivor walks off the end of its path.
        var factory = Instances.FindComponent<EnemyFactory>()!;
        // Waiting past the last spawn time matters: between two spawns the field can be empty, and
        // the wait for no enemies below would then end too early.
        var lastSpawn = factory.CurrentWave!.GetSlot().Max(s => s.TimeSpawn);
        w.Host.RunGameSeconds(lastSpawn + 5);
        Assert.True(w.Host.RunUntil(() => Instances.FindComponent<EnemyController>() == null, 60 * 60 * 5));
        w.Host.Frame(10);
        Assert.False(hints.Teaching);
        w.Host.Quit();

        // Compared only at the end, so a win or a second loss raised while the remaining enemies
        // walked off would show up here.
        Assert.Equal(new[] { "lose" }, results);
        var user = Core.PlayerSave.GetUser();
        Assert.Equal((0, false), (user.LevelsComplited, user.IsTutorComplited));
        var record = File.ReadAllText(w.RecordPath);
        Assert.Contains("\"LevelsComplited\":0", record);
        Assert.Contains("\"IsTutorComplited\":false", record);
        var finishes = File.ReadAllLines(Path.Combine(w.DataDir, "analytics.jsonl")).Where(l => l.Contains("\"level_finish\"")).ToList();
        Assert.Single(finishes);
        Assert.Contains("\"result\":\"lose\"", finishes[0]);
        Assert.True(Instances.FindComponent<DeathPanel>(false)!.statsPanel!.ActiveInHierarchy);
        Assert.False(Instances.FindComponent<VictoryPanel>(false)!.statsPanel!.ActiveInHierarchy);
    }
}
