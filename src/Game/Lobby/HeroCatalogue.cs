using Engine;
using Game.Perks;

namespace Game.Lobby;

/// <summary>Turns a catalogue hero and the player's progress into the battle record the spawner reads.</summary>
public static class HeroCatalogue
{
    /// <summary>
    /// The catalogue entry of the profile's current hero. A current hero that is missing from the catalogue or
    /// not owned cannot be played: the starting hero (or the catalogue's first) takes its place, owned at least
    /// at level 1. Null only for an empty catalogue.
    /// </summary>
    public static HeroSettings? EnsurePlayableHero(HeroList list, UserAdvanced user, int startingHeroId)
    {
        var chosen = list.Find(user.CurrentHeroId);
        if (chosen != null && user.GetHeroById(chosen.Id).Level > 0) return chosen;
        var start = list.Find(startingHeroId) ?? (list.HeroesList.Count > 0 ? list.HeroesList[0] : null);
        if (start == null)
        {
            Log.Write($"The hero catalogue '{list.Name}' is empty");
            return null;
        }
        Log.Write($"Hero {user.CurrentHeroId} can't be played; the starting hero {start.Id} takes its place");
        user.CurrentHeroId = start.Id;
        var entry = user.GetHeroById(start.Id);
        if (entry.Level <= 0)
        {
            entry.Level = 0;
            entry.LevelUp();
        }
        return start;
    }

    /// <summary>
    /// The record of the profile's playable current hero (see <see cref="EnsurePlayableHero"/>), its stat asset
    /// given the health of its level. Used where no lobby chose one: a battle scene opened directly.
    /// </summary>
    public static CurrentHero? BuildCurrentHero(HeroList list, UserAdvanced user, int startingHeroId)
    {
        var settings = EnsurePlayableHero(list, user, startingHeroId);
        if (settings == null) return null;
        var save = user.GetHeroById(settings.Id);
        settings.Init(save);
        return Record(settings, save.Level);
    }

    /// <summary>The battle record of a hero at that level: the level's health and the perks unlocked so far, in catalogue order.</summary>
    public static CurrentHero Record(HeroSettings settings, int level)
    {
        var unlocked = new List<PerkHero>();
        foreach (var perk in settings.HeroPerk)
            if (!perk.IsUnlock(level)) unlocked.Add(perk);
        return new CurrentHero(settings.UpgradeTable.GetUpgrade(level).Hp, settings.Name, settings.Template, settings.Profile, unlocked);
    }
}
