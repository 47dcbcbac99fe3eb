using Engine.Content;

namespace Game.Enemies;

/// <summary>A boss's stats: an enemy's, plus its strike cycle, its guard and the minions it calls.</summary>
public class BossProfile : EnemyProfile
{
    /// <summary>The name over its bar.</summary>
    public string Title = "";
    /// <summary>Seconds of the telegraph before each strike: it rears up and calls its minions.</summary>
    public float WindUpSeconds = 1.6f;
    /// <summary>Seconds after a strike begins during which its guard stays down.</summary>
    public float OpenSeconds = 2.6f;
    /// <summary>Seconds a perk or a killing blow keeps its guard broken.</summary>
    public float GuardBreakSeconds = 3f;
    /// <summary>What a killing blow deals it: it breaks the guard but does not end the fight at once.</summary>
    public float KillingBlowDamage = 200f;
    /// <summary>Called on the other roads at each wind-up; none when null.</summary>
    public Template? Minion;
    public int MinionsPerWindUp = 1;
}
