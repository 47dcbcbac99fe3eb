using TestSupport;
using BenchmarkDotNet.Attributes;
using Game.Units;

namespace Bench;

/// <summary>The targets of one swipe over a crowd of 500 (the hero's strike and the bot both ask this).</summary>
[MemoryDiagnoser]
public class TargetFinderBench
{
    private CrowdBattle _crowd = null!;
    private readonly TargetsFinder _finder = new();
    private SwipeAttackSettings _settings = null!;
    private float _reach;

    [GlobalSetup]
    public void Setup()
    {
        _crowd = BenchWorld.Crowd(500);
        var stats = _crowd.Hero.Params!;
        _settings = stats.Profile.GetAttackSettings(SwipeType.Up)!;
        _reach = stats.GetDistance();
    }

    [GlobalCleanup]
    public void Cleanup() => _crowd.Dispose();

    [Benchmark]
    public int FindTargetsForPath() => _finder.FindTargetsForPath(_crowd.Hero.Transform.Position, _settings, 1f, _reach).Count;
}
