/*
 * Pins down how GameObjectPool fills itself and hands out copies. A pool is built from entries of
 * tag, template and size, makes its copies on its first run or first request, and then serves each
 * tag's copies in turn, taking the front one and putting it at the back. The tests follow a copy
 * through that cycle, including being attached to a parent, detached, destroyed and replaced.
 * SpawnCounter and PoseProbe sit on the copies and record what the pool did to them. Tests that
 * use PoolFixture.Make start after the first run, those that use Unstarted before it.
 */
using System.Numerics;
using Engine.Content;
using Engine.Objects;

namespace Game.Tests.Bonuses;

public class GameObjectPoolTests
{
    /// <summary>
    /// Text the pool logs for a tag it has no entry for. The tests count log lines by it, so
    /// changing the wording in the pool must be matched here.
    /// </summary>
    private const string Missing = "отсутствует такой префаб";

    [Fact]
    public void FillingMakesEveryCopySwitchedOffWhenThePoolFirstRuns()
    {
        using var w = new GameWorld();
        var pool = PoolFixture.Unstarted((PoolTag.HeroHit, PoolFixture.Counted("Hit"), 3), (PoolTag.Money, PoolFixture.Counted("Coin"), 2));
        // Adding the component and its entries makes no copies yet; the frame below triggers the
        // filling.
        Assert.Equal(0, PoolFixture.CountNamed(w, "Hit"));
        w.Host.Frame();
        Assert.Same(pool, GameObjectPool.Instanse);
        Assert.Equal(3, PoolFixture.CountNamed(w, "Hit"));
        Assert.Equal(2, PoolFixture.CountNamed(w, "Coin"));
        Assert.All(pool.poolDictionary[PoolTag.HeroHit], o => Assert.False(o.ActiveSelf));
        Assert.All(pool.poolDictionary[PoolTag.HeroHit], o => Assert.Null(o.Parent));
    }

    // Copies are made switched on and then off, so every copy has one enable step from filling.
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 3)]
    public void FourRequestsOfSizeThreeCycleTheCopiesInRequestOrder(bool firstSwitchedOffBefore, int firstEnables)
    {
        using var w = new GameWorld();
        var pool = PoolFixture.Make(w, (PoolTag.EnemyHit, PoolFixture.Counted("Hit"), 3));
        var got = new List<SceneObject>();
        for (var i = 0; i < 4; i++)
        {
            // Switching the first copy off just before the fourth request makes that request
            // enable it again.
            if (i == 3 && firstSwitchedOffBefore) got[0].SetActive(false);
            got.Add(pool.SpawnObjectPool(PoolTag.EnemyHit, new Vector3(i, 0, 0), Quaternion.Identity)!);
        }

        Assert.Equal(3, got.Take(3).Distinct().Count());
        // Three copies serve four requests, so the fourth gets the first copy back, moved to the
        // new position even if it was still in use.
        Assert.Same(got[0], got[3]);
        Assert.Equal(new Vector3(3, 0, 0), got[3].Transform.Position);
        Assert.True(got[3].ActiveSelf);
        // Each served copy goes to the back. After requests for 0, 1, 2 and 0 again, copy 1 is
        // next in line.
        Assert.Equal(new[] { got[1], got[2], got[0] }, pool.poolDictionary[PoolTag.EnemyHit]);
        // Enables counts one from filling and one from the first hand-out, which makes 2; the
        // fourth request adds a third only if the copy had been switched off.
        var first = got[0].GetComponent<SpawnCounter>()!;
        // A copy still on is not switched off and on again, but hears every hand-out.
        Assert.Equal(firstEnables, first.Enables);
        Assert.Equal(2, first.Spawns);
        Assert.Equal(3, PoolFixture.CountNamed(w, "Hit"));
    }

    [Fact]
    public void HandOutsCreateNothingAndAllocateNothing()
    {
        using var w = new GameWorld();
        var pool = PoolFixture.Make(w, (PoolTag.Money, PoolFixture.Counted("Coin"), 4));
        var parent = new SceneObject("Enemy");
        // Each pass makes one free and one attached request. The attached copy is switched off
        // again while the free one stays on, so both states occur among the copies being reused.
        void Run(int n)
        {
            for (var i = 0; i < n; i++)
            {
                pool.SpawnObjectPool(PoolTag.Money, new Vector3(i, 0, 0), Quaternion.Identity);
                pool.SpawnObjectPool(parent, PoolTag.Money, Vector3.One, Quaternion.Identity)!.SetActive(false);
            }
        }

        // A warm-up of 16 requests goes round the four copies four times, so one-off allocations
        // are over before the byte counter is read.
        Run(8);
        var objects = w.World.Objects.Count;
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run(200);
        // The counter covers just this thread, so work on other threads does not disturb the exact
        // zero.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(objects, w.World.Objects.Count);
    }

    [Fact]
    public void AHandOutSwitchesOnThenPlacesThenTellsTheCopy()
    {
        using var w = new GameWorld();
        var pos = new Vector3(1, 2, 3);
        var rot = Quaternion.CreateFromYawPitchRoll(0.5f, 0.2f, 0);
        SceneObject? seenAt = null;
        // The probe is wired up inside the template, so the copy made during filling already
        // carries the callback.
        var template = Template.FromCode("Probe", root => root.AddComponent<PoseProbe>().Seen = o => seenAt = o);
        var pool = PoolFixture.Make(w, (PoolTag.HeroHealth, template, 1));
        var obj = pool.SpawnObjectPool(PoolTag.HeroHealth, pos, rot)!;
        Assert.Same(obj, seenAt);
        var probe = obj.GetComponent<PoseProbe>()!;
        // These values were stored during OnObjectSpawn. They show that the copy was already on
        // and in place when told, so a component may rely on both in that method.
        Assert.True(probe.WasActive);
        Assert.Equal(pos, probe.Position);
        Assert.Equal(rot, obj.Transform.Rotation);
    }

    [Theory]
    [InlineData(PoolTag.None)]
    [InlineData(PoolTag.Money)]
    public void AnUnknownTagLogsOneLineAndGivesNothing(PoolTag tag)
    {
        using var w = new GameWorld();
        var pool = PoolFixture.Make(w, (PoolTag.HeroHit, PoolFixture.Counted("Hit"), 2));
        Assert.Null(pool.SpawnObjectPool(tag, Vector3.One, Quaternion.Identity));
        Assert.Equal(1, w.World.Log.Count(Missing));

        var parent = new SceneObject("Enemy");
        Assert.Null(pool.SpawnObjectPool(parent, tag, Vector3.One, Quaternion.Identity));
        // Both overloads log on their own, one line per failed request, which takes the count from
        // 1 to 2.
        Assert.Equal(2, w.World.Log.Count(Missing));
        // A failed attached request must leave the parent without children, and the copies of
        // other tags stay off.
        Assert.Empty(parent.Children);
        Assert.All(pool.poolDictionary[PoolTag.HeroHit], o => Assert.False(o.ActiveSelf));
    }

    /// <summary>
    /// Size zero differs from an unknown tag: the entry exists but has no copies, so the result is
    /// null and the missing-tag text is not logged.
    /// </summary>
    [Fact]
    public void ATagWithSizeZeroGivesNothingWithoutALine()
    {
        using var w = new GameWorld();
        var pool = PoolFixture.Make(w, (PoolTag.FireBall, PoolFixture.Counted("Ball"), 0));
        Assert.Null(pool.SpawnObjectPool(PoolTag.FireBall, Vector3.Zero, Quaternion.Identity));
        Assert.Equal(0, w.World.Log.Count(Missing));
    }

    [Theory]
    [InlineData(new[] { PoolTag.Money, PoolTag.Money })]
    [InlineData(new[] { PoolTag.Money, PoolTag.HeroHit, PoolTag.Money, PoolTag.Money })]
    public void ARepeatedTagIsReportedOnceAndItsFirstEntryKept(PoolTag[] tags)
    {
        using var w = new GameWorld();
        // Each entry gets its own name and a size of i + 1. The first Money entry therefore has
        // size 1, and a copy added by a later one would show in both count and name.
        var entries = tags.Select((t, i) => (t, PoolFixture.Counted("Entry" + i), i + 1)).ToArray();
        var pool = PoolFixture.Make(w, entries);
        var lines = w.World.Log.Lines.Where(l => l.Contains("more than once")).ToList();
        // In the second case Money occurs three times, yet a single line reports it.
        Assert.Single(lines);
        Assert.Contains("Money", lines[0]);
        Assert.Single(pool.poolDictionary[PoolTag.Money]);
        Assert.All(pool.poolDictionary[PoolTag.Money], o => Assert.Equal("Entry0", o.Name));
        // Entries that repeat the tag must not even create copies, or objects nobody can request
        // would stay in the world.
        for (var i = 1; i < tags.Length; i++)
            if (tags[i] == PoolTag.Money) Assert.Equal(0, PoolFixture.CountNamed(w, "Entry" + i));
    }

    /// <summary>
    /// The rows go from a neutral parent to a rotated one with uniform scale, one with uneven
    /// scale, and one that is also nested under a rotated and scaled group.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, bool> Parents => new()
    {
        { Vector3.Zero, Vector3.Zero, Vector3.One, false },
        { new Vector3(3, -2, 5), new Vector3(30, 45, 10), new Vector3(2, 2, 2), false },
        { new Vector3(1, 1, 1), new Vector3(0, 90, 0), new Vector3(0.5f, 3, 1), false },
        { new Vector3(-4, 0, 7), new Vector3(10, -70, 25), new Vector3(1.5f, 0.25f, 4), true },
    };

    [Theory]
    [MemberData(nameof(Parents))]
    public void TheAttachedVariantKeepsExactlyTheRequestedWorldPose(Vector3 parentPos, Vector3 parentEuler, Vector3 parentScale, bool nested)
    {
        using var w = new GameWorld();
        var pool = PoolFixture.Make(w, (PoolTag.SlowPerkForEnemy, PoolFixture.Counted("Slow"), 1));
        var parent = new SceneObject("Enemy");
        if (nested)
        {
            var root = new SceneObject("Group");
            root.Transform.Position = new Vector3(2, 0, -1);
            root.Transform.EulerAngles = new Vector3(0, 35, 0);
            root.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1.2f);
            // The group is posed before attaching, and the parent's world position and rotation
            // are set afterwards, so they hold in world space whatever the group adds.
            parent.SetParent(root, keepWorldPose: false);
        }
        parent.Transform.Position = parentPos;
        parent.Transform.EulerAngles = parentEuler;
        parent.Transform.LocalScale = parentScale;
        var pos = new Vector3(2, 1, -3);
        var rot = MathUtil.FromEuler(new Vector3(15, 120, -30));

        var obj = pool.SpawnObjectPool(parent, PoolTag.SlowPerkForEnemy, pos, rot)!;

        Assert.Same(parent, obj.Parent);
        AssertClose(pos, obj.Transform.Position);
        // A quaternion and its negative describe the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(rot, obj.Transform.Rotation)) > 1 - 1e-5f, $"rotation {obj.Transform.Rotation} != {rot}");
    }

    [Fact]
    public void AnAttachedCopyIsDetachedWhenHandedOutAgain()
    {
        using var w = new GameWorld();
        var pool = PoolFixture.Make(w, (PoolTag.StunPerkForEnemy, PoolFixture.Counted("Stun"), 1));
        var parent = new SceneObject("Enemy");
        // A scale of 3 makes a leftover parent visible: a copy still carrying it would not have a
        // world scale of one at the end.
        parent.Transform.LocalScale = new Vector3(3, 3, 3);
        var obj = pool.SpawnObjectPool(parent, PoolTag.StunPerkForEnemy, Vector3.One, Quaternion.Identity)!;
        obj.SetActive(false);
        // Switching off does not detach. The copy stays under its parent until the next request
        // for it, which is why it can be lost with that parent.
        Assert.Same(parent, obj.Parent);

        var again = pool.SpawnObjectPool(PoolTag.StunPerkForEnemy, new Vector3(5, 0, 0), Quaternion.Identity)!;
        Assert.Same(obj, again);
        Assert.Null(again.Parent);
        Assert.Equal(new Vector3(5, 0, 0), again.Transform.Position);
        AssertClose(Vector3.One, again.Transform.LossyScale);
    }

    [Fact]
    public void ACopyRemovedWithItsParentIsMadeAgain()
    {
        using var w = new GameWorld();
        var pool = PoolFixture.Make(w, (PoolTag.SlowPerkForEnemy, PoolFixture.Counted("Slow"), 1));
        var enemy = new SceneObject("Enemy");
        var lost = pool.SpawnObjectPool(enemy, PoolTag.SlowPerkForEnemy, Vector3.Zero, Quaternion.Identity)!;
        Instances.Destroy(enemy);
        // The removal is checked after a frame has run; by then the child copy is destroyed along
        // with the enemy.
        w.Host.Frame();
        Assert.True(lost.IsDestroyed);

        var obj = pool.SpawnObjectPool(PoolTag.SlowPerkForEnemy, Vector3.One, Quaternion.Identity)!;
        Assert.False(obj.IsDestroyed);
        Assert.True(obj.ActiveInHierarchy);
        // One hand-out on the counter shows that this is a new component and not the lost one. The
        // next request returning the same object shows that the replacement took the lost copy's
        // place in the queue.
        Assert.Equal(1, obj.GetComponent<SpawnCounter>()!.Spawns);
        Assert.Equal(1, PoolFixture.CountNamed(w, "Slow"));
        Assert.Same(obj, pool.SpawnObjectPool(PoolTag.SlowPerkForEnemy, Vector3.One, Quaternion.Identity));
    }

    [Fact]
    public void ARequestBeforeThePoolsFirstRunFillsItFirst()
    {
        using var w = new GameWorld();
        var pool = PoolFixture.Unstarted((PoolTag.Money, PoolFixture.Counted("Coin"), 2));
        // The static reference is already usable before the first frame, so other objects may
        // request copies during their own start.
        Assert.Same(pool, GameObjectPool.Instanse);
        var coin = GameObjectPool.Instanse!.SpawnObjectPool(PoolTag.Money, Vector3.Zero, Quaternion.Identity);
        Assert.NotNull(coin);
        w.Host.Frame();
        // The early request filled the pool, and the first run must not fill it again or switch
        // the handed-out coin off.
        Assert.Equal(2, PoolFixture.CountNamed(w, "Coin"));
        Assert.True(coin!.ActiveSelf);
    }

    /// <summary>
    /// The reference follows the pool that ran last, so a newly loaded scene's pool can take over
    /// from an earlier one.
    /// </summary>
    [Fact]
    public void TheNextPoolToRunReplacesTheStaticReference()
    {
        using var w = new GameWorld();
        var first = PoolFixture.Make(w);
        var second = PoolFixture.Make(w);
        Assert.NotSame(first, second);
        Assert.Same(second, GameObjectPool.Instanse);
    }

    /// <summary>
    /// World poses of attached copies pass through parent transforms, so they are compared within
    /// 0.0001 instead of exactly.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{actual} != {expected}");
}

/// <summary>Records the state of its copy at the moment it is told it was handed out.</summary>
internal sealed class PoseProbe : Component, IPoolObject
{
    /// <summary>
    /// Invoked last in OnObjectSpawn, after WasActive and Position are stored, so a callback can
    /// already read them.
    /// </summary>
    public Action<SceneObject>? Seen;
    public bool WasActive;
    public Vector3 Position;

    public void OnObjectSpawn()
    {
        WasActive = Object.ActiveInHierarchy;
        Position = Transform.Position;
        Seen?.Invoke(Object);
    }

    public void SwithedActiveObject() => Object.SetActive(false);
}
