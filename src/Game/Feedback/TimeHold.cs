using Engine;

namespace Game.Feedback;

/// <summary>
/// A short slowing of the battle that gives way to the panels: it starts only over normal time and
/// puts normal time back only while its own scale holds, so a win or a defeat that changed the scale
/// keeps theirs. A pause that hands its scale back on Continue hands the hold back with it.
/// </summary>
public sealed class TimeHold
{
    private float _held = -1f;

    /// <summary>Its scale is the game's now.</summary>
    public bool Holding => _held >= 0f && Time.TimeScale == _held;

    /// <summary>Slows the game to <paramref name="scale"/>; false when something else set the time.</summary>
    public bool Hold(float scale)
    {
        if (Holding) return true;
        // Still ours once whatever holds the time now (a pause) gives it back.
        if (_held >= 0f) return false;
        if (Time.TimeScale != Game.Hud.BattleTime.StartScale || scale <= 0f) return false;
        Game.Hud.BattleTime.Slow(scale);
        _held = Time.TimeScale;
        return true;
    }

    /// <summary>Normal time again if the hold's scale is still the game's; the hold is over either way.</summary>
    public void Release()
    {
        if (Holding) Game.Hud.BattleTime.Restore();
        _held = -1f;
    }
}
