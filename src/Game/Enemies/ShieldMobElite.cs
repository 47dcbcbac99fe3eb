using Engine;

namespace Game.Enemies;

/// <summary>The shielded enemy's stats: an enemy's, plus the range of the random extra wait before each strike.</summary>
public class ShieldMobElite : EnemyProfile
{
    /// <summary>Seconds; lower end of the extra wait.</summary>
    public float minTimeCoolDawn;
    /// <summary>Seconds; upper end of the extra wait.</summary>
    public float maxTimeCoolDawn;

    /// <summary>A wait drawn from [min, max], both ends included, so the openings cannot be timed exactly.</summary>
    public float RandomTimeCoolDawn() => Rand.Range(minTimeCoolDawn, maxTimeCoolDawn);
}
