namespace Game.Enemies;

/// <summary>The ram's stats: an enemy's, plus the rearing wind-up before each strike and its thick hide.</summary>
public class RamProfile : EnemyProfile
{
    /// <summary>Seconds it rears up before each strike; a blow landing then stops the strike.</summary>
    public float WindUpSeconds = 1.1f;
    /// <summary>The share of an ordinary blow its hide lets through while it is not rearing.</summary>
    public float HideDamageScale = 0.1f;

    protected override (string Field, string Problem)? FindProblem()
    {
        if (base.FindProblem() is { } enemy) return enemy;
        if (!(WindUpSeconds > 0) || !(WindUpSeconds < CoolDown)) return (nameof(WindUpSeconds), $"{WindUpSeconds} must be above 0 and below CoolDown ({CoolDown})");
        return HideDamageScale is >= 0 and <= 1 ? null : (nameof(HideDamageScale), $"{HideDamageScale} must be from 0 to 1");
    }
}
