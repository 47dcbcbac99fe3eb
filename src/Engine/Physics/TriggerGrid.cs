using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The trigger volumes' own broad phase: a hashed grid of ground cells (x and z) rebuilt at every physics step.
/// Triggers stay out of the physics library's tree, where a crowd of moving trigger boxes re-paired against every
/// neighbour at each move; here a move costs one insert. Buckets are linked through arrays that only ever grow,
/// so a warmed-up grid allocates nothing.
/// </summary>
internal sealed class TriggerGrid
{
    // Ground cells this wide (m): about an enemy's reach, so a query looks at a handful of cells.
    private const float CellSize = 2f;
    private const int BucketCount = 4096;
    private readonly int[] _head = new int[BucketCount];
    private int[] _next = new int[256];
    private int[] _item = new int[256];
    private int _entries;
    // Triggers too big for a few cells (a zone over a whole road) are looked at by every query.
    private const int MostCells = 64;
    private readonly List<int> _large = new();

    public TriggerGrid() => Array.Fill(_head, -1);

    public void Clear()
    {
        _large.Clear();
        if (_entries == 0) return;
        Array.Fill(_head, -1);
        _entries = 0;
    }

    /// <summary>Puts item <paramref name="index"/> into every cell its box covers.</summary>
    public void Insert(int index, in JBoundingBox box)
    {
        Cells(box, out var x0, out var z0, out var x1, out var z1);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MostCells)
        {
            _large.Add(index);
            return;
        }
        for (var x = x0; x <= x1; x++)
        for (var z = z0; z <= z1; z++)
        {
            if (_entries == _next.Length)
            {
                Array.Resize(ref _next, _entries * 2);
                Array.Resize(ref _item, _entries * 2);
            }
            var b = Bucket(x, z);
            _item[_entries] = index;
            _next[_entries] = _head[b];
            _head[b] = _entries++;
        }
    }

    /// <summary>
    /// Calls <paramref name="visit"/> with every item in the cells the box covers; an item may come more than once
    /// (it spans cells, or two cells share a bucket), so the caller stamps what it has seen.
    /// </summary>
    public void Query<TVisitor>(in JBoundingBox box, ref TVisitor visit) where TVisitor : struct, IVisitor
    {
        for (var i = 0; i < _large.Count; i++) visit.Visit(_large[i]);
        Cells(box, out var x0, out var z0, out var x1, out var z1);
        // A query box that covers many cells looks at every bucket once instead.
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > BucketCount)
        {
            for (var e = 0; e < _entries; e++) visit.Visit(_item[e]);
            return;
        }
        for (var x = x0; x <= x1; x++)
        for (var z = z0; z <= z1; z++)
            for (var e = _head[Bucket(x, z)]; e >= 0; e = _next[e]) visit.Visit(_item[e]);
    }

    public interface IVisitor
    {
        void Visit(int index);
    }

    private static void Cells(in JBoundingBox box, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Cell(box.Min.X);
        z0 = Cell(box.Min.Z);
        x1 = Math.Max(x0, Cell(box.Max.X));
        z1 = Math.Max(z0, Cell(box.Max.Z));
    }

    private static int Cell(float v) => float.IsFinite(v) ? (int)MathF.Floor(Math.Clamp(v, -1e6f, 1e6f) / CellSize) : 0;

    private static int Bucket(int x, int z) => (int)(((uint)x * 73856093u ^ (uint)z * 19349663u) % BucketCount);
}
