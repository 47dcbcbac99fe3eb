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

    private static int _made;

    /// <summary>Registers an enemy as it comes to be and gives it the next <see cref="EnemyController.Serial"/>.</summary>
    internal static int Add(EnemyController enemy)
    {
        Enemies.Add(enemy);
        return ++_made;
    }

    internal static void Remove(EnemyController enemy) => Enemies.Remove(enemy);

    [ResetStatics]
    private static void ResetStatics()
    {
        Enemies.Clear();
        _made = 0;
    }
}
