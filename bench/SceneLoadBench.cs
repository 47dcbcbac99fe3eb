using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>Loading the village battle scene in a running game, up to the end of its first frame.</summary>
[MemoryDiagnoser]
public class SceneLoadBench
{
    private BenchWorld _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new BenchWorld();
        _world.BootInto("Lobby");
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void LoadBattleScene()
    {
        _world.World.Scenes.LoadNow("LevelVillage");
        _world.Host.Frame();
    }
}
