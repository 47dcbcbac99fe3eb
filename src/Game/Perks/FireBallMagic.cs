using System.Numerics;
using Engine;
using Engine.Objects;

namespace Game.Perks;

/// <summary>
/// The flying fireball: goes straight on at constant speed, passes through the hero, corpses and
/// flying drops, and bursts on anything else, hurting every enemy within its radius.
/// </summary>
public sealed class FireBallMagic : Component
{
    private const string HeroTag = "Player";
    private const string CorpseTag = "Zombie";

    private float speed;
    private float damage;
    private float distance;
    private Transform? tr;
    private DeathHitDirection? dhd;
    private TargetsFinder? _targets;

    public void Init(float _Speed, float _Damage, float _Distance, DeathHitDirection? _DeathHitDirection)
    {
        speed = _Speed;
        damage = _Damage;
        distance = _Distance;
        dhd = _DeathHitDirection;
        _targets = new TargetsFinder();
    }

    protected override void OnFirstRun()
    {
        tr = Transform;
    }

    protected override void OnUpdate()
    {
        if (tr == null) return;
        // The template's kinematic body follows its transform into the next physics step.
        tr.Position += tr.Forward * (speed * Time.DeltaTime);
    }

    protected override void OnTriggerContact(SceneObject other)
    {
        if (PassesThrough(other)) return;
        Explode();
    }

    /// <summary>
    /// Colliders sit on body parts, so the tag that counts may be on any object up the chain: the
    /// hero, a corpse, and a drop flying about never stop the ball.
    /// </summary>
    public static bool PassesThrough(SceneObject other)
    {
        for (var o = other; o != null; o = o.Parent)
        {
            if (o.CompareTag(HeroTag) || o.CompareTag(CorpseTag)) return true;
            if (o.GetComponent<DropMarker>() != null) return true;
        }
        return false;
    }

    private void Explode()
    {
        var position = Transform.Position;
        if (_targets != null)
        {
            var targets = _targets.FindTargets(position, distance, damage);
            foreach (var target in targets)
            {
                var enemy = target.Enemy;
                var direction = dhd?.GetDeathDirection(position, enemy.Transform.Position) ?? Vector3.Zero;
                enemy.TakePerk();
                enemy.ApplyAttack(target.Damage, false, direction);
            }
        }
        GameObjectPool.Instanse?.SpawnObjectPool(PoolTag.FireBallExplosion, position, Quaternion.Identity);
        Object.SetActive(false);
    }
}
