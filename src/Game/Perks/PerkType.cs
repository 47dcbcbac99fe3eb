namespace Game.Perks;

/// <summary>Kinds of perks, for designers' bookkeeping.</summary>
public enum PerkType
{
    Passive = 0,
    Aura = 1,
    Effect = 2,
    Object = 3,
}
