using Engine.Content;
using Game.Perks;

namespace Game.Profile;

/// <summary>The hero chosen in the lobby: replaced, never changed, when the choice changes.</summary>
public sealed class CurrentHero
{
    public CurrentHero(int hp, string name, Template template, HeroProfile profile, List<PerkHero> heroPerk)
    {
        HP = hp;
        Name = name;
        Template = template;
        Profile = profile;
        HeroPerk = heroPerk;
    }

    /// <summary>A record without stats or perks, for screens that only show the hero.</summary>
    public CurrentHero(int hp, string name, Template template) : this(hp, name, template, null!, new List<PerkHero>()) { }

    /// <summary>The health of the hero's level.</summary>
    public int HP { get; set; }
    public string Name { get; set; }
    public Template Template { get; set; }
    /// <summary>The hero's stat asset.</summary>
    public HeroProfile Profile { get; set; }
    /// <summary>The perks unlocked at the hero's level, in catalogue order.</summary>
    public List<PerkHero> HeroPerk { get; set; }
}
