using System.Collections;
using Engine.Content;
using Engine.Effects;
using Engine.Loop;
using Engine.Objects;

namespace Game.Bonuses;

/// <summary>A pooled particle effect: plays when handed out and switches itself off after a while of game time.</summary>
public sealed class PoolParticlesActive : Component, IPoolObject
{
    public float timeParticle = 0.5f;
    [NotContent] public ParticleEffect? particle;

    private WaitSeconds? _wait;

    protected override void OnCreate() => particle = GetComponent<ParticleEffect>();

    public void OnObjectSpawn()
    {
        particle?.Play();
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
