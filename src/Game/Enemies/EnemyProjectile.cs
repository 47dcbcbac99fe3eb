using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Objects;
using Engine.Platform;
using Game.Units;

namespace Game.Enemies;

/// <summary>
/// A thrown projectile: flies at the hero and hurts it on arrival; struck back by a swipe toward its
/// thrower's road, it flies back and hurts the thrower instead.
/// </summary>
public sealed class EnemyProjectile : Component
{
    private const float ArriveDistance = 0.35f;
    private static readonly List<EnemyProjectile> Live = new();

    /// <summary>It turned back toward its thrower.</summary>
    [NotContent] public Action? OnStruckBack;

    /// <summary>Sounds when a swipe sends it back; silent when empty.</summary>
    public string? struckBackCue;
    /// <summary>The shape that takes <see cref="struckBackColor"/> once it flies back, so the player sees it turn.</summary>
    public Engine.Rendering.ShapeVisual? look;
    public Engine.Color struckBackColor = new(120, 230, 255);

    private RangedEnemyController? _thrower;
    private UnitController? _hero;
    private float _damage;
    private float _returnDamage;
    private float _speed;
    private float _height;

    /// <summary>Projectiles in flight, in the order they were thrown.</summary>
    public static IReadOnlyList<EnemyProjectile> InFlight => Live;

    [NotContent] public bool IsStruckBack { get; private set; }
    [NotContent] public RangedEnemyController? Thrower => _thrower;

    [ResetStatics]
    private static void ResetStatics() => Live.Clear();

    protected override void OnDestroyed() => Live.Remove(this);

    public void Launch(RangedEnemyController thrower, UnitController hero, float damage, float returnDamage, float speed, float height)
    {
        _thrower = thrower;
        _hero = hero;
        _damage = damage;
        _returnDamage = returnDamage;
        _speed = speed;
        _height = height;
        if (!Live.Contains(this)) Live.Add(this);
    }

    protected override void OnUpdate()
    {
        var target = IsStruckBack ? (UnitController?)_thrower : _hero;
        // A stone whose thrower has fallen falls with it: the wave may be over already.
        if (target == null || !target.IsAlive || target.IsDead || _thrower == null || !_thrower.IsAlive || _thrower.IsDead)
        {
            Instances.Destroy(Object);
            return;
        }
        var aim = target.Transform.Position + new Vector3(0, _height, 0);
        var position = Transform.Position;
        var toAim = aim - position;
        var distance = toAim.Length();
        var step = _speed * Time.DeltaTime;
        if (distance <= ArriveDistance + step)
        {
            Arrive(target);
            return;
        }
        Transform.Position = position + toAim / distance * step;
    }

    private void Arrive(UnitController target)
    {
        if (IsStruckBack)
        {
            var away = target.Transform.Position - (_hero?.Transform.Position ?? Vector3.Zero);
            away.Y = 0;
            var push = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) * 4f + Vector3.UnitY * 3f : Vector3.UnitY * 3f;
            target.ApplyAttack(_returnDamage, false, push);
            (target as EnemyController)?.ActivatedEnemyHitFx();
        }
        else if (!Game.Tutorial.TutorialHints.SparesHero) target.ApplyAttack(_damage, false, Vector3.Zero);
        Instances.Destroy(Object);
    }

    /// <summary>Turns back every projectile in flight toward the hero that the attack reaches: thrown along one of its paths and within that path's reach.</summary>
    public static int StrikeBack(Vector3 heroPosition, SwipeAttackSettings attack, float distanceMod)
    {
        var turned = 0;
        for (var i = 0; i < Live.Count; i++)
        {
            var p = Live[i];
            if (p.IsStruckBack || !p.IsAlive || p.InReachOf(heroPosition, attack, distanceMod) < 0) continue;
            p.IsStruckBack = true;
            if (!string.IsNullOrEmpty(p.struckBackCue)) Audio.Play(p.struckBackCue);
            if (p.look != null) p.look.Color = p.struckBackColor;
            p.OnStruckBack?.Invoke();
            turned++;
        }
        return turned;
    }

    /// <summary>How far the projectile is from the hero when the attack reaches it; below zero when it does not.</summary>
    public float InReachOf(Vector3 heroPosition, SwipeAttackSettings attack, float distanceMod)
    {
        var path = _thrower?.Path?.GetPathName();
        if (path == null || IsStruckBack) return -1;
        var flat = Transform.Position - heroPosition;
        flat.Y = 0;
        var distance = flat.Length();
        foreach (var s in attack.Settings)
            if (string.Equals(s.PathName, path, StringComparison.Ordinal) && distance <= s.AttackDistance * distanceMod)
                return distance;
        return -1;
    }
}
