/*
 * Steps particle effects frame by frame in a headless host and checks counts, flags and particle
 * data against values worked out from the settings. Each test creates its host first, builds an
 * effect through EffectFixtures.Effect, advances whole frames with Frame and then reads the
 * effect, or the world's EffectsSystem, which covers the effects of that world. Expected numbers
 * follow from frame time multiplied by frame count, so changing a frame time, rate, duration or
 * lifetime means working the asserts out again. The host is disposed at the end of its scope, so
 * each test has its own world.
 */
using System.Numerics;
using Engine.Effects;
using Engine.Hosting;
using Engine.Objects;

namespace Engine.Tests.Effects;

/// <summary>
/// Tests that give no frameTime run at 1/60 s a frame, so 30 frames are half a second.
/// </summary>
public sealed class ParticleEffectTests
{
    [Fact]
    public void A_burst_emits_its_count_and_they_die_after_their_lifetime()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var effect = EffectFixtures.Effect(new ParticleEffectSettings { Burst = 12, Duration = 0.1f, Lifetime = new(0.5f, 0.5f) });
        host.Frame();
        Assert.Equal(12, effect.ParticleCount);
        Assert.True(effect.IsPlaying);

        // The 0.1 s duration is over by now, so IsEmitting is false, while IsPlaying stays true as
        // long as particles live. The frame that emits a particle adds nothing to its age, which
        // is why ten frames make it 0.45 s old and not 0.5.
        host.Frame(9);
        Assert.Equal(12, effect.ParticleCount);
        Assert.False(effect.IsEmitting);
        Assert.True(effect.IsPlaying);

        // 0.45 s old above, 0.55 s now.
        host.Frame(2);
        Assert.Equal(0, effect.ParticleCount);
        Assert.False(effect.IsPlaying);
    }

    [Fact]
    public void The_rate_emits_over_the_duration_and_then_stops()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var effect = EffectFixtures.Effect(new ParticleEffectSettings { Rate = 20, Duration = 1, Lifetime = new(5, 5) });
        host.Frame(10);
        // Ten frames are 0.5 s, and 20 a second gives 10; one either way is allowed for where a
        // frame boundary falls.
        Assert.InRange(effect.ParticleCount, 9, 11);
        // Forty frames make 2 s, but the 1 s duration caps emission at 20. The 5 s lifetime keeps
        // them all alive, so the live count equals the number emitted.
        host.Frame(30);
        Assert.InRange(effect.ParticleCount, 19, 21);
        Assert.False(effect.IsEmitting);
    }

    [Fact]
    public void Stop_ends_emission_and_the_live_particles_live_out_their_lifetime()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var effect = EffectFixtures.Effect(new ParticleEffectSettings { Looping = true, Burst = 3, Rate = 40, Duration = 0.2f, Lifetime = new(0.3f, 0.3f) });
        host.Frame(20);
        Assert.True(effect.ParticleCount > 0);

        effect.Stop();
        var count = effect.ParticleCount;
        // Eight frames are 0.4 s, longer than the 0.3 s lifetime, so even a particle emitted just
        // before Stop is gone by the end. Lowering count every round makes the check fail on any
        // rise, not only on one above the first value.
        for (var i = 0; i < 8; i++)
        {
            host.Frame();
            Assert.True(effect.ParticleCount <= count, "no particle is emitted after Stop");
            count = effect.ParticleCount;
        }
        Assert.Equal(0, effect.ParticleCount);
        Assert.False(effect.IsPlaying);

        effect.Play();
        host.Frame();
        // A restart bursts again in its first frame, and the rate may add particles to those 3,
        // hence a lower bound.
        Assert.True(effect.ParticleCount >= 3);
    }

    [Fact]
    public void A_looping_effect_bursts_at_every_cycle()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var effect = EffectFixtures.Effect(new ParticleEffectSettings { Looping = true, Burst = 5, Duration = 0.5f, Lifetime = new(10, 10) });
        // The eleventh frame takes the run safely past 1.0 s. No particle reaches its 10 s
        // lifetime, so the count is the sum of the bursts.
        host.Frame(11);
        // Cycles start at 0, 0.5 and 1.0 s.
        Assert.Equal(15, effect.ParticleCount);
    }

    [Fact]
    public void A_time_scale_of_zero_freezes_the_particles()
    {
        using var host = new HeadlessHost();
        var effect = EffectFixtures.Effect(new ParticleEffectSettings
        {
            Looping = true, Rate = 30, Lifetime = new(0.5f, 1f), Speed = new(1, 2), Gravity = new(0, -9.8f, 0),
        });
        host.Frame(20);
        // ToArray takes a copy, so the later frames cannot change what is compared.
        var before = effect.Particles.ToArray();
        host.World.Clock.TimeScale = 0;
        host.Frame(120);
        Assert.Equal(before, effect.Particles.ToArray());
        host.World.Clock.TimeScale = 1;
        // One frame at normal scale must change something; otherwise an effect that had simply
        // died would pass the frozen check.
        host.Frame();
        Assert.NotEqual(before, effect.Particles.ToArray());
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        var settings = new ParticleEffectSettings
        {
            Burst = 10, Rate = 25, Duration = 1, Lifetime = new(0.5f, 2f), Speed = new(1, 3), Shape = EmissionShape.Sphere, Radius = 1,
        };
        // Each run has its own host, disposed before the next run starts, and shares only the
        // settings, so the seed is the one input that differs.
        List<Vector3> Run(int seed)
        {
            using var host = new HeadlessHost(new Engine.Loop.WorldOptions { Seed = seed, LogFile = false });
            var effect = EffectFixtures.Effect(settings);
            host.Frame(30);
            return EffectFixtures.Positions(effect);
        }
        var first = Run(7);
        Assert.Equal(first, Run(7));
        // A different seed must give other positions, or the equality above would also hold for an
        // effect that ignored the seed.
        Assert.NotEqual(first, Run(8));
    }

    [Fact]
    public void A_cone_emits_along_the_object_s_forward_within_its_angle()
    {
        using var host = new HeadlessHost();
        var effect = EffectFixtures.Effect(new ParticleEffectSettings { Burst = 200, Shape = EmissionShape.Cone, Angle = 10, Speed = new(2, 2), Lifetime = new(5, 5) });
        // The pose is set before the first frame because the burst is emitted in that frame.
        effect.Object.Transform.Position = new(3, 0, 0);
        // Forward turns from +Z to +X.
        effect.Object.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        host.Frame();
        var widest = 0f;
        foreach (var p in effect.Particles)
        {
            // The dot product of two unit vectors is the cosine of the angle between them.
            // Rounding can take it just past 1, where Acos returns NaN, so it is clamped first. A
            // velocity of (2, 0, 0) gives 1 and so 0 degrees.
            var angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitX), -1, 1)) * MathUtil.Rad2Deg;
            widest = MathF.Max(widest, angle);
            Assert.Equal(2f, p.Velocity.Length(), 3);
        }
        // The lower bound fails if the particles all fly straight ahead; the upper one leaves 0.01
        // degrees for rounding.
        Assert.InRange(widest, 5f, 10.01f);
    }

    [Fact]
    public void A_sphere_emits_from_inside_its_radius_outwards()
    {
        using var host = new HeadlessHost();
        var effect = EffectFixtures.Effect(new ParticleEffectSettings { Burst = 200, Shape = EmissionShape.Sphere, Radius = 2, Speed = new(1, 1), Lifetime = new(5, 5) });
        effect.Object.Transform.Position = new(0, 5, 0);
        host.Frame();
        var centre = new Vector3(0, 5, 0);
        var farthest = 0f;
        foreach (var p in effect.Particles)
        {
            // One frame of flight has moved each particle 1/60 further out.
            var offset = p.Position - centre;
            farthest = MathF.Max(farthest, offset.Length());
            // The slack of 0.02 covers one frame of flight at speed 1, about 0.0167.
            Assert.True(offset.Length() <= 2f + 0.02f);
            Assert.True(Vector3.Dot(offset, p.Velocity) > 0, "moving outwards");
        }
        // With 200 particles some must start far out, which shows that Radius is used and they do
        // not all start at the centre.
        Assert.True(farthest > 1.5f);
    }

    [Fact]
    public void World_space_particles_stay_behind_and_local_ones_move_with_the_object()
    {
        using var host = new HeadlessHost();
        var still = new ParticleEffectSettings { Burst = 5, Speed = new(0, 0), Lifetime = new(5, 5) };
        var carried = new ParticleEffectSettings { Burst = 5, Speed = new(0, 0), Lifetime = new(5, 5), WorldSpace = false };
        var world = EffectFixtures.Effect(still, "World");
        var local = EffectFixtures.Effect(carried, "Local");
        host.Frame();
        // Both objects move after emission and no frame follows, so the difference must come from
        // ForEachParticle applying the object's current position to local particles.
        world.Object.Transform.Position = new(4, 0, 0);
        local.Object.Transform.Position = new(4, 0, 0);

        var seenWorld = new CollectingVisitor { Seen = new() };
        world.ForEachParticle(ref seenWorld);
        var seenLocal = new CollectingVisitor { Seen = new() };
        local.ForEachParticle(ref seenLocal);
        Assert.All(seenWorld.Seen, p => Assert.Equal(Vector3.Zero, p.Position));
        Assert.All(seenLocal.Seen, p => Assert.Equal(new Vector3(4, 0, 0), p.Position));
    }

    [Fact]
    public void The_renderer_sees_size_and_colour_change_over_life()
    {
        using var host = new HeadlessHost(frameTime: 0.25f);
        var effect = EffectFixtures.Effect(new ParticleEffectSettings
        {
            Burst = 4, Lifetime = new(1, 1), Size = new(2, 2), SizeOverLife = 0,
            StartColor = new Color(255, 0, 0, 255), EndColor = new Color(0, 0, 255, 0), Gravity = new(0, -2, 0), Speed = new(0, 0),
        });
        // This frame only emits; the next two add 0.25 s each, so the particles are at half of
        // their 1 s life when read.
        host.Frame();
        host.Frame(2);
        var seen = new CollectingVisitor { Seen = new() };
        host.World.GetSystem<EffectsSystem>().ForEachParticle(ref seen);
        Assert.Equal(4, seen.Seen.Count);
        foreach (var p in seen.Seen)
        {
            // Halfway from full size to SizeOverLife 0, a size of 2 becomes 1. The colour channels
            // stand at 127.5 and are cut to 127, alpha included.
            Assert.Equal(1f, p.Size, 4);
            Assert.Equal(new Color(127, 0, 127, 127), p.Color);
            // Two steps of 0.25 s falling at 2/s²: v = -0.5, -1; y = -0.125, -0.375.
            Assert.Equal(-0.375f, p.Position.Y, 4);
        }
    }

    [Fact]
    public void Switching_the_object_off_clears_it_and_on_again_plays_it_afresh()
    {
        using var host = new HeadlessHost();
        var effect = EffectFixtures.Effect(new ParticleEffectSettings { Burst = 6, Lifetime = new(5, 5) });
        host.Frame(3);
        Assert.Equal(6, effect.ParticleCount);
        effect.Object.SetActive(false);
        Assert.False(effect.IsPlaying);
        host.Frame(3);
        // Six frames are far less than the 5 s lifetime, so zero here means that switching off
        // dropped the particles.
        Assert.Equal(0, host.World.GetSystem<EffectsSystem>().ParticleCount);

        effect.Object.SetActive(true);
        host.Frame();
        // Six and not twelve: the new run starts from an empty buffer.
        Assert.Equal(6, effect.ParticleCount);
    }

    [Fact]
    public void An_effect_that_does_not_play_on_enable_waits_for_Play_and_Clear_empties_it()
    {
        using var host = new HeadlessHost();
        var effect = EffectFixtures.Effect(new ParticleEffectSettings { Burst = 6, Lifetime = new(5, 5), PlayOnEnable = false });
        host.Frame(3);
        Assert.False(effect.IsPlaying);
        effect.Play();
        host.Frame();
        Assert.Equal(6, effect.ParticleCount);
        // Clear removes the particles but leaves emission on. Stop then has nothing left to wait
        // for, so IsPlaying turns false without another frame.
        effect.Clear();
        Assert.Equal(0, effect.ParticleCount);
        Assert.True(effect.IsEmitting);
        effect.Stop();
        Assert.False(effect.IsPlaying);
    }

    [Fact]
    public void The_buffer_never_grows_past_its_capacity()
    {
        using var host = new HeadlessHost();
        // The first burst of 50 already exceeds the limit of 30, and nothing dies within the 0.5 s
        // run, so the buffer stays exactly full.
        var effect = EffectFixtures.Effect(new ParticleEffectSettings { Looping = true, Burst = 50, Rate = 100, Duration = 0.1f, Lifetime = new(2, 2), MaxParticles = 30 });
        host.Frame(30);
        Assert.Equal(30, effect.Capacity);
        Assert.Equal(30, effect.ParticleCount);
    }
}
