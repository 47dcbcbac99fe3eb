/*
 * Holds a joint count per pair of body ids: PhysicsSystem raises it when a joint connects and
 * lowers it when one disconnects, and Filter rejects pairs that still have an entry.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>Keeps jointed pairs out of the solver's contacts (triggers never reach it: the tree's pair filter drops them).</summary>
internal sealed class ContactFilter : IBroadPhaseFilter
{
    private readonly Dictionary<(ulong, ulong), int> _ignored = new();

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (_ignored.Count == 0) return true;
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
        if (a.RigidBody == null || b.RigidBody == null) return true;
        return !_ignored.ContainsKey(Key(a.RigidBody.RigidBodyId, b.RigidBody.RigidBodyId));
    }

    public void Ignore(ulong a, ulong b)
    {
        var key = Key(a, b);
        // Two joints may link the same pair: the count goes to 2, and removing one leaves 1, so
        // the pair stays ignored.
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

    /// <summary>
    /// Smaller id first, so (7, 3) and (3, 7) share one entry.
    /// </summary>
    private static (ulong, ulong) Key(ulong a, ulong b) => a < b ? (a, b) : (b, a);
}
