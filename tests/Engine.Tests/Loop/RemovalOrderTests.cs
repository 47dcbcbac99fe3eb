using Engine.Loop;
using Engine.Objects;

namespace Engine.Tests.Loop;

public class RemovalOrderTests
{
    private sealed class Item(long madeAt) : IMadeInOrder
    {
        public long MadeAt { get; } = madeAt;
        public bool Removed { get; set; }
        public override string ToString() => MadeAt.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    // Places removed out of 40: the first, the last, runs, a lone one, the same one twice; more than an eighth
    // at once goes through the look at every item instead of the searches.
    [Theory]
    [InlineData(new[] { 0 })]
    [InlineData(new[] { 39 })]
    [InlineData(new[] { 0, 39 })]
    [InlineData(new[] { 5, 6, 7, 20 })]
    [InlineData(new[] { 17, 17 })]
    [InlineData(new[] { 1, 3, 5, 7, 9, 11, 13, 15, 17, 19, 21 })]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 27, 28, 29, 30, 31, 32, 33, 34, 35, 36, 37, 38, 39 })]
    public void RemovedItemsLeaveAndTheRestKeepTheirOrder(int[] places)
    {
        var all = Enumerable.Range(0, 40).Select(i => new Item(10 + i * 3)).ToList();
        var list = new List<Item>(all);
        var removed = places.Select(p => all[p]).ToList();
        foreach (var r in removed) r.Removed = true;
        // One that was never in the list is passed over.
        removed.Add(new Item(11) { Removed = true });

        new OrderedRemoval().Remove(list, removed);

        Assert.Equal(all.Where(i => !i.Removed), list);
    }

    [Fact]
    public void TheWorldDropsRemovedObjectsAndComponentsAndRunsTheRestInOrder()
    {
        using var t = new TestWorld();
        var objects = new List<SceneObject>();
        var recorders = new List<Recorder>();
        for (var i = 0; i < 60; i++)
        {
            var o = new SceneObject("o" + i);
            recorders.Add((Recorder)o.AddComponent(new Recorder { Id = "r" + i }));
            objects.Add(o);
        }
        var child = new SceneObject("child");
        child.SetParent(objects[30]);
        recorders.Add((Recorder)child.AddComponent(new Recorder { Id = "child" }));
        t.Host.Frame();

        // An object with a child, a lone component on a kept object, the first and the last object.
        Instances.Destroy(objects[30]);
        Instances.Destroy(recorders[10]);
        Instances.Destroy(objects[0]);
        Instances.Destroy(objects[59]);
        t.Host.Frame();
        Recorder.Calls.Clear();
        t.Host.Frame();

        var kept = objects.Where((_, i) => i is not (0 or 30 or 59)).ToList();
        Assert.Equal(kept, t.World.Objects.Where(o => o.Name.StartsWith('o')));
        Assert.DoesNotContain(t.World.Objects, o => o.IsDestroyed);
        var updates = Recorder.Calls.Where(c => c.EndsWith(".update")).ToList();
        Assert.Equal(kept.Where(o => o.Name != "o10").Select(o => "r" + o.Name[1..] + ".update"), updates);
    }
}
