using System.Buffers;
using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Precomputed visibility graph of one region. Shortest routes inside a polygon with holes
/// only bend at vertices that poke into the walkable space, so only those become graph nodes.
/// The walkable space is treated as closed: running along an edge or grazing a corner is allowed.
/// </summary>
internal sealed class NavRegionGraph
{
    private readonly Vector2[] _vertices;
    private readonly int[] _ringStart;
    private readonly Vector2[] _edgeA;
    private readonly Vector2[] _edgeB;
    private readonly Vector2[] _nodes;
    private readonly Vector2[] _nodePrev;
    private readonly Vector2[] _nodeNext;
    private readonly int[] _adjacencyStart;
    private readonly int[] _adjacentNode;
    private readonly float[] _adjacentLength;

    public NavRegionGraph(NavRegion region)
    {
        Y = region.Y;
        var rings = new Vector2[1 + region.HoleRings.Length][];
        rings[0] = region.OutlineRing;
        region.HoleRings.CopyTo(rings, 1);

        _ringStart = new int[rings.Length + 1];
        for (int r = 0; r < rings.Length; r++)
            _ringStart[r + 1] = _ringStart[r] + rings[r].Length;
        _vertices = rings.SelectMany(r => r).ToArray();

        _edgeA = new Vector2[_vertices.Length];
        _edgeB = new Vector2[_vertices.Length];
        var nodes = new List<Vector2>();
        var nodePrev = new List<Vector2>();
        var nodeNext = new List<Vector2>();
        for (int r = 0; r < rings.Length; r++)
        {
            Vector2[] ring = rings[r];
            float orientation = MathF.Sign(NavGeometry.SignedArea(ring));
            // Outline corners bulging inwards and hole corners bulging outwards are the ones a route wraps around.
            float wanted = r == 0 ? -orientation : orientation;
            for (int i = 0; i < ring.Length; i++)
            {
                Vector2 prev = ring[(i + ring.Length - 1) % ring.Length];
                Vector2 cur = ring[i];
                Vector2 next = ring[(i + 1) % ring.Length];
                _edgeA[_ringStart[r] + i] = cur;
                _edgeB[_ringStart[r] + i] = next;
                Vector2 d1 = cur - prev, d2 = next - cur;
                float sine = NavGeometry.Cross(d1, d2) / (d1.Length() * d2.Length());
                if (sine * wanted > 1e-6f)
                {
                    nodes.Add(cur);
                    nodePrev.Add(prev);
                    nodeNext.Add(next);
                }
            }
        }
        _nodes = nodes.ToArray();
        _nodePrev = nodePrev.ToArray();
        _nodeNext = nodeNext.ToArray();

        var neighbours = new List<int>[_nodes.Length];
        for (int i = 0; i < _nodes.Length; i++)
            neighbours[i] = [];
        for (int i = 0; i < _nodes.Length; i++)
        {
            for (int j = i + 1; j < _nodes.Length; j++)
            {
                if (IsTangent(i, _nodes[j]) && IsTangent(j, _nodes[i]) && IsVisible(_nodes[i], _nodes[j]))
                {
                    neighbours[i].Add(j);
                    neighbours[j].Add(i);
                }
            }
        }
        _adjacencyStart = new int[_nodes.Length + 1];
        for (int i = 0; i < _nodes.Length; i++)
            _adjacencyStart[i + 1] = _adjacencyStart[i] + neighbours[i].Count;
        _adjacentNode = neighbours.SelectMany(n => n).ToArray();
        _adjacentLength = new float[_adjacentNode.Length];
        for (int i = 0; i < _nodes.Length; i++)
        {
            for (int k = _adjacencyStart[i]; k < _adjacencyStart[i + 1]; k++)
                _adjacentLength[k] = Vector2.Distance(_nodes[i], _nodes[_adjacentNode[k]]);
        }
    }

    public float Y { get; }

    public int NodeCount => _nodes.Length;

    /// <summary>Inside the outline and outside every hole, boundaries included.</summary>
    public bool IsWalkable(Vector2 p)
    {
        for (int r = 0; r < _ringStart.Length - 1; r++)
        {
            bool inside = false;
            for (int e = _ringStart[r]; e < _ringStart[r + 1]; e++)
            {
                Vector2 a = _edgeA[e], b = _edgeB[e];
                if (NavGeometry.DistanceToSegment(p, a, b) <= NavGeometry.Epsilon)
                    return true;
                if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y))
                    inside = !inside;
            }
            // Holes lie strictly inside the outline, so leaving the outline or entering a hole settles it.
            if (inside != (r == 0))
                return false;
        }
        return true;
    }

    public Vector2 ClosestPoint(Vector2 p, out float distance)
    {
        if (IsWalkable(p))
        {
            distance = 0f;
            return p;
        }
        Vector2 best = p;
        float bestDistance = float.PositiveInfinity;
        for (int e = 0; e < _edgeA.Length; e++)
        {
            Vector2 q = NavGeometry.ClosestOnSegment(p, _edgeA[e], _edgeB[e]);
            float d = Vector2.DistanceSquared(p, q);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = q;
            }
        }
        distance = MathF.Sqrt(bestDistance);
        return best;
    }

    /// <summary>Whether the straight segment a-b stays inside the walkable space.</summary>
    public bool IsVisible(Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 <= NavGeometry.Epsilon * NavGeometry.Epsilon)
            return IsWalkable(a);
        for (int e = 0; e < _edgeA.Length; e++)
        {
            if (NavGeometry.CrossesProperly(a, b, _edgeA[e], _edgeB[e]))
                return false;
        }

        // The segment can still slip into a hole or out of the outline through a vertex or along an edge.
        // Split it where it meets boundary vertices; each piece is then wholly in or out, so test its midpoint.
        float len = MathF.Sqrt(len2);
        Span<float> buffer = stackalloc float[32];
        float[]? rented = null;
        int count = 0;
        foreach (Vector2 v in _vertices)
        {
            float t = Vector2.Dot(v - a, ab) / len2;
            if (t <= 0f || t >= 1f || MathF.Abs(NavGeometry.Cross(ab, v - a)) / len > NavGeometry.Epsilon)
                continue;
            if (count == buffer.Length)
            {
                float[] bigger = ArrayPool<float>.Shared.Rent(buffer.Length * 2);
                buffer.CopyTo(bigger);
                if (rented is not null)
                    ArrayPool<float>.Shared.Return(rented);
                rented = bigger;
                buffer = bigger;
            }
            buffer[count++] = t;
        }

        Span<float> cuts = buffer[..count];
        cuts.Sort();
        bool visible = true;
        float previous = 0f;
        for (int i = 0; i <= count && visible; i++)
        {
            float t = i < count ? cuts[i] : 1f;
            if ((t - previous) * len > NavGeometry.Epsilon)
                visible = IsWalkable(a + ab * ((previous + t) * 0.5f));
            previous = t;
        }
        if (rented is not null)
            ArrayPool<float>.Shared.Return(rented);
        return visible;
    }

    /// <summary>
    /// A* from start to goal over the visibility graph; writes the corners at region height.
    /// Returns false when the goal cannot be reached, in which case the route ends at the reached point nearest the goal.
    /// </summary>
    public bool FindPath(Vector2 start, Vector2 goal, NavSearchScratch scratch, List<Vector3> corners)
    {
        corners.Clear();
        if (IsVisible(start, goal))
        {
            corners.Add(NavGeometry.World(start, Y));
            corners.Add(NavGeometry.World(goal, Y));
            return true;
        }

        int n = _nodes.Length;
        int startIndex = n, goalIndex = n + 1;
        scratch.Reset(n + 2);
        float[] cost = scratch.Cost;
        int[] previous = scratch.Previous;
        bool[] closed = scratch.Closed;
        PriorityQueue<int, float> open = scratch.Open;

        cost[startIndex] = 0f;
        open.Enqueue(startIndex, Vector2.Distance(start, goal));
        while (open.TryDequeue(out int u, out _))
        {
            if (closed[u])
                continue;
            closed[u] = true;
            if (u == goalIndex)
                break;

            if (u == startIndex)
            {
                for (int v = 0; v < n; v++)
                {
                    if (IsTangent(v, start) && IsVisible(start, _nodes[v]))
                        Relax(u, v, Vector2.Distance(start, _nodes[v]), goal, scratch);
                }
                continue;
            }

            for (int k = _adjacencyStart[u]; k < _adjacencyStart[u + 1]; k++)
                Relax(u, _adjacentNode[k], _adjacentLength[k], goal, scratch);
            if (IsTangent(u, goal) && IsVisible(_nodes[u], goal))
                Relax(u, goalIndex, Vector2.Distance(_nodes[u], goal), goal, scratch);
        }

        bool reached = closed[goalIndex];
        int end = goalIndex;
        if (!reached)
        {
            // Only possible for malformed data; stop as near the goal as the search got.
            end = startIndex;
            float nearest = Vector2.Distance(start, goal);
            for (int v = 0; v < n; v++)
            {
                float d = Vector2.Distance(_nodes[v], goal);
                if (closed[v] && d < nearest)
                {
                    nearest = d;
                    end = v;
                }
            }
        }

        for (int v = end; v >= 0; v = previous[v])
            corners.Add(NavGeometry.World(PointOf(v, start, goal), Y));
        if (end == startIndex)
            corners.Add(corners[0]);
        corners.Reverse();
        return reached;
    }

    /// <summary>
    /// A shortest route only wraps around a corner when the line to the other point keeps both neighbouring
    /// boundary points on one side; other links can never be used, so skipping them saves visibility tests.
    /// </summary>
    private bool IsTangent(int node, Vector2 other)
    {
        float s1 = NavGeometry.Side(other, _nodes[node], _nodePrev[node]);
        float s2 = NavGeometry.Side(other, _nodes[node], _nodeNext[node]);
        return !((s1 > NavGeometry.Epsilon && s2 < -NavGeometry.Epsilon) || (s1 < -NavGeometry.Epsilon && s2 > NavGeometry.Epsilon));
    }

    private void Relax(int from, int to, float length, Vector2 goal, NavSearchScratch scratch)
    {
        if (scratch.Closed[to])
            return;
        float cost = scratch.Cost[from] + length;
        if (cost >= scratch.Cost[to])
            return;
        scratch.Cost[to] = cost;
        scratch.Previous[to] = from;
        float estimate = to < _nodes.Length ? Vector2.Distance(_nodes[to], goal) : 0f;
        scratch.Open.Enqueue(to, cost + estimate);
    }

    private Vector2 PointOf(int index, Vector2 start, Vector2 goal) =>
        index < _nodes.Length ? _nodes[index] : index == _nodes.Length ? start : goal;
}
