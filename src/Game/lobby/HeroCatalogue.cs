using Engine;
using Game.Perks;

namespace Game.Lobby;

/// <summary>Turns a catalogue hero and the player's progress into the battle record the spawner reads.</summary>
public static class HeroCatalogue
{
    /// <summary>The record of the profile's current hero, or null when the catalogue lacks it or it is not owned.</summary>
    public static CurrentHero? BuildCurrentHero(HeroList list, UserAdvanced user)
    {
        var settings = list.Find(user.CurrentHeroId);
        if (settings == null)
        {
            Log.Write($"Hero {user.CurrentHeroId} is not in the catalogue '{list.Name}'");
            return null;
        }
        return BuildCurrentHero(settings, user.GetHeroById(settings.Id));
    }

    /// <summary>
    /// The record of one hero at its saved level: the level's health (also written into the stat
    /// asset's MaxHP, which the battle reads) and the perks unlocked so far, in catalogue order.
    /// An unowned hero (level 0) gets no record.
    /// </summary>
    public static CurrentHero? BuildCurrentHero(HeroSettings settings, HeroSave save)
    {
        settings.Init(save);
        var level = save.Level;
        if (level == 0) return null;
        var unlocked = new List<PerkHero>();
        foreach (var perk in settings.HeroPerk)
            if (!perk.IsUnlock(level)) unlocked.Add(perk);
        return new CurrentHero(settings.UpgradeTable.GetUpgrade(level).Hp, settings.Name, settings.Template, settings.Profile, unlocked);
    }
}
