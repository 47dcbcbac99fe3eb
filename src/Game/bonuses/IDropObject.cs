namespace Game.Bonuses;

/// <summary>
/// A pooled object that drops from an enemy and flies about to be tapped. Projectiles and blasts
/// look for it up an object's parent chain to tell a flying drop from an obstacle.
/// </summary>
public interface IDropObject : IPoolObject
{
}
