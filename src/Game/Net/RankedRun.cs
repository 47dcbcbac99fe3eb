using Engine.Loop;
using Engine.Platform;

namespace Game.Net;

/// <summary>
/// The ranked run being played, if any: started from a server ticket, it fights with the ticket's loadout (not the
/// profile's heroes) and its random numbers start from the ticket's seed when its battle opens.
/// </summary>
public static class RankedRun
{
    public static RunTicket? Current { get; private set; }

    public static void Begin(RunTicket ticket) => Current = ticket;

    public static void End() => Current = null;

    [ResetStatics]
    private static void ResetStatics() => Current = null;

    /// <summary>The loadout's hero at its level, its stat asset set to that level's row; null outside a ranked run or when the catalogue lacks the hero.</summary>
    public static CurrentHero? Loadout(World world)
    {
        if (Current is not { } t) return null;
        var settings = world.Content.LoadAsset<HeroList>(BattlePlayback.HeroCatalogueAsset).HeroesList.Find(h => h.Name == t.Hero);
        if (settings == null || t.Level < 1 || t.Level >= settings.UpgradeTable.upgrades.Count) return null;
        settings.ApplyLevel(t.Level);
        return HeroCatalogue.Record(settings, t.Level);
    }

    /// <summary>The battle opens: its random numbers start from the ticket's seed, as the server expects.</summary>
    public static void Seed(World world)
    {
        if (Current is { } t) world.Random.Restore(t.Seed, 0, new SeededRandom(t.Seed).State);
    }
}
