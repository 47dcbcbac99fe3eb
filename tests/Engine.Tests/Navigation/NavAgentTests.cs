/*
 * Walks navigation agents over small prepared areas and checks their routes, positions and speeds
 * frame by frame. A test sets an area on the NavTestWorld's system, spawns an agent, gives it a
 * destination and steps the host; the route is worked out when the destination is set, and the
 * frames then move the agent along it. Expected values come from speed multiplied by time, with Dt
 * as the length of a frame. Other tests cover stopping, switching off, warping and the absence of
 * allocations while walking.
 */
using System.Numerics;
using Engine.Navigation;
using static Engine.Tests.Navigation.NavFixtures;
using NavFacade = Engine.Navigation.Navigation;

namespace Engine.Tests.Navigation;

public class NavAgentTests
{
    private const float Dt = NavTestWorld.Frame;

    [Fact]
    public void WalksAroundWall_CornersInOrder_InLengthOverSpeed()
    {
        using var test = new NavTestWorld();
        NavArea area = Build("wall");
        test.System.SetArea(area);
        NavAgent agent = test.SpawnAgent(P(2, 5), speed: 2f);

        agent.Destination = P(8, 5);

        Assert.True(agent.HasPath);
        // No frame has run since the destination was set, so the route must be ready as soon as
        // the setter returns.
        Assert.False(agent.PathPending);
        Assert.Equal(NavRouteStatus.Complete, agent.PathStatus);
        var corners = agent.Corners.ToList();
        AssertCorners([P(2, 5), P(4.9f, 7), P(5.1f, 7), P(8, 5)], corners);
        // By hand: 3.523 to the first corner, 0.2 past the wall and 3.523 to the end make about
        // 7.25, or 3.62 s at speed 2.
        float length = 0f;
        for (int i = 1; i < corners.Count; i++)
            length += Vector3.Distance(corners[i - 1], corners[i]);
        Assert.Equal(length, agent.RemainingDistance, 3);

        int frames = 0, lastCorner = 0;
        var visited = new HashSet<int>();
        // The limit of 1000 frames ends the loop if the agent never arrives.
        while (agent.HasPath && frames < 1000)
        {
            float before = agent.RemainingDistance;
            test.Host.Frame();
            frames++;
            Vector3 at = agent.Transform.Position;
            Assert.True(area.Contains(at), $"left the area at {at}");
            // Arrival clears the route, so the checks below, which need a next corner, do not
            // apply to that frame.
            if (!agent.HasPath)
                break;
            // Always on the segment towards the corner it is heading for, and never heading back.
            int next = agent.NextCorner;
            Assert.True(next >= lastCorner, $"went back from corner {lastCorner} to {next}");
            // Corner 0 is the start, so the corner ahead is at least 1 and next - 1 is a valid
            // index.
            Assert.True(DistanceToSegment(at, corners[next - 1], corners[next]) < 1e-3f, $"frame {frames}: {at} is off segment {next}");
            // Each frame uses up 2/60 of the route, also when it passes a corner: what is left of
            // the step must carry on along the next segment.
            Assert.Equal(before - 2f * Dt, agent.RemainingDistance, 3);
            Assert.Equal(2f, agent.Velocity.Length(), 3);
            lastCorner = next;
            visited.Add(next);
        }

        // Each corner after the start was headed for in some frame, so none was skipped.
        Assert.Equal([1, 2, 3], visited.Order());
        Assert.False(agent.HasPath);
        Assert.Empty(agent.Corners);
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        AssertPoint(P(8, 5), agent.Transform.Position);
        // Two frames of slack either way cover the last, partly used step and rounding.
        Assert.InRange(frames * Dt, length / 2f - 2 * Dt, length / 2f + 2 * Dt);

        test.Host.Frame(10);
        AssertPoint(P(8, 5), agent.Transform.Position);
    }

    [Fact]
    public void IsStopped_FreezesWithoutLosingRoute_AndResumes()
    {
        using var test = new NavTestWorld();
        test.System.SetArea(Build("square"));
        NavAgent agent = test.SpawnAgent(P(1, 5), speed: 2f);
        agent.Destination = P(9, 5);
        test.Host.Frame(60);
        Vector3 held = agent.Transform.Position;
        // Sixty frames are 1 s, so speed 2 takes the agent from x = 1 to x = 3 and leaves 6 to go.
        AssertPoint(P(3, 5), held, 1e-3f);

        agent.IsStopped = true;
        test.Host.Frame(60);

        AssertPoint(held, agent.Transform.Position, 0f);
        Assert.True(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(6f, agent.RemainingDistance, 3);

        agent.IsStopped = false;
        int frames = test.FramesUntilArrival(agent);

        // The remaining 6 units at speed 2 take 3 s, or 180 frames.
        Assert.InRange(frames, 178, 182);
        AssertPoint(P(9, 5), agent.Transform.Position);
    }

    [Fact]
    public void SpeedChange_TakesEffectMidWalk()
    {
        using var test = new NavTestWorld();
        test.System.SetArea(Build("square"));
        NavAgent agent = test.SpawnAgent(P(1, 5), speed: 2f);
        agent.Destination = P(9, 5);
        test.Host.Frame(60);

        agent.Speed = 4f;
        test.Host.Frame();

        // The new speed applies in full in the very next frame, with no ramp.
        Assert.Equal(new Vector3(4, 0, 0), agent.Velocity);
        AssertPoint(P(3 + 4 * Dt, 5), agent.Transform.Position, 1e-3f);
        // About 5.93 units are left, which at speed 4 take 89 frames.
        Assert.InRange(test.FramesUntilArrival(agent), 88, 91);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void WalksInScaledTime(float timeScale)
    {
        using var test = new NavTestWorld();
        test.System.SetArea(Build("square"));
        NavAgent agent = test.SpawnAgent(P(1, 5), speed: 2f);
        agent.Destination = P(9, 5);

        test.World.Clock.TimeScale = timeScale;
        test.Host.Frame(60);

        // One second of frames at scale 0.5 moves the agent 1 unit, to x = 2. Even scale 2 reaches
        // only x = 5, so the route is unfinished in every case.
        AssertPoint(P(1 + 2f * timeScale, 5), agent.Transform.Position, 1e-3f);
        Assert.True(agent.HasPath);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SwitchedOff_DoesNotMove_AndDropsRoute(bool wholeObject)
    {
        using var test = new NavTestWorld();
        test.System.SetArea(Build("square"));
        NavAgent agent = test.SpawnAgent(P(1, 5), speed: 2f);
        agent.Destination = P(9, 5);
        test.Host.Frame(10);
        Vector3 held = agent.Transform.Position;

        // Both ways of switching off drop the route, unlike IsStopped, which keeps it.
        if (wholeObject)
            agent.Object.SetActive(false);
        else
            agent.Enabled = false;
        test.Host.Frame(60);

        AssertPoint(held, agent.Transform.Position, 0f);
        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void DisabledAgent_GivenDestination_StaysPut()
    {
        using var test = new NavTestWorld();
        test.System.SetArea(Build("square"));
        NavAgent agent = test.SpawnAgent(P(1, 5), speed: 2f);
        agent.Enabled = false;

        // Setting a destination is allowed while the agent is disabled, but must not move it.
        agent.Destination = P(9, 5);
        test.Host.Frame(60);

        AssertPoint(P(1, 5), agent.Transform.Position, 0f);
    }

    [Fact]
    public void OffAreaDestination_WalksPartialRouteToNearestReachablePoint()
    {
        using var test = new NavTestWorld();
        test.System.SetArea(Build("wall"));
        NavAgent agent = test.SpawnAgent(P(2, 5), speed: 3f);

        agent.Destination = P(15, 8);

        Assert.True(agent.HasPath);
        Assert.Equal(NavRouteStatus.Partial, agent.PathStatus);
        // Destination still reports the point asked for, although the route ends at the nearest
        // point that can be reached.
        Assert.Equal(P(15, 8), agent.Destination);
        Assert.NotEqual(-1, test.FramesUntilArrival(agent));
        AssertPoint(P(10, 8), agent.Transform.Position);
    }

    /// <summary>
    /// The first case starts outside an existing area; the second has a fair start but no area at
    /// all.
    /// </summary>
    [Theory]
    [InlineData(true, -5f)]
    [InlineData(false, 2f)]
    public void NoRoute_WhenStartIsOffAreaOrThereIsNoArea(bool withArea, float startX)
    {
        using var test = new NavTestWorld();
        if (withArea)
            test.System.SetArea(Build("square"));
        NavAgent agent = test.SpawnAgent(P(startX, 5), speed: 2f);

        Assert.False(agent.SetDestination(P(8, 5)));
        test.Host.Frame(30);

        Assert.False(agent.HasPath);
        Assert.Equal(NavRouteStatus.Invalid, agent.PathStatus);
        AssertPoint(P(startX, 5), agent.Transform.Position, 0f);
    }

    [Fact]
    public void KeepsToTheAreaHeight()
    {
        using var test = new NavTestWorld();
        test.System.SetArea(Build("islands"));
        // Start and destination lie at height 3.5, above the surface, and the agent must be at the
        // area's height of 2 from its first frame on.
        NavAgent agent = test.SpawnAgent(P(21, 5, y: 3.5f), speed: 2f);
        agent.Destination = P(29, 5, y: 3.5f);

        for (int i = 0; i < 30; i++)
        {
            test.Host.Frame();
            Assert.Equal(2f, agent.Transform.Position.Y);
        }
        // Thirty frames at speed 2 cover 1 unit.
        Assert.Equal(21f + 1f, agent.Transform.Position.X, 3);
    }

    /// <summary>
    /// The route is 8 long and ends at x = 9. A distance of 1.5 stops the agent at 7.5, while 20 is
    /// more than the whole route, so it ends at x = 1 without a step.
    /// </summary>
    [Theory]
    [InlineData(0f, 9f)]
    [InlineData(1.5f, 7.5f)]
    [InlineData(20f, 1f)]
    public void StoppingDistance_EndsRouteThatFarFromTheEnd(float stoppingDistance, float endX)
    {
        using var test = new NavTestWorld();
        test.System.SetArea(Build("square"));
        NavAgent agent = test.SpawnAgent(P(1, 5), speed: 2f);
        agent.StoppingDistance = stoppingDistance;
        agent.Destination = P(9, 5);

        Assert.NotEqual(-1, test.FramesUntilArrival(agent));

        AssertPoint(P(endX, 5), agent.Transform.Position, 1e-3f);
    }

    [Fact]
    public void Acceleration_RampsUpToSpeed_AndBrakesIntoTheEnd()
    {
        using var test = new NavTestWorld();
        test.System.SetArea(Build("square"));
        NavAgent agent = test.SpawnAgent(P(1, 5), speed: 4f);
        agent.Acceleration = 8f;
        agent.Destination = P(9, 5);

        test.Host.Frame();
        // One frame of acceleration 8 gives 8/60, about 0.13.
        Assert.Equal(8f * Dt, agent.Velocity.X, 4);
        test.Host.Frame(60);
        // Speed 4 is reached after 0.5 s, or 30 frames. Braking from it needs 4² / (2 × 8) = 1
        // unit, and after 61 frames the agent is only about 3 units along, so it is at full speed
        // here.
        Assert.Equal(4f, agent.Velocity.X, 4);

        float lastSpeed = 0f;
        while (agent.HasPath)
        {
            // Read before the frame runs, because arrival sets the velocity to zero and would hide
            // the speed of the last step.
            lastSpeed = agent.Velocity.X;
            test.Host.Frame();
        }
        Assert.True(lastSpeed < 1f, $"still at {lastSpeed} just before the end");
        AssertPoint(P(9, 5), agent.Transform.Position);
    }

    /// <summary>
    /// The agent starts facing +Z and travels along +X, a turn of 90 degrees. At 90 degrees a
    /// second, 30 frames turn it 45; 90 frames would allow 135, but it stops at the travel
    /// direction.
    /// </summary>
    [Theory]
    [InlineData(true, 30, 45f)]
    [InlineData(true, 90, 90f)]
    [InlineData(false, 90, 0f)]
    public void TurnsTowardsTravelAtAngularSpeed(bool updateRotation, int frames, float expectedYaw)
    {
        using var test = new NavTestWorld();
        test.System.SetArea(Build("square"));
        NavAgent agent = test.SpawnAgent(P(1, 5), speed: 1f);
        agent.AngularSpeed = 90f;
        agent.UpdateRotation = updateRotation;
        agent.Destination = P(9, 5);

        test.Host.Frame(frames);

        Vector3 forward = agent.Transform.Forward;
        // Atan2 with X first measures yaw from +Z towards +X, so facing +X reads as 90.
        Assert.Equal(expectedYaw, MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI, 1);
        Assert.Equal(0f, forward.Y, 4);
    }

    [Fact]
    public void SetPath_CopiesTheRoute()
    {
        using var test = new NavTestWorld();
        test.System.SetArea(Build("wall"));
        NavAgent agent = test.SpawnAgent(P(2, 5), speed: 2f);
        var route = new NavRoute();

        Assert.True(NavFacade.CalculatePath(agent.Transform.Position, P(8, 5), route));
        Assert.True(agent.SetPath(route));
        // Emptying the caller's route must leave the agent's own corners untouched.
        route.Clear();

        AssertCorners([P(2, 5), P(4.9f, 7), P(5.1f, 7), P(8, 5)], agent.Corners.ToList());
        Assert.Equal(P(8, 5), agent.Destination);
        Assert.NotEqual(-1, test.FramesUntilArrival(agent));
        AssertPoint(P(8, 5), agent.Transform.Position);

        // The route is empty by now, and SetPath refuses it by returning false.
        Assert.False(agent.SetPath(route));
        Assert.False(agent.HasPath);
    }

    [Fact]
    public void ResetPath_StopsAndWarp_JumpsOntoArea()
    {
        using var test = new NavTestWorld();
        test.System.SetArea(Build("square"));
        NavAgent agent = test.SpawnAgent(P(1, 5), speed: 2f);
        agent.Destination = P(9, 5);
        test.Host.Frame(30);

        agent.ResetPath();
        Vector3 held = agent.Transform.Position;
        test.Host.Frame(30);
        Assert.False(agent.HasPath);
        AssertPoint(held, agent.Transform.Position, 0f);

        agent.Destination = P(9, 5);
        // Warping in the middle of a route drops it, and the height of 4 is replaced by that of
        // the area.
        Assert.True(agent.Warp(P(5, 2, y: 4f)));
        Assert.False(agent.HasPath);
        AssertPoint(P(5, 2), agent.Transform.Position, 0f);
        // A point 0.3 beyond the edge is pulled back onto the area at x = 10.
        Assert.True(agent.Warp(P(10.3f, 2)));
        AssertPoint(P(10, 2), agent.Transform.Position);
        // Too far from the area to be pulled in: Warp returns false, yet the agent is placed at
        // the point as given.
        Assert.False(agent.Warp(P(30, 2)));
        AssertPoint(P(30, 2), agent.Transform.Position, 0f);
    }

    [Fact]
    public void Walking_DoesNotAllocatePerFrame()
    {
        using var test = new NavTestWorld();
        test.System.SetArea(Build("comb"));
        NavAgent agent = test.SpawnAgent(P(2, 5), speed: 1f);
        agent.Acceleration = 5f;
        agent.Destination = P(18, 5);
        // Allocations made once at the start of a walk happen here, before the count begins.
        test.Host.Frame(10);

        // The counter covers this thread only, so work on other threads does not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        test.Host.Frame(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Shows that the agent was still walking, and that the measured frames were not idle.
        Assert.True(agent.HasPath);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void RoutingEveryFrame_DoesNotAllocateOnceWarm()
    {
        using var test = new NavTestWorld();
        test.System.SetArea(Build("comb"));
        NavAgent agent = test.SpawnAgent(P(2, 5), speed: 1f);
        // Ten rounds of routing let the buffers that are reused reach their size before measuring.
        for (int i = 0; i < 10; i++)
        {
            agent.Destination = P(18, 5);
            test.Host.Frame();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            agent.Destination = P(18, 5);
            test.Host.Frame();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(agent.HasPath);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Projects p on the line through a and b and clamps the result to the segment. For p (3, 0,
    /// 1), a (2, 0, 0) and b (4, 0, 0), t is 2/4 = 0.5, the nearest point (3, 0, 0) and the
    /// distance 1. The ends must differ, since equal ones would divide by zero.
    /// </summary>
    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }
}
