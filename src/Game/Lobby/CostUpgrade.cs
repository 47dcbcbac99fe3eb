namespace Game.Lobby;

/// <summary>One row of a hero's level table: the price of the next level and the health at this one.</summary>
public sealed class CostUpgrade
{
    public int cost;
    public int Hp;
}
