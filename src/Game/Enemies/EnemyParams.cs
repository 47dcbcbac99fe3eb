/*
 * Combat stats defer to the base, built from the same profile that supplies the score here.
 */
namespace Game.Enemies;

/// <summary>An enemy's run-time stats, read from its profile.</summary>
public class EnemyParams : UnitParams
{
    /// <summary>
    /// Ranged and shielded controllers downcast this, so their enemies need the matching profile
    /// type.
    /// </summary>
    public readonly EnemyProfile enemyProfile;

    public EnemyParams(EnemyProfile profile) : base(profile) => enemyProfile = profile;

    public override float GetDamage() => base.GetDamage();

    public override float GetMaxHp() => base.GetMaxHp();

    public override float GetAttackSpeed() => base.GetAttackSpeed();

    public virtual int GetScore() => enemyProfile.Points;
}
