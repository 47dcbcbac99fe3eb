using Engine.Hosting;
using Engine.Loop;

namespace Engine.Tests.Loop;

public class ClockTests
{
    private static HeadlessHost Host(float frameTime) =>
        new(new WorldOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "clock-" + Guid.NewGuid().ToString("N")), LogFile = false }, frameTime);

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void GameTimeRunsAtTheScaleAndNeverBackwards(float scale, float expected)
    {
        using var host = Host(0.1f);
        host.World.Clock.TimeScale = scale;
        Assert.Equal(expected, host.World.Clock.TimeScale);
        var before = host.World.Clock.Time;
        host.Frame();
        Assert.Equal(0.1 * expected, host.World.Clock.Time - before, 5);
    }

    /// <summary>A recording's clock may claim any caps; a playback keeps the game's own, so a stall is cut the same way.</summary>
    [Fact]
    public void RestoringARecordedClockKeepsTheGamesFrameAndStepCaps()
    {
        using var host = Host(2f);
        var clock = host.World.Clock;
        clock.Restore(clock.Capture() with { MaximumDeltaTime = 100f, MaxPhysicsStepsPerFrame = 1000 });
        host.Frame();
        Assert.Equal(Clock.LongestFrame, clock.UnscaledDeltaTime);
        Assert.Equal(Clock.PhysicsStepsPerFrameCap, clock.PhysicsStepCount);
    }

    [Fact]
    public void AStalledFrameIsCutAndItsPhysicsStepsAreCappedWithoutADebtForLater()
    {
        using var host = Host(2f);
        var clock = host.World.Clock;
        clock.FixedDeltaTime = 0.02f;
        host.Frame();
        // A 2 s stall simulates a third of a second, in at most eight physics steps.
        Assert.Equal(clock.MaximumDeltaTime, (float)clock.Time, 4);
        Assert.Equal(clock.MaxPhysicsStepsPerFrame, clock.PhysicsStepCount);
        // The steps it could not take are dropped, not owed: the next short frame takes its own share only.
        host.FrameTime = 0.02f;
        var steps = clock.PhysicsStepCount;
        host.Frame();
        Assert.InRange(clock.PhysicsStepCount - steps, 1, 2);
    }
}
