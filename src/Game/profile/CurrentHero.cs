using Engine.Content;

namespace Game.Profile;

/// <summary>The hero chosen in the lobby: replaced, never changed, when the choice changes.</summary>
public sealed class CurrentHero
{
    public CurrentHero(int hp, string name, Template template)
    {
        HP = hp;
        Name = name;
        Template = template;
    }

    /// <summary>The health of the hero's level.</summary>
    public int HP { get; set; }
    public string Name { get; set; }
    public Template Template { get; set; }
}
