using System.Numerics;
using Engine.Hosting;
using Engine.Loop;
using Engine.Platform;
using Engine.Rendering;

namespace Engine.Tests.Loop;

public class WorldHostHooksTests
{
    private static int _resets;

    [ResetStatics]
    private static void CountReset() => _resets++;

    private sealed class PlainSystem : EngineSystem { }

    private sealed class ParticleSystemStub : EngineSystem, IParticleDrawSource
    {
        public int ParticleCount => 1;

        public int CopyParticles(Span<ParticleDraw> into)
        {
            into[0] = new ParticleDraw { Position = Vector3.One, Size = 2f, Color = Color.Red };
            return 1;
        }
    }

    [Fact]
    public void FindSystemOf_ReturnsTheSystemImplementingTheInterface()
    {
        using var host = new HeadlessHost();
        Assert.Null(host.World.FindSystemOf<IParticleDrawSource>());

        host.World.GetSystem<PlainSystem>();
        var particles = host.World.GetSystem<ParticleSystemStub>();

        Assert.Same(particles, host.World.FindSystemOf<IParticleDrawSource>());
        Assert.Null(host.World.FindSystemOf<IUiDrawSource>());
    }

    [Fact]
    public void Start_MakesTheWorldCurrentAndClearsStatics_StopLetsItGo()
    {
        var before = _resets;
        var world = World.Start(new WorldOptions { LogFile = false });
        try
        {
            Assert.Same(world, World.Current);
            Assert.True(_resets > before);
        }
        finally
        {
            world.Stop();
        }
        Assert.False(World.HasCurrent);
    }

    [Fact]
    public void Stop_OnAWorldThatIsNoLongerCurrent_LeavesTheCurrentOneAlone()
    {
        var old = World.Start(new WorldOptions { LogFile = false });
        using var host = new HeadlessHost();

        old.Stop();

        Assert.Same(host.World, World.Current);
    }
}
