/*
 * Checks that engine systems are stepped by StepOrder and not by creation order. Probe systems add
 * their type name to a shared list on each physics step and frame advance, and Run clears that
 * list, creates the systems, steps one frame and returns a copy.
 */
using Engine.Loop;

namespace Engine.Tests.Loop;

public class SystemOrderTests
{
    private static readonly List<string> Calls = new();

    private abstract class Probe : EngineSystem
    {
        protected override void FrameAdvance(float deltaTime) => Calls.Add("frame " + GetType().Name);
        protected override void PhysicsStep(float step) => Calls.Add("step " + GetType().Name);
    }

    private sealed class Early : Probe { public override int StepOrder => 5; }
    private sealed class LateA : Probe { public override int StepOrder => 200; }
    private sealed class LateB : Probe { public override int StepOrder => 200; }

    private static List<string> Run(Action<World> create)
    {
        Calls.Clear();
        using var w = new TestWorld();
        create(w.World);
        // Gives one physics step in the frame, so each probe appears once per stage.
        w.World.Clock.FixedDeltaTime = 1f / 60;
        w.Host.Frame();
        return new List<string>(Calls);
    }

    [Fact]
    public void SystemsStepInTheirOrderWhateverOrderTheyWereCreatedIn()
    {
        // LateA comes before LateB in both runs, and at equal order they step in that sequence.
        var a = Run(w => { w.GetSystem<LateA>(); w.GetSystem<LateB>(); w.GetSystem<Early>(); });
        var b = Run(w => { w.GetSystem<Early>(); w.GetSystem<LateA>(); w.GetSystem<LateB>(); });

        Assert.Equal(["step Early", "step LateA", "step LateB", "frame Early", "frame LateA", "frame LateB"], a);
        Assert.Equal(a, b);
    }
}
