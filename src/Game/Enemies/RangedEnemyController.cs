using System.Numerics;
using Engine;
using Engine.Objects;

namespace Game.Enemies;

/// <summary>
/// Stops at its attack distance on its road and throws at the hero instead of striking; only what it
/// throws can hurt the hero, and a projectile struck back hurts the thrower.
/// </summary>
public class RangedEnemyController : EnemyController
{
    /// <summary>A projectile left its hand.</summary>
    [Engine.Content.NotContent] public Action<EnemyProjectile>? OnThrow;

    private RangedEnemyProfile Profile => (RangedEnemyProfile)paramsReceive.enemyProfile;

    /// <summary>The strike moment of the throw animation: the projectile goes.</summary>
    protected override void Damageble()
    {
        var profile = Profile;
        if (hero == null || !hero.IsAlive || profile.Projectile == null || Game.Tutorial.TutorialHints.SparesHero) return;
        var from = Transform.Position + new Vector3(0, profile.ThrowHeight, 0);
        var obj = Instances.Create(profile.Projectile, from, Quaternion.Identity);
        var projectile = obj.GetComponent<EnemyProjectile>();
        if (projectile == null)
        {
            Log.Write($"'{profile.Projectile.Name}' has no EnemyProjectile");
            Instances.Destroy(obj);
            return;
        }
        projectile.Launch(this, hero, paramsReceive.GetDamage() * DamageScale, profile.ReturnDamage, profile.ProjectileSpeed, profile.ThrowHeight);
        OnThrow?.Invoke(projectile);
    }
}
