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
    [Engine.Content.ContentFile(Engine.Content.ContentFileAttribute.Sprites, ".png")] public string? spriteHero;
    public List<PerkHero> HeroPerk = new();
    private HeroSave? save;
    private float? _baseDamage;
    /// <summary>How the hero fights, in a line the shop shows.</summary>
    public string Style = "";

    /// <summary>Links the profile's entry and gives the stat asset the health of the hero's level.</summary>
    public void Init(HeroSave save)
    {
        this.save = save;
        Log.Write(Profile);
        Log.Write(UpgradeTable);
        ApplyLevel(save.Level);
    }

    /// <summary>The stat asset takes the health, damage and reach of that level's row.</summary>
    public void ApplyLevel(int level)
    {
        var row = UpgradeTable.GetUpgrade(level);
        Profile.MaxHP = row.Hp;
        // The first row's damage is the asset's own when the table leaves it out.
        _baseDamage ??= Profile.Damage;
        Profile.Damage = row.Damage > 0 ? row.Damage : _baseDamage.Value;
        Profile.Reach = row.Reach > 0 ? row.Reach : 1f;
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
        ApplyLevel(level + 1);
        return true;
    }

    public string GetBtnText() => Level == 0 ? "BUY " : UpgradeTable.IsUpdate(Level) ? "UPGRADE " : "MAX";

    public string GetCostText() =>
        UpgradeTable.IsUpdate(Level) ? UpgradeTable.GetUpgrade(Level).cost.ToString(CultureInfo.InvariantCulture) : "";
}
