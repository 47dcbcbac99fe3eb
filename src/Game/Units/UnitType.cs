namespace Game.Units;

/// <summary>Unit kinds, for classifying units.</summary>
public enum UnitType
{
    None = 0,
    All = 1,
    Hero = 2,
    Enemy = 3,
    Tower = 4,
}
