using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Objects;

namespace Game.Bonuses;

/// <summary>
/// On an enemy: at each death, one roll against <see cref="Chance"/> and, on success, one bonus
/// picked by weight from the table, taken from the pool at the enemy's position.
/// </summary>
public class BonusDrop : Component
{
    // Made once and kept by a reused copy: a handler added at every life would be garbage at every life.
    [KeptWhenReused] private Action? _onHandleDeath;

    /// <summary>Percent, though the roll draws 0..98: the chance is Chance/99, 99 and more always drop.</summary>
    [DesignerField] protected int Chance;
    [DesignerField] private List<BonusDropSettings> listBonus = new();

    private EnemyController? _enemy;

    // For tests that set the table in code; content sets the fields by name.
    internal int ChanceValue { get => Chance; set => Chance = value; }
    internal List<BonusDropSettings> Table => listBonus;

    protected override void OnFirstRun()
    {
        _enemy = GetComponent<EnemyController>();
        if (_enemy != null) _enemy.OnDeath += _onHandleDeath ??= HandleDeath;
    }

    protected override void OnDestroyed()
    {
        if (_enemy != null) _enemy.OnDeath -= _onHandleDeath ??= HandleDeath;
    }

    private void HandleDeath() => InstanceObject(DropChance());

    /// <summary>1 to drop, 0 not to.</summary>
    public virtual int DropChance() => Rand.Range(0, 99) < Chance ? 1 : 0;

    public virtual void InstanceObject(int valueDrop)
    {
        if (valueDrop <= 0) return;
        var tag = bonusDrop();
        GameObjectPool.Instanse?.SpawnObjectPool(tag, Transform.Position, Quaternion.Identity);
    }

    /// <summary>The weighted pick; None when the table is empty or weighs nothing.</summary>
    public PoolTag bonusDrop()
    {
        var sum = 0;
        foreach (var entry in listBonus) sum += entry.Weigth;
        var picked = Pick(listBonus, Rand.Range(0, sum));
        Log.Write(picked.ToString());
        return picked;
    }

    /// <summary>The first entry whose running total of weights is above <paramref name="r"/>.</summary>
    public static PoolTag Pick(IReadOnlyList<BonusDropSettings> entries, int r)
    {
        var total = 0;
        foreach (var entry in entries)
        {
            total += entry.Weigth;
            if (total > r) return entry.poolTag;
        }
        return PoolTag.None;
    }
}
