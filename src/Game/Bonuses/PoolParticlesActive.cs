using Engine;
using Engine.Content;
using Engine.Effects;
using Engine.Objects;

namespace Game.Bonuses;

/// <summary>
/// A pooled particle effect: plays when handed out (with any effects of its children, so a look can
/// stand at a height above the point it is handed out at) and switches itself off after a while of game time.
/// </summary>
public sealed class PoolParticlesActive : Component, IPoolObject
{
    public float timeParticle = 0.5f;
    [NotContent] public ParticleEffect? particle;

    private readonly List<ParticleEffect> _children = new();
    // Game time at which the effect switches off; a field rather than a routine, so a hand-out allocates nothing.
    private double _offAt = double.PositiveInfinity;

    protected override void OnCreate()
    {
        particle = GetComponent<ParticleEffect>();
        Object.GetComponentsInChildren(true, _children);
        _children.Remove(particle!);
    }

    public void OnObjectSpawn()
    {
        particle?.Play();
        for (var i = 0; i < _children.Count; i++) _children[i].Play();
        // Taken again while on, the earlier switch-off stands.
        _offAt = Math.Min(_offAt, Object.World.Clock.Time + timeParticle);
    }

    // The switch-off timer runs on game time, so it stands still while the time scale is 0.
    protected override void OnUpdate()
    {
        if (Object.World.Clock.Time >= _offAt) SwithedActiveObject();
    }

    // Put away by other means (its object switched off), the next hand-out gets its full time.
    protected override void OnDisable() => _offAt = double.PositiveInfinity;

    public void SwithedActiveObject()
    {
        _offAt = double.PositiveInfinity;
        StopAllRoutines();
        Object.SetActive(false);
    }
}
