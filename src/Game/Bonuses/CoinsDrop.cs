using System.Numerics;
using Engine;

namespace Game.Bonuses;

/// <summary>On an enemy: at each death, one roll against <see cref="BonusDrop.Chance"/> for a handful of coins.</summary>
public sealed class CoinsDrop : BonusDrop
{
    public int MinValue;
    /// <summary>Excluded, unless equal to <see cref="MinValue"/>; lower than it means no coins ever.</summary>
    public int MaxValue;

    /// <summary>How many coins to drop; 0 for none.</summary>
    public override int DropChance()
    {
        if (Rand.Range(0, 99) >= Chance) return 0;
        return MaxValue >= MinValue ? Rand.Range(MinValue, MaxValue) : 0;
    }

    /// <summary>All coins start at the enemy and part by their own launch speeds.</summary>
    public override void InstanceObject(int valueDrop)
    {
        var pool = GameObjectPool.Instanse;
        if (pool == null) return;
        var at = Transform.Position;
        for (var i = 0; i < valueDrop; i++) pool.SpawnObjectPool(PoolTag.Money, at, Quaternion.Identity);
    }
}
