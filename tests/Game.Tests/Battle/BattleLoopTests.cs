/*
 * Tests the rules of CoreLoopGame for starting, winning, losing and pausing a battle, on a loop
 * built in code without a battle scene. Make boots a world and adds the loop, whose first run
 * comes with the next Host.Frame and raises OnStartWave. The tests therefore run one frame before
 * they end waves or lose, and they subscribe before or after it depending on the order they want
 * to see.
 */
namespace Game.Tests.Battle;

public class BattleLoopTests
{
    /// <summary>
    /// Analytics is switched off before Boot. The caller owns the returned world and must dispose
    /// it.
    /// </summary>
    private static (GameWorld w, CoreLoopGame loop) Make()
    {
        var w = new GameWorld();
        AnalyticsClient.Current = null;
        w.Boot();
        var loop = new SceneObject("Loop").AddComponent<CoreLoopGame>();
        return (w, loop);
    }

    [Fact]
    public void TheEndOfAWaveRaisesTheLevelOnceWinsOnceAndSaves()
    {
        var (w, loop) = Make();
        using (w)
        {
            var user = Core.PlayerSave.GetUser();
            var wave = new Wave();
            var order = new List<string>();
            // Subscribed before the first run, like the wave runner.
            loop.OnEndWave += _ => order.Add("runner end " + user.LevelsComplited);
            loop.OnWin += () => order.Add("win " + user.LevelsComplited);
            var starts = 0;
            loop.OnStartWave += () => starts++;
            w.Host.Frame();
            Assert.Equal(1, starts);
            // Subscribed after the first run, so it is called after the win. The expected order
            // puts OnWin between the early and the late listener, and all three already read the
            // raised level 1.
            loop.OnEndWave += _ => order.Add("panel end " + user.LevelsComplited);
            loop.EndWave(wave);
            Assert.Equal(new[] { "runner end 1", "win 1", "panel end 1" }, order);
            Assert.Equal(1, w.World.Log.Count("Saving players progress!"));
            Assert.Contains("\"LevelsComplited\":1", File.ReadAllText(w.RecordPath));
        }
    }

    [Fact]
    public void TheLevelCountStopsAtItsMaximum()
    {
        var (w, loop) = Make();
        using (w)
        {
            w.Host.Frame();
            // One more level would overflow and wrap to a negative count, so the count has to stay
            // where it is.
            Core.PlayerSave.GetUser().LevelsComplited = int.MaxValue;
            loop.EndWave(new Wave());
            Assert.Equal(int.MaxValue, Core.PlayerSave.GetUser().LevelsComplited);
        }
    }

    [Fact]
    public void AWonLevelStaysWonWhenABlowLandsAfterTheLastEnemyFellUntilTheNextWaveStarts()
    {
        var (w, loop) = Make();
        using (w)
        {
            var losses = 0;
            loop.OnLose += () => losses++;
            w.Host.Frame();
            loop.EndWave(new Wave());
            // A stone still in flight reaches the hero on the victory panel.
            loop.GameCompletedLose();
            Assert.Equal((0, false), (losses, loop.IsLost));
            // A new wave clears the won state, so the same call that was ignored a moment ago now
            // counts as a loss.
            loop.StartWave();
            loop.GameCompletedLose();
            Assert.Equal((1, true), (losses, loop.IsLost));
        }
    }

    [Fact]
    public void LosingSavesWithoutListenersAndKeepsTheLevelCount()
    {
        var (w, loop) = Make();
        using (w)
        {
            w.Host.Frame();
            // Nobody listens to OnLose here, so raising it without subscribers must not throw or
            // keep the save from being written.
            loop.GameCompletedLose();
            Assert.Equal(0, Core.PlayerSave.GetUser().LevelsComplited);
            Assert.True(File.Exists(w.RecordPath));
        }
    }

    [Fact]
    public void PauseDeliversInOrderAndADestroyedLoopReachesNoOne()
    {
        var (w, loop) = Make();
        using (w)
        {
            w.Host.Frame();
            var seen = new List<bool>();
            loop.OnPause += seen.Add;
            loop.Pause(true);
            loop.Pause(false);
            Assert.Equal(new[] { true, false }, seen);
            var calls = 0;
            loop.OnWin += () => calls++;
            loop.OnStartWave += () => calls++;
            // The loop is destroyed at the frame below. Its methods can still be called after
            // that, but the handlers added above must hear nothing.
            Instances.Destroy(loop.Object);
            w.Host.Frame();
            loop.StartWave();
            loop.Pause(true);
            loop.OnWin?.Invoke();
            Assert.Equal(0, calls);
            // Still the two values from before; the Pause after the destruction added no third.
            Assert.Equal(2, seen.Count);
            // Instance keeps pointing at the destroyed loop, so a caller that needs a living one
            // cannot go by null.
            Assert.Same(loop, CoreLoopGame.Instance);
        }
    }

    [Fact]
    public void SubscribersThatFirstRunLaterOnlySeeLaterStarts()
    {
        var (w, loop) = Make();
        using (w)
        {
            // The first start is raised in this frame, before the subscription, and is not
            // delivered afterwards: the count is 1, not 2.
            w.Host.Frame();
            var late = 0;
            loop.OnStartWave += () => late++;
            loop.StartWave();
            Assert.Equal(1, late);
        }
    }
}
