/*
 * Holds the heroes, reports an empty list or a null entry as a problem, and finds a hero by id.
 * The current choice lives in the player's profile, not in this asset.
 */
using Engine;
using Engine.Content;

namespace Game.Lobby;

/// <summary>The hero catalogue, in shop order.</summary>
public sealed class HeroList : ConfigAsset
{
    public List<HeroSettings> HeroesList = new();

    protected override (string Field, string Problem)? FindProblem()
    {
        if (HeroesList == null || HeroesList.Count == 0) return ("HeroesList", "the catalogue needs at least one hero");
        // IndexOf gives -1 when no entry is null; a null in third place is reported as
        // "HeroesList[2]".
        var i = HeroesList.IndexOf(null!);
        return i >= 0 ? ($"HeroesList[{i}]", "expected a hero, not null") : null;
    }

    /// <summary>The profile's chosen hero id.</summary>
    [NotContent]
    public int CurrentHeroIndex
    {
        // Despite the name this is an id to look up with Find, not a position in the list.
        get
        {
            var id = Core.PlayerSave.GetUser().CurrentHeroId;
            Log.Write("Get " + id);
            return id;
        }
        set => Core.PlayerSave.GetUser().CurrentHeroId = value;
    }

    /// <summary>The first entry with that id, or null.</summary>
    public HeroSettings? Find(int id)
    {
        foreach (var hero in HeroesList)
            if (hero.Id == id) return hero;
        return null;
    }
}
