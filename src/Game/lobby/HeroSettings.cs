using System.Globalization;
using Engine;
using Engine.Content;
using Game.Perks;

namespace Game.Lobby;

/// <summary>One hero of the catalogue: its template, stat asset, level table and perks.</summary>
public sealed class HeroSettings
{
    public string Name = "";
    public int Id;
    public Template Template = null!;
    public HeroUpgrade UpgradeTable = null!;
    public HeroProfile Profile = null!;
    public string? spriteHero;
    public List<PerkHero> HeroPerk = new();
    private HeroSave? save;

    /// <summary>Links the profile's entry and gives the stat asset the health of the hero's level.</summary>
    public void Init(HeroSave save)
    {
        this.save = save;
        Log.Write(Profile);
        Log.Write(UpgradeTable);
        Profile.MaxHP = UpgradeTable.GetUpgrade(save.Level).Hp;
    }

    private int Level => save!.Level;

    /// <summary>Buys or raises the hero with the player's coins; nothing without enough coins or at the maximum.</summary>
    public void Upgrade()
    {
        var level = Level;
        var row = UpgradeTable.GetUpgrade(level);
        var holder = UserInfo.Instance!;
        if (holder.GetMoney() < row.cost || !UpgradeTable.IsUpdate(level)) return;
        // Paying saves the profile; the new level reaches storage with the next save.
        holder.SetMoney(-row.cost);
        save!.LevelUp();
        Profile.MaxHP = UpgradeTable.GetUpgrade(level + 1).Hp;
    }

    public string GetBtnText() => Level == 0 ? "BUY " : UpgradeTable.IsUpdate(Level) ? "UPGRADE " : "MAX";

    public string GetCostText() =>
        UpgradeTable.IsUpdate(Level) ? UpgradeTable.GetUpgrade(Level).cost.ToString(CultureInfo.InvariantCulture) : "";
}
