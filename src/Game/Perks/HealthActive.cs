using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Objects;

namespace Game.Perks;

/// <summary>Gives the hero a set amount of health at once, never above its maximum.</summary>
public sealed class HealthActive : AbstractPerk
{
    [DesignerField] internal float health;
    private HeroController? hero;

    public override void Init() => hero = Instances.FindComponent<HeroController>();

    public override void Activate()
    {
        // A fallen hero casts nothing: a heal would bring him back to life.
        if (hero == null || !hero.IsAlive || hero.IsDead) return;
        hero.GetHealth(health);
        GameObjectPool.Instanse?.SpawnObjectPool(PoolTag.HeroHealth, hero.Transform.Position, Quaternion.Identity);
    }
}
