using System.Numerics;
using Engine.Content;
using Engine.Objects;

namespace Game.Enemies;

/// <summary>
/// A beast with a thick hide that turns most of a blow, except while it rears up before each strike: a blow
/// landing then stops the strike and staggers it, and its cycle starts again. Walking in, it is hide all over.
/// </summary>
public class RamController : EnemyController
{
    /// <summary>Shown while it rears up.</summary>
    [DesignerField] private SceneObject? windUpMarker;

    private bool _markerShown;

    /// <summary>A blow stopped its strike.</summary>
    [NotContent] public Action? OnBroken;

    private RamProfile Profile => (RamProfile)paramsReceive.enemyProfile;

    /// <summary>It rears up for a strike now: blows land in full and stop it.</summary>
    [NotContent]
    public bool IsWindingUp =>
        IsAttacking && !IsDead && paramsReceive != null && coolDawnHit >= paramsReceive.GetCoolDown() - Profile.WindUpSeconds;

    protected override void OnFirstRun()
    {
        base.OnFirstRun();
        windUpMarker?.SetActive(false);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        var now = IsWindingUp;
        if (now == _markerShown) return;
        _markerShown = now;
        windUpMarker?.SetActive(now);
        if (now) RaiseTell();
    }

    /// <summary>On reaching the hero its first strike is wound up in full, never thrown at once.</summary>
    protected override void SetupAttackState()
    {
        var cycle = paramsReceive.GetCoolDown();
        if (coolDawnHit >= cycle) coolDawnHit = cycle - Profile.WindUpSeconds;
    }

    public override void ApplyAttack(float dmg, bool isStun, Vector3 _vectorDeath)
    {
        if (IsDead || dmg >= KillingBlow)
        {
            base.ApplyAttack(dmg, isStun, _vectorDeath);
            return;
        }
        if (!IsWindingUp)
        {
            base.ApplyAttack(dmg * Profile.HideDamageScale, isStun, _vectorDeath);
            return;
        }
        // Caught rearing: the strike is lost, it reels, and it must wind up again from the start.
        coolDawnHit = 0;
        OnBroken?.Invoke();
        base.ApplyAttack(dmg, true, _vectorDeath);
    }
}
