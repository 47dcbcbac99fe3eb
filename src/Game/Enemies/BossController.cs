using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Objects;
using Engine.Platform;

namespace Game.Enemies;

/// <summary>
/// A world's last enemy. Its guard stops ordinary blows; each strike is telegraphed by a wind-up, during
/// which it calls minions onto the other roads, and leaves it open for a while after. A perk or a killing
/// blow breaks the guard at any time.
/// </summary>
public class BossController : EnemyController
{
    /// <summary>Shown while it winds up and while it is open; switched by phase.</summary>
    [DesignerField] private SceneObject? windUpMarker;
    [DesignerField] private SceneObject? openMarker;
    /// <summary>Where the guard's block flash shows.</summary>
    [DesignerField] private Transform? guardPoint;

    [NotContent] public Action<BossPhase>? OnPhase;
    /// <summary>A blow was stopped by the guard.</summary>
    [NotContent] public Action? OnGuardBlock;

    private readonly List<PathEnemyes> _roads = new();
    private EnemyFactory? _factory;
    private BossPhase _phase = BossPhase.Guard;
    private float _brokenUntil = -1;

    /// <summary>The boss of the running battle, while it lives; the interface's large bar reads it.</summary>
    public static BossController? Current { get; private set; }

    [NotContent] public BossPhase Phase => _phase;
    [NotContent] public bool IsGuarded => _phase != BossPhase.Open;
    [NotContent] public float MaxHealth => paramsReceive?.GetMaxHp() ?? _unitParam.MaxHP;
    [NotContent] public string Title => ((BossProfile)_unitParam).Title;

    private BossProfile Profile => (BossProfile)paramsReceive.enemyProfile;

    [ResetStatics]
    private static void ResetStatics() => Current = null;

    protected override void OnFirstRun()
    {
        base.OnFirstRun();
        Current = this;
        _factory = Instances.FindComponent<EnemyFactory>();
        Instances.FindComponents(false, _roads);
        ShowPhase();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (Current == this) Current = null;
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (IsDead) return;
        var next = PhaseNow();
        if (next == _phase) return;
        var was = _phase;
        _phase = next;
        if (next == BossPhase.WindUp && was != BossPhase.WindUp) CallMinions();
        ShowPhase();
        OnPhase?.Invoke(next);
    }

    private BossPhase PhaseNow()
    {
        if (Time.GameTime < _brokenUntil) return BossPhase.Open;
        if (CurrentState != EnemyState.ATTACK) return BossPhase.Guard;
        var profile = Profile;
        var cycle = paramsReceive.GetCoolDown();
        if (coolDawnHit < profile.OpenSeconds) return BossPhase.Open;
        return coolDawnHit >= cycle - profile.WindUpSeconds ? BossPhase.WindUp : BossPhase.Guard;
    }

    private void ShowPhase()
    {
        windUpMarker?.SetActive(_phase == BossPhase.WindUp);
        openMarker?.SetActive(_phase == BossPhase.Open);
    }

    /// <summary>On reaching the hero the first strike is wound up in full, never thrown at once.</summary>
    protected override void SetupAttackState()
    {
        var cycle = paramsReceive.GetCoolDown();
        if (coolDawnHit >= cycle) coolDawnHit = cycle - Profile.WindUpSeconds;
    }

    public override void ApplyAttack(float dmg, bool isStun, Vector3 _vectorDeath)
    {
        if (IsDead) return;
        if (dmg >= KillingBlow)
        {
            BreakGuard();
            base.ApplyAttack(Profile.KillingBlowDamage, isStun, _vectorDeath);
            return;
        }
        if (IsGuarded)
        {
            GameObjectPool.Instanse?.SpawnObjectPool(PoolTag.ShieldFX, guardPoint?.Position ?? Transform.Position + Vector3.UnitY * 2f, Quaternion.Identity);
            OnGuardBlock?.Invoke();
            return;
        }
        base.ApplyAttack(dmg, isStun, _vectorDeath);
    }

    /// <summary>A perk touched it: the guard breaks for a while.</summary>
    public override void TakePerk() => BreakGuard();

    private void BreakGuard()
    {
        _brokenUntil = Time.GameTime + Profile.GuardBreakSeconds;
    }

    /// <summary>Minions come down roads other than the boss's own, drawn from the world's random numbers.</summary>
    private void CallMinions()
    {
        var profile = Profile;
        if (profile.Minion == null || _factory == null) return;
        var own = Path?.GetPathName();
        for (var n = 0; n < profile.MinionsPerWindUp; n++)
        {
            var others = 0;
            foreach (var r in _roads)
                if (r.IsAlive && r.GetPathName() != own) others++;
            if (others == 0) return;
            var pick = Rand.Range(0, others);
            foreach (var r in _roads)
            {
                if (!r.IsAlive || r.GetPathName() == own) continue;
                if (pick-- > 0) continue;
                _factory.Spawn(profile.Minion, r);
                break;
            }
        }
    }
}
