/*
 * Loads small JSON scenes into a TestWorld and checks what a scene change does to objects,
 * references, progress and events. Make writes scenes A and B before the world exists; each test
 * then opens A with LoadNow and, where a change is tested, starts LoadAsync and runs host frames
 * until it ends. Marker is the component through which the scenes' references are observed.
 */
using Engine.Content;
using Engine.Objects;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

/// <summary>
/// The scenes name this type in "$type". It can be found because TestWorld passes this assembly in
/// TypeAssemblies.
/// </summary>
public sealed class Marker : Component
{
    public int Value;
    public SceneObject? Other;
    public Marker? Peer;
}

public class SceneLoadTests
{
    /// <summary>
    /// A1 refers forward to a child that appears later, and that child refers back to A1, so both
    /// directions are covered.
    /// </summary>
    private const string SceneA = """
        { "objects": [
          { "name": "Keeper", "keep": true, "components": [ { "$type": "Marker", "Value": 7 } ] },
          { "name": "A1", "components": [ { "$type": "Marker", "Value": 1, "Other": "@A2/Child" } ] },
          { "name": "A2", "children": [ { "name": "Child", "components": [ { "$type": "Marker", "Peer": "@A1" } ] } ] }
        ] }
        """;

    private static TestWorld Make() => new(writeContent: dir =>
    {
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        File.WriteAllText(Path.Combine(dir, "scenes", "A.json"), SceneA);
        File.WriteAllText(Path.Combine(dir, "scenes", "B.json"), """{ "objects": [ { "name": "B1" }, { "name": "B2" }, { "name": "B3" }, { "name": "B4" }, { "name": "B5" }, { "name": "B6" } ] }""");
    });

    [Fact]
    public void ALoadReportsProgressReplacesTheSceneKeepsSurvivorsAndNotifies()
    {
        using var t = Make();
        var events = new List<string>();
        var scenes = t.World.Scenes;
        scenes.SceneLoaded += (s, _) => events.Add("loaded " + s.Name);
        scenes.SceneUnloaded += s => events.Add("unloaded " + s.Name);
        scenes.ActiveSceneChanged += (a, b) => events.Add($"active {a.Name}->{b.Name}");
        scenes.LoadNow("A");
        var keeper = Instances.FindByName("Keeper")!;
        var a1 = Instances.FindByName("A1")!;
        Assert.True(keeper.IsKeptAcrossScenes);

        // Scene B has six roots, so at two a frame the preparation is spread over at least three
        // frames.
        scenes.RootsPreparedPerFrame = 2;
        var op = scenes.LoadAsync("B");
        var progress = new List<float>();
        while (!op.IsDone)
        {
            // Sampled before each frame, so the list holds only values from while the load was
            // unfinished.
            progress.Add(op.Progress);
            t.Host.Frame();
        }
        Assert.Equal(1f, op.Progress);
        Assert.True(progress.Count >= 3);
        // Pairs each sample with the next one: progress may stand still but must not go back.
        Assert.True(progress.Zip(progress.Skip(1)).All(p => p.Second >= p.First));
        Assert.True(progress.Max() <= 0.9f);
        Assert.True(a1.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.Equal("B", scenes.ActiveScene.Name);
        Assert.NotNull(Instances.FindByName("B6"));
        // The handlers were added before A was opened, so the list starts with the change from the
        // untitled scene. Each change runs in the order unloaded, active, loaded.
        Assert.Equal(new[] { "unloaded Untitled", "active Untitled->A", "loaded A", "unloaded A", "active A->B", "loaded B" }, events);
    }

    [Fact]
    public void ReferencesInASceneResolveToItsOwnObjects()
    {
        using var t = Make();
        t.World.Scenes.LoadNow("A");
        var a1 = Instances.FindByName("A1")!.GetComponent<Marker>()!;
        var child = Instances.FindByName("Child")!;
        Assert.Same(child, a1.Other);
        Assert.Same(a1, child.GetComponent<Marker>()!.Peer);
    }

    [Fact]
    public void AnUnknownSceneIsReportedAndTheOpenSceneStays()
    {
        using var t = Make();
        t.World.Scenes.LoadNow("A");
        var op = t.World.Scenes.LoadAsync("Nowhere");
        // Gives the failed load frames to finish in. It ends as done with an error set, so waiting
        // for IsDone does not hang.
        t.Host.Frame(2);
        Assert.True(op.IsDone);
        Assert.NotNull(op.Error);
        Assert.Contains(t.World.Log.Lines, l => l.Contains("Nowhere"));
        Assert.NotNull(Instances.FindByName("A1"));
    }
}
