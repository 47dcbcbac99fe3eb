using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Content;
using Engine.Loop;
using Engine.Navigation;
using Engine.Objects;

namespace Game.Enemies;

/// <summary>
/// An enemy of a wave: walks its path's routes, stops and strikes the hero once it is within reach,
/// and on death hands its body to physics, thrown along the killing blow.
/// Made and removed all through a battle, its copies are kept and made as new for the next enemy.
/// </summary>
[ReusedCopies]
public class EnemyController : UnitController
{
    // Made once and kept by a reused copy: a handler added at every life would be garbage at every life.
    [KeptWhenReused] private Action<float>? _onHandleHit;

    // The body stops in its last pose for a moment before physics takes it, and lies for a while before it goes.
    private const float RagdollDelay = 0.01f;
    private const float CorpseSeconds = 5f;
    private static readonly WaitSeconds WaitRagdoll = new(RagdollDelay);

    /// <summary>A strike begins now.</summary>
    [NotContent] public Signal OnAttack = new();
    /// <summary>Raised every frame in which the enemy walks a route.</summary>
    [NotContent] public Signal OnRun = new();
    /// <summary>The kind shows its own move (a wind-up, a heal, a leap): its sound and its lesson follow it.</summary>
    [NotContent] public Signal OnTell = new();

    /// <summary>The path to walk; set by whoever creates the enemy, before its first frame.</summary>
    [NotContent] public PathEnemyes Path { get; set; } = null!;

    protected NavAgent agent = null!;
    protected IEnumerator<NavRoute>? pathMesh;
    protected EnemyState CurrentState = EnemyState.RUN;

    /// <summary>Its blows and stones hurt this many times its profile's damage; the wave that sent it sets it.</summary>
    [NotContent] public float DamageScale { get; set; } = 1f;

    /// <summary>It stands at the hero and strikes.</summary>
    [NotContent] public bool IsAttacking => CurrentState == EnemyState.ATTACK;
    protected UnitController? hero;
    protected EnemyParams paramsReceive = null!;
    protected RagdollEnemy ragdollController = null!;
    protected HeroMod moveSpeed = new();

    private Animator? _animator;

    /// <summary>The battle's digest has counted this death (once per life).</summary>
    internal bool DeathCounted;

    /// <summary>
    /// Which enemy of the run this is, from 1, in the order they came to be: a removed enemy's controller may serve
    /// a later one, so this, not the controller, tells two enemies apart.
    /// </summary>
    [NotContent] public int Serial { get; private set; }

    protected override void OnCreate() => Serial = EnemyRegistry.Add(this);

    protected override void OnDestroyed() => EnemyRegistry.Remove(this);

    protected override void OnFirstRun()
    {
        base.OnFirstRun();
        Object.Tag = "Enemy";
        agent = GetComponent<NavAgent>()!;
        paramsReceive = new EnemyParams((EnemyProfile)_unitParam);
        moveSpeed = new HeroMod();
        agent.Speed = GetMoveSpeed();
        pathMesh = Path.GetPathMesh().GetEnumerator();
        agent.Destination = Path.GetSpawnLine();
        hero = Instances.FindWithTag("Player")?.GetComponent<UnitController>();
        ragdollController = GetComponent<RagdollEnemy>()!;
        ragdollController.SetKinematic(true, Vector3.Zero);
        _animator = GetComponent<Animator>();
        StartRoutine(WalkAndStrike());
        OnGetHit += _onHandleHit ??= HandleHit;
    }

    protected override void OnUpdate()
    {
        coolDawnHit += Time.DeltaTime * speedUnit.CoolDawnMod;
        agent.Speed = moveSpeed.HeroParamMod * GetMoveSpeed();
    }

    /// <summary>
    /// Walks the path until the hero is within reach, strikes until the hero falls, then walks again: one
    /// routine for the whole life, so a change of state starts no routine and allocates nothing.
    /// </summary>
    private IEnumerator WalkAndStrike()
    {
        while (true)
        {
            CurrentState = EnemyState.RUN;
            agent.IsStopped = false;
            SetupRunState();
            while (CurrentState == EnemyState.RUN)
            {
                if (agent.HasPath) OnRun?.Invoke();
                else if (pathMesh!.MoveNext()) agent.SetPath(pathMesh.Current);
                else
                {
                    // The whole path is walked: the enemy leaves without dying.
                    Instances.Destroy(Object);
                    yield break;
                }
                if (hero is { IsAlive: true } && hero.Object.CompareTag("Player") &&
                    Vector3.Distance(Transform.Position, hero.Transform.Position) <= paramsReceive.GetDistance())
                    CurrentState = EnemyState.ATTACK;
                yield return Wait.Frame;
            }
            if (CurrentState != EnemyState.ATTACK) yield break;

            agent.IsStopped = true;
            coolDawnHit = paramsReceive.GetCoolDown();
            SetupAttackState();
            while (true)
            {
                if (CurrentState != EnemyState.ATTACK) yield break;
                if (coolDawnHit >= paramsReceive.GetCoolDown())
                {
                    coolDawnHit = 0;
                    SetupAttackState();
                    OnAttack?.Invoke();
                }
                // The hero is down: back to walking, in this same frame.
                if (!hero!.IsAlive || hero.Hp <= 0) break;
                if (hero!.Object.CompareTag("Player")) FaceHero(hero.Transform.Position);
                yield return Wait.Frame;
            }
        }
    }

    private IEnumerator StateDeath()
    {
        CurrentState = EnemyState.DEATH;
        agent.Enabled = false;
        if (_animator != null) _animator.Enabled = false;
        yield return WaitRagdoll;
        ragdollController.SetKinematic(false, vectorDeath);
        Instances.Destroy(Object, CorpseSeconds);
        Instances.Destroy(this);
    }

    /// <summary>Turns about the vertical axis only, so the enemy stays upright.</summary>
    private void FaceHero(Vector3 target)
    {
        var position = Transform.Position;
        target.Y = position.Y;
        if (Vector3.DistanceSquared(target, position) < 1e-8f) return;
        Transform.LookAt(target, Vector3.UnitY);
    }

    private void HandleHit(float dmg) => Core.Vibrations?.Vibrate();

    /// <summary>The strike lands; the attack clip calls this at its strike moment.</summary>
    protected override void Damageble()
    {
        if (Game.Tutorial.TutorialHints.SparesHero) return;
        hero?.ApplyAttack(paramsReceive.GetDamage() * DamageScale, false, Vector3.Zero);
    }

    public override float GetAttackSpeed() => paramsReceive.GetAttackSpeed() * speedUnit.HeroParamMod;

    /// <summary>Enemies never heal.</summary>
    public override void GetHealth(float _health) { }

    protected override void Death()
    {
        base.Death();
        Object.Tag = "Zombie";
        StartRoutine(StateDeath());
    }

    /// <summary>Called on entering the attack state and before every strike; the shielded enemy uses it.</summary>
    protected virtual void SetupAttackState() { }

    /// <summary>Called on entering the walking state, at creation and when an attack ends; the shielded enemy closes its guard here.</summary>
    protected virtual void SetupRunState() { }

    /// <summary>Health given back by another enemy, up to its maximum; false when it had none to gain or is dying.</summary>
    public bool Mend(float amount)
    {
        if (IsDead || !IsAlive || !(amount > 0)) return false;
        var max = GetMaxHp();
        var hp = Hp;
        if (hp >= max) return false;
        Hp = MathF.Min(max, hp + amount);
        OnChangeHp?.Invoke(Hp / max);
        return true;
    }

    protected void RaiseTell() => OnTell?.Invoke();

    public virtual int GetScore() => paramsReceive.GetScore();

    public virtual float GetMoveSpeed() => paramsReceive.enemyProfile.Speed;

    public virtual float GetMoveSpeedAnimation() => moveSpeed.CoolDawnMod;

    /// <summary>For <paramref name="time"/> seconds walk at <paramref name="paramMode"/> times the speed and run-animate at <paramref name="paramAnim"/>.</summary>
    public void SetMoveSpeedParam(float paramMode, float time, float paramAnim)
    {
        moveSpeed.ActivatedBonus(paramMode, time, paramAnim);
        Log.Write(paramAnim.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A perk reached this enemy (before its effect lands); the boss's guard breaks on it.</summary>
    public virtual void TakePerk() { }

    public void ActivatedEnemyHitFx() =>
        GameObjectPool.Instanse?.SpawnObjectPool(PoolTag.EnemyHit, Transform.Position, Quaternion.Identity);
}
