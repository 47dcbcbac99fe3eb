/*
 * Each frame the key press and the timer are merged into one strike request, so both together
 * still land a single blow, and the target is searched for afresh at that moment.
 */
using System.Numerics;
using Engine;
using Engine.Controls;
using Engine.Objects;

namespace Game.App.DebugTools;

/// <summary>
/// For looking at deaths: with a debug option given, K (or --debug-kill, on a timer) strikes the enemy nearest the
/// hero's spot. Without one the key does nothing.
/// </summary>
public sealed class DebugBlows : Component
{
    public const Key StrikeKey = Key.K;

    public float Interval = 1.5f;
    public float Damage = 12f;
    public DeathHitDirection? throwDirection;
    private readonly List<EnemyController> _enemies = new();
    private float _timer;

    protected override void OnUpdate()
    {
        var strike = LaunchOptions.AnyDebug && Input.GetKeyDown(StrikeKey);
        if (LaunchOptions.DebugKill)
        {
            _timer += Time.DeltaTime;
            if (_timer >= Interval)
            {
                // Starting again from zero drops the overshoot: with an interval of 1.5, a frame
                // of 4 seconds gives one blow, not two.
                _timer = 0;
                strike = true;
            }
        }
        if (strike) StrikeNearest();
    }

    private void StrikeNearest()
    {
        _enemies.Clear();
        Instances.FindComponents(false, _enemies);
        EnemyController? nearest = null;
        var best = float.MaxValue;
        var origin = Transform.Position;
        foreach (var e in _enemies)
        {
            if (!e.Object.CompareTag("Enemy")) continue;
            var d = Vector3.DistanceSquared(e.Transform.Position, origin);
            // Squared distances keep the order (3 and 4 away compare as 9 and 16), and on a tie
            // the enemy found first stays.
            if (d < best) { best = d; nearest = e; }
        }
        if (nearest == null) return;
        // Without a throwDirection the blow still lands, with a zero direction.
        var dir = throwDirection?.GetDeathDirection(origin, nearest.Transform.Position) ?? Vector3.Zero;
        nearest.ApplyAttack(Damage, false, dir);
        nearest.ActivatedEnemyHitFx();
    }
}
