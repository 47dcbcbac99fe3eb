/*
 * Checks the limit on how many dead enemies may fall as ragdolls at once. It spawns two enemies
 * more than the limit, kills them in spawn order, and looks at the frozen flags, the rigid bodies
 * and the static FallingCount. Frames run between the steps so that spawning and dying take effect
 * before they are read.
 */
using System.Numerics;
using Engine.Physics;

namespace Game.Tests.Enemies;

public class RagdollCapTests
{
    [Fact]
    public void BeyondTheCapTheOldestFallenBodiesAreFrozenAsTheyLieAndTheNewestFall()
    {
        using var a = new EnemyArena([new(3, 0, 4), new(3, 0, 12)], withHero: false);
        var enemies = new List<EnemyController>();
        for (var i = 0; i < 3; i++) enemies.Add(a.Spawn());
        a.Host.Frame(2);
        var cap = enemies[0].GetComponent<RagdollEnemy>()!.MaxFalling;
        Assert.True(cap > 0);
        while (enemies.Count < cap + 2) enemies.Add(a.Spawn());
        a.Host.Frame(2);

        var ragdolls = enemies.Select(e => e.GetComponent<RagdollEnemy>()!).ToList();
        // Killed in list order, so indices 0 and 1 are the oldest bodies and the two over the cap.
        foreach (var e in enemies) e.ApplyAttack(1000, false, new Vector3(0, 3, 1));
        a.Host.Frame(4);

        Assert.Equal(cap, RagdollEnemy.FallingCount);
        Assert.True(ragdolls[0].IsFrozen && ragdolls[1].IsFrozen);
        Assert.All(ragdolls.Skip(2), r => Assert.False(r.IsFrozen));
        var frozenPose = ragdolls[0].Object.GetComponentsInChildren<RigidBody>().Select(b => b.Transform.Position).ToList();
        Assert.All(ragdolls[0].Object.GetComponentsInChildren<RigidBody>(), b => Assert.False(b.Simulated));
        Assert.All(ragdolls[^1].Object.GetComponentsInChildren<RigidBody>(), b => Assert.True(b.Simulated && b.CollidesWithSceneryOnly));

        a.Host.Frame(20);
        // Exact equality: a frozen body may not drift at all in twenty frames.
        Assert.Equal(frozenPose, ragdolls[0].Object.GetComponentsInChildren<RigidBody>().Select(b => b.Transform.Position));
        // Bodies that leave the world (frozen by settling or removed) make room; none is counted twice.
        a.Host.RunGameSeconds(6f);
        Assert.Equal(0, RagdollEnemy.FallingCount);
    }
}
