using System.Collections;
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Loop;
using Engine.Objects;

namespace Game.Units;

/// <summary>
/// The base of the hero and the enemies: health, blows, healing, regeneration after a quiet
/// spell, the attack-speed boost and the direction the last blow would throw the body.
/// </summary>
public abstract class UnitController : Component
{
    // Made once and kept by a reused copy: a handler added at every life would be garbage at every life.
    [KeptWhenReused] private Action<float>? _onSetDamage;
    [KeptWhenReused] private Action? _onDeath;
    [KeptWhenReused] private Action<float>? _onGetHealth;

    /// <summary>A blow that kills outright: the explosion bonus deals it, and no guard stops it.</summary>
    public const float KillingBlow = 8191f;

    private static readonly WaitSeconds RegenerationTick = new(1f);

    [NotContent] public Signal OnDeath = new();
    [NotContent] public Signal<float> OnGetHit = new();
    [NotContent] public Signal<float> OnChangeHp = new();
    [NotContent] public Signal<float> OnGetHealt = new();
    [NotContent] public Signal<float> OnStructed = new();
    [NotContent] public Signal OnStun = new();
    [NotContent] public Signal OnGetHitAnim = new();

    [DesignerField] protected UnitParam _unitParam = null!;
    protected float _hp;
    protected float coolDawnHit;
    protected float coolDawnRegeneration;
    // Made at once so a boost asked for before the first run has somewhere to go.
    protected HeroMod speedUnit = new();
    protected Vector3 vectorDeath = Vector3.Zero;
    // Set when the death is raised: a unit dies once, so blows that land on it later (an area blow
    // in its last moments) neither score nor drop again. Cleared only by healing above zero.
    private bool _dead;

    /// <summary>True from the death until healing brings the unit back above zero.</summary>
    [NotContent] public bool IsDead => _dead;

    /// <summary>Current health; reading clamps it to the maximum (never from below: it may be negative). Attackers read it.</summary>
    [NotContent]
    public float Hp
    {
        get
        {
            var max = GetMaxHp();
            if (_hp >= max) _hp = max;
            return _hp;
        }
        protected set => _hp = value;
    }

    /// <summary>Delivers the unit's blow; the attack animation calls it at the strike moment.</summary>
    protected abstract void Damageble();

    public abstract float GetAttackSpeed();

    public virtual void ApplyAttack(float dmg, bool isStun, Vector3 _vectorDeath)
    {
        if (_dead) return;
        // First, so a death caused by this blow sees its direction.
        vectorDeath = _vectorDeath;
        OnGetHit?.Invoke(dmg);
        if (isStun) OnGetHitAnim?.Invoke();
    }

    /// <summary>Start-up; subclasses run this base part first.</summary>
    protected override void OnFirstRun()
    {
        OnGetHit += _onSetDamage ??= SetDamage;
        OnDeath += _onDeath ??= Death;
        OnGetHealt += _onGetHealth ??= GetHealth;
        _hp = _unitParam.MaxHP;
        StartRoutine(Regeneration());
        speedUnit = new HeroMod();
    }

    protected virtual void SetDamage(float dmg)
    {
        if (_dead) return;
        _hp = Hp - dmg;
        coolDawnRegeneration = 0;
        try
        {
            // Every unit is expected to have a health bar; a missing or failing one must not stop the blow.
            if (OnChangeHp.IsEmpty) Log.Write(Tag);
            else OnChangeHp.Invoke(Hp / GetMaxHp());
        }
        catch (Exception)
        {
            Log.Write(Tag);
        }
        if (Hp > 0) return;
        _dead = true;
        OnDeath?.Invoke();
    }

    public virtual void GetHealth(float _health)
    {
        _hp = Hp + _health;
        _hp = Hp;
        if (_hp > 0) _dead = false;
        OnChangeHp?.Invoke(Hp / GetMaxHp());
    }

    /// <summary>Full health again, alive; for a new wave.</summary>
    protected void Revive()
    {
        _hp = GetMaxHp();
        _dead = false;
    }

    protected virtual float GetMaxHp() => _unitParam.MaxHP;

    protected virtual void Death() { }

    public virtual void Struck(float dmg) => OnStructed?.Invoke(dmg);

    public virtual void StunUnit() => OnStun?.Invoke();

    /// <summary>Counts quiet seconds; once they reach the asset's time-out, heals every second while alive.</summary>
    protected virtual IEnumerator Regeneration()
    {
        while (true)
        {
            yield return RegenerationTick;
            coolDawnRegeneration += 1;
            // The dead do not regenerate: a hero would come back to life on the defeat screen.
            if (!_dead && coolDawnRegeneration >= _unitParam.TimeRegeneration) GetHealth(_unitParam.Regeneration);
        }
    }

    public virtual void ActivatedSpeedBonus(float attackBonus, float coolDawnBonus, float time) =>
        speedUnit.ActivatedBonus(attackBonus, time, coolDawnBonus);
}
