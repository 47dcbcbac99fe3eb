/*
 * Boots the village once so that the running scene supplies its shared pool, then times single
 * spawns from it; the null test hands BenchmarkDotNet a result to consume, and Cleanup disposes
 * the world after the runs.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Game.Bonuses;

namespace Bench;

/// <summary>Handing out one copy from the battle's object pool.</summary>
[MemoryDiagnoser]
public class PoolBench
{
    private BenchWorld _world = null!;
    private GameObjectPool _pool = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new BenchWorld();
        _world.BootInto("LevelVillage");
        _pool = GameObjectPool.Instanse ?? throw new InvalidOperationException("the village has no pool");
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public bool SpawnFromPool() => _pool.SpawnObjectPool(PoolTag.EnemyHit, Vector3.UnitX, Quaternion.Identity) != null;
}
