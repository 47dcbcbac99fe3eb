using Engine;

namespace Game.Bonuses;

/// <summary>A coin: one coin on the counter (two while doubled); coins still flying at the win are counted.</summary>
public sealed class MoneyTap : TapObject
{
    protected override void TapDrop()
    {
        var money = Instances.FindComponent<MoneyUI>();
        if (money == null) return;
        OnTapCoins += money.CoinceChange;
        VFX = PoolTag.MoneyFX;
    }

    public override void HandleWinWave()
    {
        base.HandleWinWave();
        if (!Object.ActiveInHierarchy) return;
        SwithedActiveObject();
        RaiseReward();
    }
}
