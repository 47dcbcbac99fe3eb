namespace Game.Units;

/// <summary>The kinds of unit stats a value or a modifier refers to.</summary>
public enum ParamsType
{
    Damage = 0,
    AttackSpeed = 1,
    MaxHP = 2,
    Distance = 3,
    MoveSpeed = 4,
}
