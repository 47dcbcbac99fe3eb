using Engine;
using Engine.Objects;

namespace Game.Feedback;

/// <summary>
/// Tells the battle's feedback about the blows an enemy takes: a floating number for each, and a
/// camera shake for the one that kills. Place it after the enemy's controller, so the controller
/// has taken the blow's health away when this hears of it. A kill also holds the battle still for
/// a moment, and every blow counts towards the combo.
/// </summary>
public sealed class DamageReport : Component
{
    // Made once and kept by a reused copy: a handler added at every life would be garbage at every life.
    [KeptWhenReused] private Action<float>? _onHandleHit;

    private UnitController? _unit;

    protected override void OnFirstRun()
    {
        _unit = GetComponent<UnitController>();
        if (_unit == null)
        {
            Log.Write($"DamageReport on '{Object.Name}': no unit to watch");
            return;
        }
        _unit.OnGetHit += _onHandleHit ??= HandleHit;
    }

    protected override void OnDestroyed()
    {
        if (_unit != null) _unit.OnGetHit -= _onHandleHit ??= HandleHit;
    }

    private void HandleHit(float damage)
    {
        if (damage <= 0) return;
        var hp = _unit!.Hp;
        var killing = hp <= 0;
        // An overwhelming blow shows what it took, not its nominal size.
        var shown = killing ? damage + hp : damage;
        DamageNumbers.Instance?.Show(Transform.Position, shown, killing);
        Game.Hud.ComboCounter.Instance?.Hit();
        if (!killing) return;
        ScreenShake.Instance?.KillBlow();
        HitStop.Instance?.Kill(damage >= UnitController.KillingBlow);
    }
}
