namespace Game.Units;

/// <summary>Hero kinds, set on each hero profile.</summary>
public enum HeroType
{
    All = 0,
    Troll = 1,
    XePH9 = 2,
}
