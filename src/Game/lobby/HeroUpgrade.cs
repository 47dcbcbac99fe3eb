using System.Globalization;
using Engine.Content;

namespace Game.Lobby;

/// <summary>A hero's level table, indexed by level: row 0 is the purchase, the last row the maximum.</summary>
public sealed class HeroUpgrade : ConfigAsset
{
    public List<CostUpgrade> upgrades = new();

    /// <summary>The row at that level; levels past the table give its last row.</summary>
    public CostUpgrade GetUpgrade(int lvl) => upgrades[Math.Min(lvl, upgrades.Count - 1)];

    /// <summary>Whether a hero of that level can still be bought or raised.</summary>
    public bool IsUpdate(int lvl) => lvl < upgrades.Count - 1;

    /// <summary>The health of the next level, or empty at the maximum.</summary>
    public string GetNextUpgrade(int lvl) =>
        IsUpdate(lvl) ? upgrades[lvl + 1].Hp.ToString(CultureInfo.InvariantCulture) : "";
}
