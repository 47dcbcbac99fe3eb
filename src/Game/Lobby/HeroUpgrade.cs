using System.Globalization;
using Engine.Content;

namespace Game.Lobby;

/// <summary>A hero's level table, indexed by level: row 0 is the purchase, the last row the maximum.</summary>
public sealed class HeroUpgrade : ConfigAsset
{
    public List<CostUpgrade> upgrades = new();

    /// <summary>
    /// The row at that level; a level below 0 gives row 0, one past the table its last row. A saved level
    /// may hold anything, and an empty table (refused by the content check) gives an empty row.
    /// </summary>
    public CostUpgrade GetUpgrade(int lvl) => upgrades.Count == 0 ? new CostUpgrade() : upgrades[Math.Clamp(lvl, 0, upgrades.Count - 1)];

    protected override (string Field, string Problem)? FindProblem() =>
        upgrades == null || upgrades.Count == 0 ? ("upgrades", "the table needs at least one row (the health at level 0)") : null;

    /// <summary>The highest level a hero can reach: the index of the table's last row.</summary>
    public int MaxLevel => upgrades.Count - 1;

    /// <summary>Whether a hero of that level can still be bought or raised.</summary>
    public bool IsUpdate(int lvl) => lvl < MaxLevel;

    /// <summary>The health of the next level, or empty at the maximum or when the next level keeps it (as the damage line does).</summary>
    public string GetNextUpgrade(int lvl) =>
        IsUpdate(lvl) && GetUpgrade(lvl + 1).Hp != GetUpgrade(lvl).Hp ? GetUpgrade(lvl + 1).Hp.ToString(CultureInfo.InvariantCulture) : "";
}
