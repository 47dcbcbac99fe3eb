using System.Collections;
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Effects;
using Engine.Loop;
using Engine.Objects;

namespace Game.Perks;

/// <summary>A base for aura effects around the hero. No perk uses it yet.</summary>
public abstract class AuraUnit : ConfigAsset
{
    private static readonly Vector3 AuraLift = new(0f, 2f, 0f);

    [DesignerField] protected Template? heroAura;
    [DesignerField] protected Template? EnemyHit;
    [DesignerField] protected Template? heroActivatedAura;
    /// <summary>The aura copy made by <see cref="ActivatedAura"/>.</summary>
    protected SceneObject? go;

    /// <summary>Shows the aura two units above the unit.</summary>
    public virtual void ActivatedAura(HeroController controller)
    {
        if (heroAura == null) return;
        go = Instances.Create(heroAura, controller.Transform.Position + AuraLift, Quaternion.Identity);
        go.GetComponent<ParticleEffect>()?.Play();
    }

    /// <summary>A timed routine: after <paramref name="time"/> seconds of game time the activated aura starts over.</summary>
    public virtual IEnumerator ActivatedTimeAura(float time)
    {
        yield return new WaitSeconds(time);
        if (heroActivatedAura == null || go == null || go.IsDestroyed) yield break;
        var effect = go.GetComponent<ParticleEffect>();
        if (effect == null) yield break;
        effect.Stop();
        effect.Play();
    }
}
