using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Objects;

namespace Game.Perks;

/// <summary>
/// Launches a pooled fireball from the scene's "RootMagic" point in a fixed horizontal direction;
/// it bursts on the first obstacle and hurts every enemy around the burst.
/// </summary>
public sealed class FireBall : AbstractPerk
{
    private const string LaunchTag = "RootMagic";

    [DesignerField] internal PoolTag poolTag = PoolTag.FireBall;
    [DesignerField] internal float speed;
    [DesignerField] internal float damage;
    [DesignerField] internal float distance;
    /// <summary>Flight direction in degrees: 90 is the world's forward axis.</summary>
    [DesignerField] internal float angle;
    [DesignerField] internal DeathHitDirection? dhd;

    private Transform? startMagic;
    private HeroController? hero;

    public override void Init()
    {
        startMagic = Instances.FindWithTag(LaunchTag)?.Transform;
        hero = Instances.FindComponent<HeroController>();
        if (startMagic == null) Log.Write($"FireBall '{Name}': the scene has no object tagged \"{LaunchTag}\" yet");
    }

    public override void Activate()
    {
        var pool = GameObjectPool.Instanse;
        // A launch point made after the perk buttons were filled is found at the first launch.
        startMagic ??= Instances.FindWithTag(LaunchTag)?.Transform;
        if (startMagic is { Object.IsDestroyed: false } && pool != null)
        {
            var ball = pool.SpawnObjectPool(poolTag, startMagic.Position, Direction(angle));
            ball?.GetComponent<FireBallMagic>()?.Init(speed, damage, distance, dhd);
        }
        if (hero == null || !hero.IsAlive) return;
        hero.MagicActivated();
        pool?.SpawnObjectPool(PoolTag.FireBallForHero, hero.Transform.Position, Quaternion.Identity);
    }

    /// <summary>A turn about the up axis by <paramref name="angle"/> − 90 degrees, no tilt or roll.</summary>
    public static Quaternion Direction(float angle) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, (angle - 90f) * MathUtil.Deg2Rad);
}
