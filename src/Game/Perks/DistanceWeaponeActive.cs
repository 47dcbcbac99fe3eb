using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Objects;

namespace Game.Perks;

/// <summary>For a while the hero's swipes reach farther; an effect rides on the hero's weapon.</summary>
public sealed class DistanceWeaponeActive : AbstractPerk
{
    private const string WeaponTag = "WeaponRoot";

    /// <summary>Multiplier of every swipe's reach.</summary>
    [DesignerField] internal float distanceBonus;
    [DesignerField] internal float timeActivated;
    private HeroController? hero;
    private Transform? weapone;

    public override void Init()
    {
        hero = Instances.FindComponent<HeroController>();
        weapone = Instances.FindWithTag(WeaponTag)?.Transform;
    }

    public override void Activate()
    {
        Log.Write(weapone?.Object.Name ?? "Null");
        hero?.ActivatedDistanceBonus(distanceBonus, timeActivated);
        if (weapone == null || weapone.Object.IsDestroyed) return;
        // Placed with the identity rotation: the effect is a glow with no facing of its own.
        var effect = GameObjectPool.Instanse?.SpawnObjectPool(weapone.Object, PoolTag.WeaponeLenght, weapone.Position, Quaternion.Identity);
        effect?.SetParent(weapone.Object, keepWorldPose: true);
    }
}
