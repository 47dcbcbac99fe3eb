/*
 * Checks which callbacks a component receives, in what order, and how destroying, switching off
 * and throwing affect them. Recorder components write each callback to one shared list, and the
 * tests compare that list after frames stepped through TestWorld. The list is static and outlives
 * a test, so a test clears it before the stretch it wants to judge. The remaining tests cover
 * delayed destruction and the look-ups in Instances.
 */
using Engine.Objects;

namespace Engine.Tests.Loop;

public sealed class Recorder : Component
{
    /// <summary>
    /// Shared by all recorders, so the entries also show the order between components.
    /// </summary>
    public static readonly List<string> Calls = new();
    public string Id = "";

    protected override void OnCreate() => Calls.Add(Id + ".create");
    protected override void OnEnable() => Calls.Add(Id + ".enable");
    protected override void OnDisable() => Calls.Add(Id + ".disable");
    protected override void OnFirstRun() => Calls.Add(Id + ".first");
    protected override void OnUpdate() => Calls.Add(Id + ".update");
    protected override void OnPhysicsStep() => Calls.Add(Id + ".physics");
    protected override void OnLateUpdate() => Calls.Add(Id + ".late");
    protected override void OnDestroyed() => Calls.Add(Id + ".destroy");
}

/// <summary>
/// Fails on every update, to show that one component's exception stays its own.
/// </summary>
public sealed class Thrower : Component
{
    protected override void OnUpdate() => throw new InvalidOperationException("boom");
}

public class LifeCycleTests
{
    /// <summary>
    /// The id is set before AddComponent because create and enable run inside that call on an
    /// active object, and would otherwise be recorded without it.
    /// </summary>
    private static Recorder Add(SceneObject o, string id)
    {
        var r = new Recorder { Id = id };
        o.AddComponent(r);
        return r;
    }

    [Fact]
    public void OneFrameRunsStepsInTheDocumentedOrder()
    {
        using var t = new TestWorld();
        Recorder.Calls.Clear();
        // With this step length a frame takes exactly one physics step, which the expected lists
        // count on.
        t.World.Clock.FixedDeltaTime = 1f / 60f;
        var a = new SceneObject("a");
        Add(a, "a");
        Add(a, "b");
        Assert.Equal(new[] { "a.create", "a.enable", "b.create", "b.enable" }, Recorder.Calls);

        Recorder.Calls.Clear();
        t.Host.Frame();
        // Each stage runs for both components before the next stage begins. The first-run entries
        // appear in this frame only.
        Assert.Equal(new[] { "a.first", "b.first", "a.physics", "b.physics", "a.update", "b.update", "a.late", "b.late" }, Recorder.Calls);

        Recorder.Calls.Clear();
        // Destroy only marks the object, which still gets a whole frame. Both components are then
        // disabled before either is destroyed.
        Instances.Destroy(a);
        t.Host.Frame();
        // Removal happens at the end of the frame, after the late updates.
        Assert.Equal(new[] { "a.physics", "b.physics", "a.update", "b.update", "a.late", "b.late", "a.disable", "b.disable", "a.destroy", "b.destroy" }, Recorder.Calls);
        Assert.True(a.IsDestroyed);
    }

    [Fact]
    public void InactiveObjectsWaitForTheirCreationStepAndSwitchingOffDisables()
    {
        using var t = new TestWorld();
        Recorder.Calls.Clear();
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.SetParent(parent);
        parent.SetActive(false);
        Add(child, "c");
        // Under an inactive parent even the create callback is held back until the parent is
        // switched on.
        Assert.Empty(Recorder.Calls);

        parent.SetActive(true);
        Assert.Equal(new[] { "c.create", "c.enable" }, Recorder.Calls);
        // Switched off again before any frame has run, so the first run stays pending and comes
        // only in a frame after the object is back on.
        parent.SetActive(false);
        Assert.Equal("c.disable", Recorder.Calls[^1]);
        t.Host.Frame();
        Assert.DoesNotContain("c.first", Recorder.Calls);
        parent.SetActive(true);
        t.Host.Frame();
        Assert.Contains("c.first", Recorder.Calls);
    }

    [Fact]
    public void AThrowingComponentIsLoggedWithItsObjectAndTheFrameGoesOn()
    {
        using var t = new TestWorld();
        Recorder.Calls.Clear();
        // Made before the good object, so the exception comes while the good one still has its
        // update ahead.
        new SceneObject("bad").AddComponent<Thrower>();
        Add(new SceneObject("good"), "g");
        t.Host.Frame(2);
        Assert.Contains(t.World.Log.Lines, l => l.Contains("Thrower") && l.Contains("'bad'") && l.Contains("boom"));
        Assert.Equal(2, Recorder.Calls.Count(c => c == "g.update"));
    }

    [Fact]
    public void DelayedDestroyWaitsForScaledTime()
    {
        using var t = new TestWorld();
        var o = new SceneObject("o");
        Instances.Destroy(o, 1f);
        t.Host.RunSeconds(0.9f);
        Assert.False(o.IsDestroyed);
        t.World.Clock.TimeScale = 0;
        t.Host.RunSeconds(2f);
        Assert.False(o.IsDestroyed);
        t.World.Clock.TimeScale = 1;
        // Only scaled time counts: 0.9 s, nothing during the 2 s at scale zero, then 0.2 s make
        // 1.1 s, past the delay of 1 s.
        t.Host.RunSeconds(0.2f);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void LookUpsFindActiveObjectsByTagNameAndKind()
    {
        using var t = new TestWorld();
        // Made first, so a look-up that ignored the tag or the active flag would return them.
        var untagged = new SceneObject("Bystander");
        var asleep = new SceneObject("Asleep") { Tag = "Player" };
        asleep.SetActive(false);
        var a = new SceneObject("Hero") { Tag = "Player" };
        var b = new SceneObject("Other") { Tag = "Player" };
        b.AddComponent<Recorder>();
        b.SetActive(false);
        Assert.Same(a, Instances.FindWithTag("Player"));
        // Three objects carry the tag, but only one of them is active.
        Assert.Equal([a], Instances.FindAllWithTag("Player"));
        Assert.Null(Instances.FindWithTag("Nobody"));
        Assert.Same(a, Instances.FindByName("Hero"));
        Assert.Null(Instances.FindComponent<Recorder>());
        Assert.NotNull(Instances.FindComponent<Recorder>(includeInactive: true));
    }

    [Fact]
    public void DestroyingOneComponentEndsItAloneOnceAndTheObjectGoesOn()
    {
        using var t = new TestWorld();
        Recorder.Calls.Clear();
        var o = new SceneObject("o");
        var gone = Add(o, "gone");
        var kept = Add(o, "kept");
        // This routine never ends by itself, so IsDone can only come from the destruction of its
        // component.
        var routine = gone.StartRoutine(Forever());
        t.Host.Frame();
        Recorder.Calls.Clear();

        Instances.Destroy(gone);
        // A second request in the same frame must not lead to a second destroy callback.
        Instances.Destroy(gone);
        t.Host.Frame();
        t.Host.Frame();

        Assert.Equal(1, Recorder.Calls.Count(c => c == "gone.destroy"));
        // The component may still update in the frame that removes it, so only calls from its
        // destroy entry on are looked at. The count above proves that entry exists; without it
        // SkipWhile would leave nothing and this check would pass emptily.
        Assert.DoesNotContain("gone.update", Recorder.Calls.SkipWhile(c => c != "gone.destroy"));
        Assert.Contains("kept.update", Recorder.Calls.SkipWhile(c => c != "gone.destroy"));
        Assert.True(routine.IsDone);
        Assert.DoesNotContain(gone, o.Components);
        Assert.Contains(kept, o.Components);
        Assert.False(o.IsDestroyed);
    }

    /// <summary>
    /// Yielding on each pass hands control back to the frame; without the yield the loop would hang
    /// it.
    /// </summary>
    private static System.Collections.IEnumerator Forever()
    {
        while (true) yield return null;
    }
}
