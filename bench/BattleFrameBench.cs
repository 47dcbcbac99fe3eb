using TestSupport;
using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>One frame of game logic in the village with a steady crowd (see <see cref="CrowdBattle"/>).</summary>
[MemoryDiagnoser]
[MedianColumn, MaxColumn]
public class BattleFrameBench
{
    private CrowdBattle _crowd = null!;

    [Params(10, 100, 500)]
    public int Enemies { get; set; }

    [GlobalSetup]
    public void Setup() => _crowd = BenchWorld.Crowd(Enemies);

    [GlobalCleanup]
    public void Cleanup() => _crowd.Dispose();

    [Benchmark]
    public void BattleFrame() => _crowd.Frame();
}
