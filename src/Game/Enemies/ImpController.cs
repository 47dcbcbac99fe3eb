using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Navigation;
using Engine.Objects;

namespace Game.Enemies;

/// <summary>
/// Walks its road until it comes near the hero, then leaps onto another road, drawn from the battle's random
/// numbers, and lands closer in: a swipe made for its first road meets nothing. It leaps once.
/// </summary>
public class ImpController : EnemyController
{
    /// <summary>Pooled effect where it leaves and where it lands; none when None.</summary>
    public PoolTag leapFx = PoolTag.None;

    private readonly List<PathEnemyes> _roads = new();
    private bool _tried;

    /// <summary>It has leapt onto another road.</summary>
    [NotContent] public bool HasLeapt { get; private set; }

    private ImpProfile Profile => (ImpProfile)paramsReceive.enemyProfile;

    protected override void OnFirstRun()
    {
        base.OnFirstRun();
        Instances.FindComponents(false, _roads);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (_tried || IsDead || CurrentState != EnemyState.RUN || hero is not { IsAlive: true }) return;
        var heroAt = hero.Transform.Position;
        if (Flat(Transform.Position, heroAt) > Profile.LeapAt) return;
        // Once, whether or not there was a road to leap to.
        _tried = true;
        HasLeapt = Leap(heroAt);
    }

    private bool Leap(Vector3 heroAt)
    {
        var own = Path?.GetPathName();
        var others = 0;
        foreach (var r in _roads)
            if (r.IsAlive && r.GetPathName() != own && r.GetPathMesh().Count > 0) others++;
        if (others == 0) return false;
        var pick = Rand.Range(0, others);
        foreach (var r in _roads)
        {
            if (!r.IsAlive || r.GetPathName() == own || r.GetPathMesh().Count == 0) continue;
            if (pick-- > 0) continue;
            if (!LandingOn(r, heroAt, out var point, out var route)) return false;
            Puff(Transform.Position);
            Path = r;
            agent.Warp(point);
            agent.SetDestination(r.GetPathMesh()[route].Corners[^1]);
            pathMesh = RoutesAfter(r.GetPathMesh(), route);
            Puff(Transform.Position);
            RaiseTell();
            return true;
        }
        return false;
    }

    /// <summary>The first point along the road, from its start, no farther than <see cref="ImpProfile.LandAt"/> from the hero, and the route it lies on.</summary>
    private bool LandingOn(PathEnemyes road, Vector3 heroAt, out Vector3 point, out int route)
    {
        var routes = road.GetPathMesh();
        var land = Profile.LandAt;
        for (route = 0; route < routes.Count; route++)
        {
            var corners = routes[route].Corners;
            for (var c = 0; c + 1 < corners.Count; c++)
            {
                var a = corners[c];
                var b = corners[c + 1];
                var steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b) / 0.1f));
                for (var s = 0; s <= steps; s++)
                {
                    point = Vector3.Lerp(a, b, s / (float)steps);
                    if (Flat(point, heroAt) <= land) return true;
                }
            }
        }
        point = default;
        return false;
    }

    private static IEnumerator<NavRoute> RoutesAfter(IReadOnlyList<NavRoute> routes, int route)
    {
        for (var i = route + 1; i < routes.Count; i++) yield return routes[i];
    }

    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    private void Puff(Vector3 at)
    {
        if (leapFx != PoolTag.None) GameObjectPool.Instanse?.SpawnObjectPool(leapFx, at, Quaternion.Identity);
    }
}
