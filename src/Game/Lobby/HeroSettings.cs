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

    /// <summary>Buys or raises the hero with the player's coins and saves; nothing without enough coins or at the maximum.</summary>
    public void Upgrade()
    {
        if (TryRaise()) Core.PlayerSave.SaveUser();
    }

    /// <summary>
    /// Raises the level, takes the row's price and gives the stat asset the new level's health, without saving:
    /// the caller saves once, so the stored record holds both the level and the payment or neither.
    /// </summary>
    internal bool TryRaise()
    {
        var level = Level;
        var row = UpgradeTable.GetUpgrade(level);
        var user = Core.PlayerSave.GetUser();
        if (!UpgradeTable.IsUpdate(level) || !user.IsEnougthMoney(row.cost)) return false;
        save!.LevelUp();
        // The profile's money event keeps the lobby's coin label in step with every purchase.
        user.TrySpendMoney(row.cost);
        Profile.MaxHP = UpgradeTable.GetUpgrade(level + 1).Hp;
        return true;
    }

    public string GetBtnText() => Level == 0 ? "BUY " : UpgradeTable.IsUpdate(Level) ? "UPGRADE " : "MAX";

    public string GetCostText() =>
        UpgradeTable.IsUpdate(Level) ? UpgradeTable.GetUpgrade(Level).cost.ToString(CultureInfo.InvariantCulture) : "";
}
