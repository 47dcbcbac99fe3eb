/*
 * Checks which enemies a TargetsFinder picks and what damage it assigns them. Each test places
 * enemies in a fresh HeroArena, mostly describes an attack as (path name, damage factor, reach)
 * entries, and queries from the origin. FindTargetsForPath goes by those entries, while
 * FindTargets goes by a plain radius. The matching Count methods must agree with the length of the
 * lists.
 */
using System.Numerics;

namespace Game.Tests.Hero;

public class TargetsFinderTests
{
    /// <summary>
    /// One finder serves all the tests and their separate arenas, so anything it remembered between
    /// calls could leak from one test into another.
    /// </summary>
    private static readonly TargetsFinder Finder = new();

    /// <summary>
    /// Distance is measured in all three dimensions and the limit itself is included. An enemy at
    /// (1, 3, 0) is only 1 away on the ground but about 3.16 in space, so a reach of 3 misses it.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 0f, 3f, 1f, true)]         // exactly at the reach limit
    [InlineData(3.001f, 0f, 0f, 3f, 1f, false)]    // a hair beyond
    [InlineData(0f, 0f, -2.9f, 3f, 1f, true)]
    [InlineData(1f, 3f, 0f, 3f, 1f, false)]        // close on the ground plane, but high above
    [InlineData(1f, -3f, 0f, 3f, 1f, false)]       // and far below
    [InlineData(6f, 0f, 0f, 4f, 1.5f, true)]       // a reach boost of 1.5 turns 4 into 6
    [InlineData(6.01f, 0f, 0f, 4f, 1.5f, false)]
    [InlineData(5f, 0f, 0f, 4f, 1f, false)]
    public void AnEnemyOnTheNamedPathIsHitWithinReachTimesTheBoost(float x, float y, float z, float reach, float boost, bool hit)
    {
        using var arena = new HeroArena();
        var enemy = arena.Enemy("Right", new Vector3(x, y, z));
        var attack = HeroArena.Attack(SwipeType.Right, 0, 1, ("Right", 2f, reach));

        var found = Finder.FindTargetsForPath(Vector3.Zero, attack, 10f, boost);

        if (hit)
        {
            var target = Assert.Single(found);
            Assert.Same(enemy.Controller, target.Enemy);
            // The base damage of 10 times the entry's factor 2. The boost lengthens the reach
            // only, so the damage is 20 in the 1.5 case as well.
            Assert.Equal(20f, target.Damage);
        }
        else Assert.Empty(found);
    }

    /// <summary>
    /// Names must match exactly, including case and trailing spaces. The enemy stands 0.1 away
    /// under a reach of 50, so only its name can rule it out.
    /// </summary>
    [Theory]
    [InlineData("Left")]
    [InlineData("right")]
    [InlineData("Right ")]
    [InlineData("")]
    public void AnEnemyOnAPathNoEntryNamesIsNeverHitHoweverClose(string path)
    {
        using var arena = new HeroArena();
        arena.Enemy(path, new Vector3(0.1f, 0, 0));
        var attack = HeroArena.Attack(SwipeType.Right, 0, 1, ("Right", 1f, 50f));

        Assert.Empty(Finder.FindTargetsForPath(Vector3.Zero, attack, 10f, 1f));
    }

    [Fact]
    public void ResultsAreGroupedBySettingsEntryAndAPathNamedTwiceListsItsEnemiesTwice()
    {
        using var arena = new HeroArena();
        var a = arena.Enemy("Right", new Vector3(1, 0, 0));
        var b = arena.Enemy("Up", new Vector3(0, 0, 1));
        var c = arena.Enemy("Right", new Vector3(2, 0, 0));
        var attack = HeroArena.Attack(SwipeType.Right, 0, 1, ("Right", 2f, 3f), ("Up", 1f, 3f), ("Right", 0.5f, 1.5f));

        var found = Finder.FindTargetsForPath(Vector3.Zero, attack, 10f, 1f);

        // The first entry gives a and c 10 * 2 = 20 each, the second gives b 10, and the third
        // gives a 10 * 0.5 = 5. That last reach of 1.5 leaves out c, which stands 2 away.
        Assert.Equal(new (object, float)[] { (a.Controller, 20f), (c.Controller, 20f), (b.Controller, 10f), (a.Controller, 5f) },
            found.Select(t => ((object)t.Enemy, t.Damage)).ToArray());
        // The count is of hits, not of different enemies, so a is counted twice.
        Assert.Equal(4, Finder.CountTargetsForPath(Vector3.Zero, attack, 1f));
    }

    [Fact]
    public void SwitchedOffAndRemovedEnemiesAreNotTargetsAndASwitchedOnOneIsAgain()
    {
        using var arena = new HeroArena();
        var off = arena.Enemy("Right", new Vector3(1, 0, 0));
        var gone = arena.Enemy("Right", new Vector3(1.5f, 0, 0));
        var stays = arena.Enemy("Right", new Vector3(2, 0, 0));
        var attack = HeroArena.Attack(SwipeType.Right, 0, 1, ("Right", 1f, 3f));

        off.Controller.Object.SetActive(false);
        arena.World.DestroyNow(gone.Controller.Object);
        // No frame runs after the two changes, so the finder has to notice them at once.
        Assert.Equal(new[] { stays.Controller }, Finder.FindTargetsForPath(Vector3.Zero, attack, 1f, 1f).Select(t => t.Enemy));
        Assert.Equal(1, Finder.CountTargetsForPath(Vector3.Zero, attack, 1f));

        off.Controller.Object.SetActive(true);
        // The enemy switched on again comes before the one that stayed, so being off did not cost
        // it its place in the order.
        Assert.Equal(new[] { off.Controller, stays.Controller }, Finder.FindTargetsForPath(Vector3.Zero, attack, 1f, 1f).Select(t => t.Enemy));
        Assert.Equal(2, Finder.CountTargetsForPath(Vector3.Zero, attack, 1f));
    }

    /// <summary>
    /// An attack with no entries gives an empty list, even with an enemy only 0.5 away.
    /// </summary>
    [Fact]
    public void ASwipeWithoutPathSettingsFindsNothing()
    {
        using var arena = new HeroArena();
        arena.Enemy("Right", new Vector3(0.5f, 0, 0));

        Assert.Empty(Finder.FindTargetsForPath(Vector3.Zero, HeroArena.Attack(SwipeType.Right, 0, 1), 10f, 1f));
    }

    /// <summary>
    /// A radius of 2 includes enemies exactly 2 away, whatever their path is called, and leaves out
    /// the one at 2.01. Targets with zero damage stay in the list.
    /// </summary>
    [Fact]
    public void TheRadiusQueryTakesEveryPathAndKeepsZeroDamage()
    {
        using var arena = new HeroArena();
        var a = arena.Enemy("Right", new Vector3(2, 0, 0));
        var b = arena.Enemy("Nowhere", new Vector3(0, 0, -2));
        arena.Enemy("Up", new Vector3(0, 0, 2.01f));

        var found = Finder.FindTargets(Vector3.Zero, 2f, 0f);

        Assert.Equal(new[] { a.Controller, b.Controller }, found.Select(t => t.Enemy));
        Assert.All(found, t => Assert.Equal(0f, t.Damage));
        Assert.Equal(2, Finder.CountTargets(Vector3.Zero, 2f));
    }

    [Fact]
    public void TheListIsASnapshotOfTheEnemiesWhenAsked()
    {
        using var arena = new HeroArena();
        var a = arena.Enemy("Right", new Vector3(1, 0, 0));
        var attack = HeroArena.Attack(SwipeType.Right, 0, 1, ("Right", 1f, 3f));

        var found = Finder.FindTargetsForPath(Vector3.Zero, attack, 10f, 1f);
        // A list evaluated only when read would now lose this enemy, 9 away, and pick up the new
        // one at 0.5.
        a.Controller.Transform.Position = new Vector3(9, 0, 0);
        arena.Enemy("Right", new Vector3(0.5f, 0, 0));

        Assert.Same(a.Controller, Assert.Single(found).Enemy);
    }
}
