namespace Game.Lobby;

/// <summary>One row of a hero's level table: the price of the next level and the hero's stats at this one.</summary>
public sealed class CostUpgrade
{
    public int cost;
    public int Hp;
    /// <summary>The blow's damage at this level; 0 keeps the stat asset's own.</summary>
    public int Damage;
    /// <summary>Every swipe's reach times this at this level; 0 keeps 1.</summary>
    public float Reach;
}
