using Engine;

namespace Game.Bonuses;

/// <summary>Doubles the coins picked up for a while; a second one restarts the period.</summary>
public sealed class CoinsBonusDrop : TapObject
{
    public float bonusTime = 5f;

    protected override void TapDrop()
    {
        var money = Instances.FindComponent<MoneyUI>();
        if (money == null) return;
        OnTapCoins += () => money.ChangeState(new CoinsTextWithBonus(), bonusTime);
        VFX = PoolTag.TapBonusFx;
    }
}
