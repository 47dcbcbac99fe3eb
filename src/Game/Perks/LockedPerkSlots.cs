using System.Globalization;
using Engine;
using Engine.Content;
using Engine.Objects;
using Engine.UI;

namespace Game.Perks;

/// <summary>
/// Shows a lock and the hero level that opens it in each perk slot whose perk the hero has not
/// reached yet; a slot with no perk at all stays empty.
/// </summary>
public sealed class LockedPerkSlots : Component
{
    public HeroList? catalogue;
    /// <summary>The lock of each slot, in slot order; hidden until this finds the slot locked.</summary>
    public List<SceneObject> locks = new();
    /// <summary>The level line of each lock.</summary>
    public List<UIText> levels = new();
    /// <summary>What a level line reads; {0} is the level.</summary>
    public string Format = "LV {0}";

    /// <summary>The level each slot opens at, or 0 when it is open or has no perk.</summary>
    [NotContent] public List<int> LockedAt { get; } = new();

    protected override void OnFirstRun()
    {
        foreach (var l in locks) l.SetActive(false);
        if (catalogue == null || Core.PlayerSave == null) return;
        var user = Core.PlayerSave.GetUser();
        // A ranked run fights with the server's loadout, not the profile's hero.
        var ranked = Game.Net.RankedRun.Current;
        var hero = ranked != null ? catalogue.HeroesList.Find(h => h.Name == ranked.Hero) : catalogue.Find(user.CurrentHeroId);
        if (hero == null) return;
        var level = ranked?.Level ?? user.GetHeroById(hero.Id).Level;
        for (var i = 0; i < locks.Count; i++)
        {
            var locked = i < hero.HeroPerk.Count && hero.HeroPerk[i].IsUnlock(level) ? hero.HeroPerk[i].LVLUnlock : 0;
            LockedAt.Add(locked);
            if (locked == 0) continue;
            locks[i].SetActive(true);
            if (i < levels.Count) levels[i].Text = string.Format(CultureInfo.InvariantCulture, Format, locked);
        }
    }
}
