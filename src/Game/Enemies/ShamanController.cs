using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Objects;

namespace Game.Enemies;

/// <summary>
/// Mends the other wounded enemies around it every few seconds, never itself nor a boss: while it lives the
/// others keep coming back, so it is the one to strike first.
/// </summary>
public class ShamanController : EnemyController
{
    /// <summary>Shown for a moment with each mending.</summary>
    [DesignerField] private SceneObject? healMarker;
    /// <summary>Seconds the marker stays after a mending.</summary>
    public float markerSeconds = 0.6f;
    /// <summary>Pooled effect shown on each enemy mended; none when None.</summary>
    public PoolTag healFx = PoolTag.None;

    private float _sinceHeal;
    private float _markerLeft;

    /// <summary>Enemies it has mended, counted once per mending.</summary>
    [NotContent] public int Mended { get; private set; }

    private ShamanProfile Profile => (ShamanProfile)paramsReceive.enemyProfile;

    protected override void OnFirstRun()
    {
        base.OnFirstRun();
        healMarker?.SetActive(false);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (IsDead) return;
        if (_markerLeft > 0)
        {
            _markerLeft -= Time.DeltaTime;
            if (_markerLeft <= 0) healMarker?.SetActive(false);
        }
        _sinceHeal += Time.DeltaTime;
        if (_sinceHeal < Profile.HealEvery) return;
        _sinceHeal = 0;
        MendOthers();
    }

    private void MendOthers()
    {
        var profile = Profile;
        var at = Transform.Position;
        var limit = profile.HealRadius * profile.HealRadius;
        var mended = 0;
        var enemies = EnemyRegistry.All;
        for (var i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (e == this || e is BossController || !e.Object.ActiveInHierarchy) continue;
            if (Vector3.DistanceSquared(e.Transform.Position, at) > limit || !e.Mend(profile.HealAmount)) continue;
            mended++;
            if (healFx != PoolTag.None) GameObjectPool.Instanse?.SpawnObjectPool(healFx, e.Transform.Position, Quaternion.Identity);
        }
        if (mended == 0) return;
        Mended += mended;
        healMarker?.SetActive(true);
        _markerLeft = markerSeconds;
        RaiseTell();
    }
}
