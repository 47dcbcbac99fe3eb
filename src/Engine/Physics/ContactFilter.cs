using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>Keeps trigger volumes and jointed pairs out of the solver's contacts.</summary>
internal sealed class ContactFilter : IBroadPhaseFilter
{
    private readonly Dictionary<RigidBodyShape, Collider> _colliderOf;
    private readonly Dictionary<(ulong, ulong), int> _ignored = new();

    public ContactFilter(Dictionary<RigidBodyShape, Collider> colliderOf) => _colliderOf = colliderOf;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
        if (_colliderOf.TryGetValue(a, out var ca) && ca.IsTrigger) return false;
        if (_colliderOf.TryGetValue(b, out var cb) && cb.IsTrigger) return false;
        if (_ignored.Count == 0 || a.RigidBody == null || b.RigidBody == null) return true;
        return !_ignored.ContainsKey(Key(a.RigidBody.RigidBodyId, b.RigidBody.RigidBodyId));
    }

    public void Ignore(ulong a, ulong b)
    {
        var key = Key(a, b);
        _ignored[key] = _ignored.GetValueOrDefault(key) + 1;
    }

    public void Unignore(ulong a, ulong b)
    {
        var key = Key(a, b);
        if (!_ignored.TryGetValue(key, out var n)) return;
        if (n <= 1) _ignored.Remove(key);
        else _ignored[key] = n - 1;
    }

    public void Clear() => _ignored.Clear();

    private static (ulong, ulong) Key(ulong a, ulong b) => a < b ? (a, b) : (b, a);
}
