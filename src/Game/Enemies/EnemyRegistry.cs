using Engine.Platform;

namespace Game.Enemies;

/// <summary>
/// The enemy controllers that exist, in the order they came to be, so that finding the targets of a
/// swipe looks at the enemies only rather than at every object of the scene.
/// </summary>
public static class EnemyRegistry
{
    private static readonly List<EnemyController> Enemies = new();

    /// <summary>Every enemy controller not yet removed; those on switched-off objects included.</summary>
    public static IReadOnlyList<EnemyController> All => Enemies;

    internal static void Add(EnemyController enemy) => Enemies.Add(enemy);

    internal static void Remove(EnemyController enemy) => Enemies.Remove(enemy);

    [ResetStatics]
    private static void ResetStatics() => Enemies.Clear();
}
