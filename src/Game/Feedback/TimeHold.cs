using Engine;

namespace Game.Feedback;

/// <summary>
/// A short slowing of the battle that gives way to the panels: it starts only over normal time and
/// puts normal time back only while its own scale still holds, so a pause, a win or a defeat that
/// changed the scale meanwhile keeps theirs.
/// </summary>
public sealed class TimeHold
{
    private float _held = -1f;

    public bool Holding => _held >= 0f && Time.TimeScale == _held;

    /// <summary>Slows the game to <paramref name="scale"/>; false when something else set the time.</summary>
    public bool Hold(float scale)
    {
        if (Holding) return true;
        _held = -1f;
        if (Time.TimeScale != Game.Hud.BattleTime.StartScale || scale <= 0f) return false;
        Game.Hud.BattleTime.Slow(scale);
        _held = Time.TimeScale;
        return true;
    }

    public void Release()
    {
        if (Holding) Game.Hud.BattleTime.Restore();
        _held = -1f;
    }
}
