using Engine.Content;
using Engine.Loop;

namespace Engine.Effects;

/// <summary>
/// Simulates every particle effect once per frame in scaled game time (a time scale of 0 freezes
/// them), drawing from the world's seeded random, and lets the renderer read the live particles.
/// </summary>
public sealed class EffectsSystem : EngineSystem
{
    public override int StepOrder => 50;

    private readonly List<ParticleEffect> _effects = new();
    private readonly Dictionary<string, ParticleEffectSettings> _settings = new(StringComparer.Ordinal);
    private bool _dirty;

    /// <summary>Every registered effect, switched off ones included.</summary>
    public IReadOnlyList<ParticleEffect> Effects => _effects;

    /// <summary>The effect in content/effects/&lt;name&gt;.json (or one added in code), read once per world.</summary>
    public ParticleEffectSettings LoadSettings(string name)
    {
        if (_settings.TryGetValue(name, out var s)) return s;
        var file = World.Content.FileLabel(ContentKind.Effects, name);
        var json = World.Content.ReadJson(ContentKind.Effects, name);
        if (json.ValueKind != System.Text.Json.JsonValueKind.Object)
            throw new ContentException(file, name, null, "expected an object of effect settings");
        s = new ParticleEffectSettings();
        var ctx = new BuildContext(World, BuildContext.NoObjects);
        foreach (var (slot, value) in ValueCompiler.CompileMembers(typeof(ParticleEffectSettings), json, file, name, "", World.Content))
            slot.Set(s, value(ctx));
        s.Validate(file, name);
        _settings[name] = s;
        return s;
    }

    /// <summary>Makes settings made in code loadable by name, replacing any file of that name.</summary>
    public void AddSettings(string name, ParticleEffectSettings settings)
    {
        settings.Validate(name, name);
        _settings[name] = settings;
    }

    /// <summary>Reads every file in content/effects, so a broken one is reported at start-up.</summary>
    public void LoadAll()
    {
        foreach (var name in World.Content.Names(ContentKind.Effects).ToList()) LoadSettings(name);
    }

    /// <summary>Live particles of every active effect.</summary>
    public int ParticleCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _effects.Count; i++)
                if (IsLive(_effects[i])) n += _effects[i].ParticleCount;
            return n;
        }
    }

    /// <summary>Calls the visitor with every live particle of every active effect, without allocating.</summary>
    public void ForEachParticle<TVisitor>(ref TVisitor visitor) where TVisitor : struct, IParticleVisitor
    {
        for (var i = 0; i < _effects.Count; i++)
        {
            var e = _effects[i];
            if (IsLive(e)) e.ForEachParticle(ref visitor);
        }
    }

    private static bool IsLive(ParticleEffect e) => e.Registered && e.IsActiveAndEnabled;

    internal void Register(ParticleEffect e)
    {
        if (e.Registered) return;
        e.Registered = true;
        _effects.Add(e);
    }

    internal void Unregister(ParticleEffect e)
    {
        if (!e.Registered) return;
        e.Registered = false;
        _dirty = true;
    }

    protected override void FrameAdvance(float deltaTime)
    {
        if (_dirty)
        {
            _effects.RemoveAll(static e => !e.Registered);
            _dirty = false;
        }
        if (!(deltaTime > 0)) return;
        var random = World.Random;
        for (var i = 0; i < _effects.Count; i++)
        {
            var e = _effects[i];
            if (!IsLive(e)) continue;
            if (e.Scenery && !World.Options.Presentation) continue;
            try { e.Simulate(deltaTime, e.SceneryRandom ?? random); }
            catch (Exception ex) { World.ReportException(e, ex); }
        }
    }

    protected override void Reset()
    {
        foreach (var e in _effects) e.Registered = false;
        _effects.Clear();
        _settings.Clear();
    }
}
