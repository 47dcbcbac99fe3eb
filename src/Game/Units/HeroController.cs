using System.Collections;
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Loop;

namespace Game.Units;

/// <summary>
/// The player's hero. A swipe starts the direction's attack once the previous attack's cool-down
/// is over (an early swipe waits for the strike buffer's time, the newest one winning); the attack
/// animation's strike moment hits every enemy the settings reach. Tagged "Player" while alive, "WP" once dead.
/// </summary>
public sealed class HeroController : UnitController
{
    private const string PlayerTag = "Player";
    private const string DeadTag = "WP";

    [NotContent] public Action? OnDistanceActivated;
    [NotContent] public Action? OnSlowPerkActivated;
    [NotContent] public Action? OnStanPerkActivated;
    [NotContent] public Action? OnMagicActive;
    /// <summary>Healing brought the hero back from zero or less health.</summary>
    [NotContent] public Action? OnLive;
    /// <summary>An attack in this direction starts now.</summary>
    [NotContent] public Action<SwipeType>? OnHitAnim;

    /// <summary>How long an early swipe waits for the hero to be able to strike; without it, only its own frame.</summary>
    public StrikeBuffer? strikeBuffer;

    private Swipe? _swipe;
    private HeroParams? _paramsReceive;
    private readonly TargetsFinder _targets = new();
    private readonly List<TargetAttack> _hits = new();
    private IPoolObject? p;
    private SwipeType newSwipeAttack = SwipeType.None;
    private float _waited;
    private Routine? _immortalTimer;
    private CoreLoopGame? _loop;

    /// <summary>False while immortal: blows then cost no health.</summary>
    [NotContent] public bool canSetHit { get; private set; }

    [NotContent] public IPoolObject? PO { get; set; }

    /// <summary>Run-time stats; null until the hero first runs.</summary>
    [NotContent] public HeroParams? Params => _paramsReceive;

    [NotContent] public SwipeType WaitingSwipe => newSwipeAttack;

    /// <summary>An attack has started and its strike moment has not come yet.</summary>
    [NotContent] public bool StrikePending { get; private set; }

    /// <summary>Called by the spawner before the hero first runs. The level's health reaches the hero through the profile's MaxHP.</summary>
    public void Init(UnitParam param, int hp)
    {
        _unitParam = param;
        OnDeath += HandleDeath;
    }

    protected override void OnFirstRun()
    {
        base.OnFirstRun();
        _loop = CoreLoopGame.Instance;
        if (_loop != null) _loop.OnPause += HandlePause;
        Object.Tag = PlayerTag;
        _paramsReceive = new HeroParams((HeroProfile)_unitParam);
        _swipe = GetComponent<Swipe>();
        if (_swipe != null) _swipe.OnSwipe += Attackable;
        canSetHit = true;
    }

    protected override void OnDestroyed()
    {
        if (_loop != null) _loop.OnPause -= HandlePause;
        if (_swipe != null) _swipe.OnSwipe -= Attackable;
    }

    private void HandlePause(bool isPause)
    {
        if (_swipe != null) _swipe.CanSwipe = !isPause;
    }

    private void Attackable(SwipeType type)
    {
        if (!_paramsReceive!.HaveAttack(type) || !Object.CompareTag(PlayerTag)) return;
        newSwipeAttack = type;
        _waited = 0f;
        TryStrike();
    }

    private void TryStrike()
    {
        var stats = _paramsReceive!;
        if (coolDawnHit < stats.GetCoolDown() || !Object.CompareTag(PlayerTag)) return;
        var type = newSwipeAttack;
        StrikePending = true;
        OnHitAnim?.Invoke(type);
        coolDawnHit = 0f;
        newSwipeAttack = SwipeType.None;
        stats.PeekAttack(type);
    }

    protected override void OnUpdate()
    {
        coolDawnHit += Time.DeltaTime * speedUnit.CoolDawnMod;
        if (newSwipeAttack == SwipeType.None) return;
        TryStrike();
        if (newSwipeAttack == SwipeType.None) return;
        // Kept only briefly: a swipe the player made long ago is not struck out of the blue.
        _waited += Time.DeltaTime;
        if (_waited > (strikeBuffer?.Seconds ?? 0f)) newSwipeAttack = SwipeType.None;
    }

    /// <summary>The strike moment of an attack animation: hit every enemy the attack reaches.</summary>
    protected override void Damageble()
    {
        StrikePending = false;
        var stats = _paramsReceive;
        var attack = stats?.SwipeAttack;
        if (stats == null || attack == null) return;
        var position = Transform.Position;
        // Projectiles close on the attack's roads go back to their throwers.
        EnemyProjectile.StrikeBack(position, attack, stats.GetDistance());
        var targets = _targets.FindTargetsForPath(position, attack, stats.GetDamage(), stats.GetDistance(), _hits);
        Log.Write("!");
        foreach (var target in targets)
        {
            var enemy = target.Enemy;
            var direction = attack.DeathHitDirection?.GetDeathDirection(position, enemy.Transform.Position) ?? Vector3.Zero;
            enemy.ApplyAttack(target.Damage, attack.IsStun, direction);
            enemy.ActivatedEnemyHitFx();
        }
    }

    public override float GetAttackSpeed() => (_paramsReceive?.GetAttackSpeed() ?? 1f) * speedUnit.HeroParamMod;

    protected override void SetDamage(float dmg)
    {
        if (!canSetHit) return;
        base.SetDamage(dmg);
        GameObjectPool.Instanse?.SpawnObjectPool(PoolTag.HeroHit, Transform.Position, Quaternion.Identity);
    }

    public override void GetHealth(float _health)
    {
        if (Hp <= 0 && Hp + _health > 0) OnLive?.Invoke();
        base.GetHealth(_health);
    }

    protected override float GetMaxHp() => _paramsReceive?.GetMaxHp() ?? _unitParam.MaxHP;

    protected override void Death()
    {
        base.Death();
        Object.Tag = DeadTag;
    }

    private void HandleDeath() => CoreLoopGame.Instance?.GameCompletedLose();

    /// <summary>Full health and a full health bar; no revival is announced.</summary>
    public void RestoreHealth()
    {
        Revive();
        OnChangeHp?.Invoke(1f);
    }

    /// <summary>Ends the attack-speed boost, the reach boost and any immortality.</summary>
    public void ResetHeroModifiers()
    {
        speedUnit.StopBonus();
        _paramsReceive?.distanceHero.StopBonus();
        FinishImmortal();
    }

    /// <summary>No health loss for <paramref name="time"/> seconds; a new call replaces a running one.</summary>
    public void ActivatedImmortality(float time)
    {
        FinishImmortal();
        var fx = GameObjectPool.Instanse?.SpawnObjectPool(PoolTag.HeroImmortalFx, Transform.Position, Quaternion.Identity);
        var handler = fx?.GetComponent<IPoolObject>();
        if (handler != null) p = handler;
        _immortalTimer = StartRoutine(HeroImmortal(time));
        canSetHit = false;
    }

    private IEnumerator HeroImmortal(float time)
    {
        yield return new WaitSeconds(time);
        FinishImmortal();
    }

    // Only the immortality timer stops: regeneration keeps running after an immortality ends.
    private void FinishImmortal()
    {
        canSetHit = true;
        p?.SwithedActiveObject();
        StopRoutine(_immortalTimer);
        _immortalTimer = null;
    }

    /// <summary>Multiplies the swipes' reach for <paramref name="coolDawn"/> seconds.</summary>
    public void ActivatedDistanceBonus(float distanceBonus, float coolDawn)
    {
        _paramsReceive!.ActivatedDistanceBonus(distanceBonus, coolDawn);
        OnDistanceActivated?.Invoke();
    }

    public bool GetLiveHero() => Hp > 0;

    public void SlowPerkActivated() => OnSlowPerkActivated?.Invoke();

    public void StanPerkActivated() => OnStanPerkActivated?.Invoke();

    public void MagicActivated() => OnMagicActive?.Invoke();
}
