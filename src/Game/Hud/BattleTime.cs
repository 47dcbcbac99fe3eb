using Engine;
using Engine.Platform;

namespace Game.Hud;

/// <summary>
/// The game-time scale and the physics step, which only the battle panels change. The values that
/// held when the battle began are kept here, once, so every way out of a battle puts them back and no
/// panel takes an already shortened step for the normal one.
/// </summary>
internal static class BattleTime
{
    private static bool _begun;
    private static float _startScale = 1f;
    private static float _startStep;

    [ResetStatics]
    private static void ResetStatics()
    {
        _begun = false;
        _startScale = 1f;
        _startStep = 0f;
    }

    /// <summary>A battle scene is being created: remember the time it starts with.</summary>
    public static void Begin()
    {
        _begun = true;
        _startScale = Time.TimeScale;
        _startStep = Time.FixedDeltaTime;
    }

    /// <summary>The time scale of normal play in this battle.</summary>
    public static float StartScale
    {
        get
        {
            if (!_begun) Begin();
            return _startScale;
        }
    }

    /// <summary>The physics step of normal time in this battle.</summary>
    public static float StartStep
    {
        get
        {
            if (!_begun) Begin();
            return _startStep;
        }
    }

    /// <summary>Slows the game; the physics step shrinks by the same factor from the battle's normal step.</summary>
    public static void Slow(float scale)
    {
        var step = StartStep;
        Time.TimeScale = scale;
        Time.FixedDeltaTime = step * scale;
    }

    /// <summary>The time scale and the physics step the battle began with.</summary>
    public static void Restore()
    {
        var step = StartStep;
        Time.TimeScale = _startScale;
        Time.FixedDeltaTime = step;
    }
}
