/*
 * Checks the short near-freeze after a kill through the global Time.TimeScale, which the pause
 * button and the victory panel also write. World sets up a HitStop with known durations and
 * HeldFrames steps the host until the hold ends. The last test goes through a real battle instead,
 * from an enemy's death to the stop.
 */
using Game.Feedback;

namespace Game.Tests.Feedback;

public class HitStopTests
{
    private static (GameWorld w, HitStop stop) World()
    {
        var w = new GameWorld();
        var stop = new SceneObject("Stop").AddComponent<HitStop>();
        stop.settings = new HitStopSettings { KillSeconds = 0.05f, OutrightSeconds = 0.1f, Scale = 0.03f };
        w.Host.Frame();
        return (w, stop);
    }

    /// <summary>Frames the hold lasted at the host's fixed frame time, and whether normal time came back.</summary>
    private static int HeldFrames(GameWorld w, HitStop stop)
    {
        var frames = 0;
        // The cap keeps a hold that never ends from hanging the run; the 100 it returns then fails
        // the callers' ranges.
        while (stop.Holding && frames < 100)
        {
            w.Host.Frame();
            frames++;
        }
        return frames;
    }

    [Theory]
    [InlineData(false, 3)] // 50 ms at 60 frames a second
    [InlineData(true, 6)]  // a blow that kills outright holds longer
    public void AKillHoldsTheBattleAlmostStillForItsFrameTimeThenNormalTimeComesBack(bool outright, int frames)
    {
        var (w, stop) = World();
        using var _ = w;
        stop.Kill(outright);
        // No frame has run since Kill, so the slowdown must begin at once.
        Assert.Equal(0.03f, Time.TimeScale, 4);
        Assert.InRange(HeldFrames(w, stop), frames, frames + 1);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1, stop.Stops);
    }

    [Fact]
    public void APauseInTheMiddleHandsTheStopBackOnContinueAndAPanelsTimeWins()
    {
        var (w, stop) = World();
        using var _ = w;
        stop.Kill(false);
        w.Host.Frame();
        var held = Time.TimeScale;
        Time.TimeScale = 0f; // the pause button
        w.Host.Frame(10);
        Assert.Equal(0f, Time.TimeScale);
        Time.TimeScale = held; // Continue puts back what held before the pause
        // One of about three frames was used before the pause. Had the ten paused frames counted,
        // the hold would be over and this would be 0.
        Assert.InRange(HeldFrames(w, stop), 1, 3);
        Assert.Equal(1f, Time.TimeScale);

        stop.Kill(false);
        Game.Hud.BattleTime.Slow(0.3f); // the victory panel
        w.Host.Frame(10);
        Assert.Equal(0.3f, Time.TimeScale, 4);
        // A kill while the panel slows time neither changes the scale nor counts, so Stops stays
        // at 2.
        stop.Kill(true);
        w.Host.Frame(10);
        Assert.Equal(0.3f, Time.TimeScale, 4);
        Assert.Equal(2, stop.Stops);
    }

    [Fact]
    public void AnEnemyKilledInBattleStopsTheBattleForAMoment()
    {
        using var w = new GameWorld(seed: 3);
        // Must be set before Boot, which otherwise waits for a scene that the start sequence does
        // not open.
        LaunchOptions.StartScene = "LevelVillage";
        w.Boot("LevelVillage");
        Assert.True(w.Host.RunUntil(() => Instances.FindComponent<EnemyController>() != null, 60 * 20));
        var enemy = Instances.FindComponent<EnemyController>()!;
        w.Host.Frame();
        enemy.ApplyAttack(10000, false, new System.Numerics.Vector3(0, 0, 1));
        Assert.Equal(1, HitStop.Instance!.Stops);
        Assert.True(Time.TimeScale < 0.1f);
    }
}
