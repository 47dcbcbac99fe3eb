using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Objects;

namespace Game.Perks;

/// <summary>
/// For a while every enemy within a radius of the hero walks, runs, strikes and recovers at changed
/// rates; an effect marks the hero and rides on each enemy it caught. A new use replaces a running one.
/// </summary>
public class SlowMove : AbstractPerk
{
    protected HeroController? hero;
    private TargetsFinder finder = new();
    [DesignerField] internal float timeActivated;
    [DesignerField] protected internal float moveSpeed;
    [DesignerField] internal float attackSpeed;
    [DesignerField] internal float coolDawnSpeed;
    [DesignerField] protected internal float slowDistance;
    protected PoolTag poolTagEnemy;
    protected PoolTag poolTagHero;

    // One link per effect copy: handing a copy to another enemy drops the old link, so death
    // handlers never pile up on an enemy and a stale one cannot switch off a copy that moved on.
    private readonly Dictionary<SceneObject, EnemyEffectLink> _links = new();

    /// <summary>The radius actually used.</summary>
    [NotContent] public float Distance { get; protected set; }

    public override void Init()
    {
        finder = new TargetsFinder();
        Distance = slowDistance;
        poolTagEnemy = PoolTag.SlowPerkForEnemy;
        poolTagHero = PoolTag.SlowPerkForHero;
        hero = Instances.FindComponent<HeroController>();
        // The copies of an earlier battle scene are gone with it.
        foreach (var link in _links.Values) link.Release();
        _links.Clear();
    }

    public override void Activate()
    {
        // A fallen hero casts nothing: a heal would bring him back to life.
        if (hero == null || !hero.IsAlive || hero.IsDead) return;
        HeroEffect(poolTagHero);
        foreach (var target in GetEnemyes(Distance)) EnemyesEffect(target, poolTagEnemy);
    }

    public virtual void EnemyesEffect(TargetAttack enemy, PoolTag poolTag)
    {
        var unit = enemy.Enemy;
        unit.TakePerk();
        var effect = GameObjectPool.Instanse?.SpawnObjectPool(poolTag, unit.Transform.Position, Quaternion.Identity);
        if (effect != null)
        {
            effect.SetParent(unit.Object, keepWorldPose: true);
            if (_links.Remove(effect, out var old)) old.Release();
            _links[effect] = new EnemyEffectLink(effect, unit);
        }
        unit.ActivatedSpeedBonus(attackSpeed, coolDawnSpeed, timeActivated);
        unit.SetMoveSpeedParam(moveSpeed, timeActivated, moveSpeed);
    }

    public virtual void HeroEffect(PoolTag poolTag)
    {
        if (hero == null) return;
        GameObjectPool.Instanse?.SpawnObjectPool(poolTag, hero.Transform.Position, Quaternion.Identity);
        hero.SlowPerkActivated();
    }

    /// <summary>Every enemy within <paramref name="distance"/> of the hero, the limit included.</summary>
    public List<TargetAttack> GetEnemyes(float distance) =>
        hero == null ? new List<TargetAttack>() : finder.FindTargets(hero.Transform.Position, distance, 0f);
}
