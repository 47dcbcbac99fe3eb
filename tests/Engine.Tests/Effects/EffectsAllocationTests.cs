/*
 * Proves that stepping and visiting particles allocates no managed memory once running, by
 * comparing the thread's allocated byte count before and after 240 frames. The ten looping effects
 * mix shapes and both settings of WorldSpace so that the different paths are run.
 */
using Engine.Effects;
using Engine.Hosting;

namespace Engine.Tests.Effects;

public sealed class EffectsAllocationTests
{
    [Fact]
    public void Simulating_and_visiting_particles_allocates_nothing()
    {
        using var host = new HeadlessHost();
        for (var i = 0; i < 10; i++)
            EffectFixtures.Effect(new ParticleEffectSettings
            {
                Looping = true, Burst = 5, Rate = 60, Duration = 0.5f, Lifetime = new(0.2f, 0.6f),
                Shape = (EmissionShape)(i % 3), Radius = 0.5f, Gravity = new(0, -3, 0), WorldSpace = i % 2 == 0,
            }, "Fx" + i);
        var system = host.World.GetSystem<EffectsSystem>();
        var visitor = new SummingVisitor();
        void Run(int frames)
        {
            for (var f = 0; f < frames; f++)
            {
                system.CallFrameAdvance(1f / 60f);
                system.ForEachParticle(ref visitor);
            }
        }

        // This warm-up of one second outlasts the longest lifetime of 0.6 s and covers two
        // durations, so first-use allocations fall outside the measurement.
        Run(60);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run(240);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against a pass where nothing was allocated because no particle was ever visited.
        Assert.True(visitor.Count > 0);
    }
}
