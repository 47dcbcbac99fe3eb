using Engine;

namespace Game.Hud;

/// <summary>The game-time scale and the physics step, which only the battle panels change.</summary>
internal static class BattleTime
{
    /// <summary>Slows the game; the physics step shrinks by the same factor from the step cached at start.</summary>
    public static void Slow(float scale, float cachedFixedDeltaTime)
    {
        Time.TimeScale = scale;
        Time.FixedDeltaTime = cachedFixedDeltaTime * Time.TimeScale;
    }

    public static void Restore(float cachedFixedDeltaTime)
    {
        Time.TimeScale = 1f;
        Time.FixedDeltaTime = cachedFixedDeltaTime;
    }
}
