using Engine.Content;

namespace Game.Enemies;

/// <summary>A thrower's stats: an enemy's (its attack distance is where it stops), plus what it throws.</summary>
public class RangedEnemyProfile : EnemyProfile
{
    /// <summary>The thrown object; its <see cref="EnemyProjectile"/> carries the flight.</summary>
    public Template? Projectile;
    /// <summary>Units per second, both ways.</summary>
    public float ProjectileSpeed = 6f;
    /// <summary>Height above the thrower's feet the projectile leaves from and above the hero's it aims at.</summary>
    public float ThrowHeight = 1.2f;
    /// <summary>What a projectile struck back deals to its thrower.</summary>
    public float ReturnDamage = 40f;
}
