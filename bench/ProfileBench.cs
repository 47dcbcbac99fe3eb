using BenchmarkDotNet.Attributes;
using Game.Profile;

namespace Bench;

/// <summary>Writing the profile record and reading it back, as a battle's end and a start-up do.</summary>
[MemoryDiagnoser]
public class ProfileBench
{
    private BenchWorld _world = null!;
    private SaveGameAdapter _adapter = null!;
    private UserAdvanced _user = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new BenchWorld();
        _world.BootInto("Lobby");
        _adapter = new SaveGameAdapter(_world.DataDir);
        _user = Game.App.Startup.Core.PlayerSave.GetUser();
        _adapter.SaveUser(_user);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void SaveProfile() => _adapter.SaveUser(_user);

    [Benchmark]
    public UserAdvanced? ReadProfile() => _adapter.GetUser();
}
