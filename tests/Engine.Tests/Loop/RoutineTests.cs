/*
 * Checks when routines start, resume and stop, for each kind of wait and for the ways a routine
 * can be cut short. RoutineHost supplies routines that leave a start mark, wait and leave an end
 * mark, so a missing end mark means the routine is still waiting or was stopped. Make builds a
 * world with one such component, and each test disposes that world through its using block.
 */
using System.Collections;
using Engine.Loop;
using Engine.Objects;

namespace Engine.Tests.Loop;

public sealed class RoutineHost : Component
{
    /// <summary>
    /// Kept per component, so the marks of two objects can be checked apart.
    /// </summary>
    public readonly List<string> Marks = new();

    /// <summary>
    /// The wait object is handed to the scheduler as it is, so one routine serves every kind of
    /// wait.
    /// </summary>
    public IEnumerator Steps(object wait, string name)
    {
        Marks.Add(name + ".start");
        yield return wait;
        Marks.Add(name + ".end");
    }

    /// <summary>
    /// Yielding another enumerator makes this routine wait until the inner one has finished.
    /// </summary>
    public IEnumerator Outer()
    {
        Marks.Add("outer.start");
        yield return Steps(Wait.Frame, "inner");
        Marks.Add("outer.end");
    }
}

public class RoutineTests
{
    /// <summary>
    /// One frame runs before the component is handed out, so its first frame is already behind it
    /// when a test starts a routine. The caller owns the returned world and must dispose it.
    /// </summary>
    private static (TestWorld, RoutineHost) Make()
    {
        var t = new TestWorld();
        var host = new SceneObject("r").AddComponent<RoutineHost>();
        t.Host.Frame();
        return (t, host);
    }

    [Fact]
    public void FirstStepRunsInsideStartAndAFrameWaitResumesNextFrame()
    {
        var (t, h) = Make();
        using (t)
        {
            h.StartRoutine(h.Steps(Wait.Frame, "a"));
            // No frame has run yet: StartRoutine itself runs the routine up to its first yield.
            Assert.Equal(new[] { "a.start" }, h.Marks);
            t.Host.Frame();
            Assert.Equal(new[] { "a.start", "a.end" }, h.Marks);
        }
    }

    [Theory]
    [InlineData(false, 1.0f, 0.95f, 1.05f)]
    [InlineData(true, 1.0f, 0.95f, 1.05f)]
    public void TimedWaitsEndAfterTheirSeconds(bool real, float seconds, float before, float after)
    {
        var (t, h) = Make();
        using (t)
        {
            object wait = real ? new WaitRealSeconds(seconds) : new WaitSeconds(seconds);
            h.StartRoutine(h.Steps(wait, "w"));
            t.Host.RunSeconds(before);
            Assert.DoesNotContain("w.end", h.Marks);
            // The check falls 0.05 s either side of the 1 s wait: first at 0.95 s, then after 0.10
            // s more.
            t.Host.RunSeconds(after - before);
            Assert.Contains("w.end", h.Marks);
        }
    }

    [Fact]
    public void ScaledWaitsStandStillAtScaleZeroWhileRealWaitsGoOn()
    {
        var (t, h) = Make();
        using (t)
        {
            t.World.Clock.TimeScale = 0;
            h.StartRoutine(h.Steps(new WaitSeconds(0.5f), "scaled"));
            h.StartRoutine(h.Steps(new WaitRealSeconds(0.5f), "real"));
            t.Host.RunSeconds(2f);
            Assert.Contains("real.end", h.Marks);
            Assert.DoesNotContain("scaled.end", h.Marks);
            t.World.Clock.TimeScale = 0.5f;
            // At half scale 0.9 s adds 0.45 s, still short of 0.5; the next 0.2 s add 0.1 and pass
            // it.
            t.Host.RunSeconds(0.9f);
            Assert.DoesNotContain("scaled.end", h.Marks);
            t.Host.RunSeconds(0.2f);
            Assert.Contains("scaled.end", h.Marks);
        }
    }

    [Fact]
    public void PhysicsStepConditionAndNestedWaits()
    {
        var (t, h) = Make();
        using (t)
        {
            var flag = false;
            h.StartRoutine(h.Steps(Wait.PhysicsStep, "phys"));
            // The lambda captures the variable and not its value, so setting flag later lets the
            // wait end in the next frame.
            h.StartRoutine(h.Steps(new WaitUntil(() => flag), "until"));
            h.StartRoutine(h.Outer());
            t.Host.Frame(3);
            Assert.Contains("phys.end", h.Marks);
            Assert.DoesNotContain("until.end", h.Marks);
            Assert.Equal(new[] { "outer.start", "inner.start", "inner.end", "outer.end" }, h.Marks.Where(m => m.StartsWith("outer") || m.StartsWith("inner")));
            flag = true;
            t.Host.Frame();
            Assert.Contains("until.end", h.Marks);
        }
    }

    [Fact]
    public void RoutinesStopWhenTheirObjectIsSwitchedOffOrDestroyedOrStopped()
    {
        var (t, h) = Make();
        using (t)
        {
            h.StartRoutine(h.Steps(new WaitSeconds(0.1f), "off"));
            // Off and on again without a frame between: the routine is ended, not paused, and does
            // not return with the object.
            h.Object.SetActive(false);
            h.Object.SetActive(true);
            var stopped = h.StartRoutine(h.Steps(new WaitSeconds(0.1f), "stopped"));
            h.StopRoutine(stopped);
            h.StartRoutine(h.Steps(new WaitSeconds(0.1f), "destroyed"));
            t.Host.Frame();
            Instances.Destroy(h.Object);
            // Long past the 0.1 s waits, so a routine still alive would have left its end mark by
            // now.
            t.Host.RunSeconds(0.5f);
            Assert.DoesNotContain(h.Marks, m => m.EndsWith(".end"));
            Assert.True(stopped.IsDone);
        }
    }

    [Fact]
    public void RoutinesThatEndedOrWereStoppedTwiceLeaveTheOthersOfTheirObjectToStopWithIt()
    {
        var (t, h) = Make();
        using (t)
        {
            var other = new SceneObject("other").AddComponent<RoutineHost>();
            t.Host.Frame();
            h.StartRoutine(h.Steps(Wait.Frame, "done"));
            var stopped = h.StartRoutine(h.Steps(Wait.Frame, "stopped"));
            // Stopping the same routine twice must not disturb the records of the routines still
            // running.
            h.StopRoutine(stopped);
            h.StopRoutine(stopped);
            other.StartRoutine(other.Steps(Wait.Frame, "elsewhere"));
            t.Host.Frame();
            h.StartRoutine(h.Steps(Wait.Frame, "last"));

            // A second object's routines end with it; the first object's last routine must still stop with its object.
            t.World.DestroyNow(other.Object);
            t.World.DestroyNow(h.Object);
            t.Host.Frame(2);
            // "last" was started after the others had ended, and has no end mark because it
            // stopped with its object.
            Assert.Equal(new[] { "done.start", "stopped.start", "done.end", "last.start" }, h.Marks);
            Assert.Equal(new[] { "elsewhere.start", "elsewhere.end" }, other.Marks);
            // No routine may stay registered, whether it ran out, was stopped or lost its object.
            Assert.Equal(0, t.World.Routines.Count);
        }
    }
}
