using System.Collections;
using Engine.Content;
using Engine.Effects;
using Engine.Loop;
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
    private WaitSeconds? _wait;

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
        StartRoutine(StopParticle());
    }

    public void SwithedActiveObject()
    {
        StopAllRoutines();
        Object.SetActive(false);
    }

    /// <summary>The switch-off timer; it stands still while the game-time scale is 0.</summary>
    public IEnumerator StopParticle()
    {
        if (_wait == null || _wait.Seconds != timeParticle) _wait = new WaitSeconds(timeParticle);
        yield return _wait;
        SwithedActiveObject();
    }
}
