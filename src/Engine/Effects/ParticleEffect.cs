using System.Numerics;
using Engine.Content;
using Engine.Objects;
using Engine.Platform;

namespace Engine.Effects;

/// <summary>
/// A particle effect on its object. Its look is data (<see cref="Effect"/> names a file in
/// content/effects, or <see cref="Settings"/> is written inline); <see cref="EffectsSystem"/>
/// simulates it each frame in a fixed-size buffer. Switching the object off clears it.
/// </summary>
public sealed class ParticleEffect : Component
{
    private static readonly ParticleEffectSettings Defaults = new();

    private string? _effect;
    private ParticleEffectSettings? _settings;
    private ParticleEffectSettings _active = Defaults;
    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private bool _emitting;
    private bool _burstDue;
    private float _cycleTime;
    private float _emitCarry;
    private EffectsSystem? _system;
    private Platform.SeededRandom? _sceneryRandom;
    internal bool Registered;

    /// <summary>
    /// Scenery (falling snow, drifting leaves): it draws from numbers of its own, seeded by its object's name, so
    /// the battle's random numbers are the same with or without it, and without presentation it is not simulated.
    /// </summary>
    public bool Scenery;

    /// <summary>Its own numbers when it is scenery; null: the world's.</summary>
    internal Platform.SeededRandom? SceneryRandom => Scenery ? _sceneryRandom ??= new Platform.SeededRandom(Animation.Animator.StringToHash(Object.Name)) : null;

    /// <summary>Name of the effect file in content/effects; taken over inline <see cref="Settings"/>.</summary>
    public string? Effect
    {
        get => _effect;
        set
        {
            _effect = value;
            if (Created && !Destroyed) Resolve();
        }
    }

    /// <summary>Settings written inline on the component, or set in code.</summary>
    public ParticleEffectSettings? Settings
    {
        get => _settings;
        set
        {
            _settings = value;
            if (Created && !Destroyed) Resolve();
        }
    }

    /// <summary>The settings in use.</summary>
    [NotContent] public ParticleEffectSettings ActiveSettings => _active;

    public bool IsEmitting => _emitting;
    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsPlaying => _emitting || _count > 0;
    public int ParticleCount => _count;
    public int Capacity => _particles.Length;
    /// <summary>Live particles in simulation space (world, or the effect's own frame when not <see cref="ParticleEffectSettings.WorldSpace"/>).</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    protected override void OnCreate()
    {
        _system = Object.World.GetSystem<EffectsSystem>();
        _system.Register(this);
        // A broken effect file leaves it without particles; the loop logs the message.
        Resolve();
    }

    protected override void OnEnable()
    {
        if (_active.PlayOnEnable) Play();
    }

    protected override void OnDisable()
    {
        _emitting = false;
        _count = 0;
    }

    protected override void OnDestroyed() => _system?.Unregister(this);

    /// <summary>Starts emitting from the start of a cycle; an effect already emitting goes on.</summary>
    public void Play()
    {
        if (_emitting) return;
        _emitting = true;
        _burstDue = true;
        _cycleTime = 0;
        _emitCarry = 0;
    }

    /// <summary>Stops emitting; live particles live out their lifetime.</summary>
    public void Stop() => _emitting = false;

    /// <summary>Removes every live particle; emission goes on if it was on.</summary>
    public void Clear() => _count = 0;

    /// <summary>Takes the current settings; an effect that plays on enable starts again with them.</summary>
    private void Resolve()
    {
        _emitting = false;
        _count = 0;
        _particles = Array.Empty<Particle>();
        _active = Defaults;
        ParticleEffectSettings settings;
        if (!string.IsNullOrEmpty(_effect)) settings = (_system ?? Object.World.GetSystem<EffectsSystem>()).LoadSettings(_effect);
        else if (_settings != null)
        {
            _settings.Validate("ParticleEffect settings", Object.Path);
            settings = _settings;
        }
        else settings = Defaults;
        _active = settings;
        _particles = new Particle[settings.Capacity()];
        if (IsActiveAndEnabled && settings.PlayOnEnable) Play();
    }

    // ---- simulation (called by EffectsSystem) ----

    internal void Simulate(float dt, SeededRandom random)
    {
        var s = _active;
        var gravity = s.WorldSpace ? s.Gravity : Vector3.Transform(s.Gravity, Quaternion.Inverse(Transform.Rotation));
        for (var i = _count - 1; i >= 0; i--)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // The last one has had its step already; it takes the free slot.
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
        }
        if (!_emitting) return;
        if (_burstDue)
        {
            _burstDue = false;
            Emit(s.Burst, random);
        }
        var left = dt;
        // A frame longer than a cycle runs several cycles; the guard bounds a tiny duration.
        for (var guard = 0; left > 0 && guard < 64; guard++)
        {
            var step = MathF.Min(left, s.Duration - _cycleTime);
            _emitCarry += s.Rate * step;
            var n = (int)_emitCarry;
            _emitCarry -= n;
            Emit(n, random);
            _cycleTime += step;
            left -= step;
            if (_cycleTime < s.Duration) continue;
            if (!s.Looping)
            {
                _emitting = false;
                return;
            }
            _cycleTime = 0;
            Emit(s.Burst, random);
        }
    }

    private void Emit(int n, SeededRandom random)
    {
        if (n <= 0 || _count >= _particles.Length) return;
        var s = _active;
        var origin = Vector3.Zero;
        var rotation = Quaternion.Identity;
        if (s.WorldSpace)
        {
            origin = Transform.Position;
            rotation = Transform.Rotation;
        }
        for (var k = 0; k < n && _count < _particles.Length; k++)
        {
            ref var p = ref _particles[_count++];
            p.Age = 0;
            p.Lifetime = random.Range(s.Lifetime.X, s.Lifetime.Y);
            var speed = random.Range(s.Speed.X, s.Speed.Y);
            p.StartSize = random.Range(s.Size.X, s.Size.Y);
            EmissionSampler.Sample(s, random, out var position, out var direction);
            p.Position = origin + Vector3.Transform(position, rotation);
            p.Velocity = Vector3.Transform(direction, rotation) * speed;
        }
    }

    /// <summary>Calls the visitor with every live particle's world position, size and colour now.</summary>
    public void ForEachParticle<TVisitor>(ref TVisitor visitor) where TVisitor : struct, IParticleVisitor
    {
        if (_count == 0) return;
        var s = _active;
        var toWorld = s.WorldSpace ? Matrix4x4.Identity : Transform.LocalToWorld;
        for (var i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            var f = Math.Clamp(p.LifeFraction, 0f, 1f);
            var size = p.StartSize * (1f + (s.SizeOverLife - 1f) * f);
            var position = s.WorldSpace ? p.Position : Vector3.Transform(p.Position, toWorld);
            visitor.Visit(new ParticleView(position, size, Color.Lerp(s.StartColor, s.EndColor, f)));
        }
    }
}
