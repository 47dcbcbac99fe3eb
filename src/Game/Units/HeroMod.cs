using System.Collections;
using Engine.Loop;
using Game.Bonuses;

namespace Game.Units;

/// <summary>
/// A timed pair of multipliers that fall back to 1. A new boost replaces a running one; the
/// expiry routine runs on the pool's object, which lives for the whole battle.
/// </summary>
public class HeroMod
{
    private Routine? _bonusRoutine;

    public float HeroParamMod { get; set; } = 1f;
    public float CoolDawnMod { get; set; } = 1f;

    public void ActivatedBonus(float bonus, float time, float coolDawnBonus)
    {
        StopBonus();
        HeroParamMod *= bonus;
        CoolDawnMod *= coolDawnBonus;
        _bonusRoutine = GameObjectPool.Instanse!.StartRoutine(BonusTime(time));
    }

    public void StopBonus()
    {
        if (_bonusRoutine != null) GameObjectPool.Instanse?.StopRoutine(_bonusRoutine);
        HeroParamMod = 1f;
        CoolDawnMod = 1f;
    }

    private IEnumerator BonusTime(float time)
    {
        yield return new WaitSeconds(time);
        StopBonus();
    }
}
