/*
 * Holds the A* working state for NavRegionGraph.FindPath, which calls Reset before each search and
 * then fills the buffers.
 */
namespace Engine.Navigation;

/// <summary>Search buffers kept on a route object so repeated queries do not allocate.</summary>
internal sealed class NavSearchScratch
{
    public float[] Cost { get; private set; } = [];

    public int[] Previous { get; private set; } = [];

    public bool[] Closed { get; private set; } = [];

    public PriorityQueue<int, float> Open { get; } = new();

    public void Reset(int size)
    {
        // Arrays grow but do not shrink, so they may be longer than size; entries beyond it are
        // stale.
        if (Cost.Length < size)
        {
            Cost = new float[size];
            Previous = new int[size];
            Closed = new bool[size];
        }
        // Infinity lets any finite first cost win in Relax, and -1 ends the walk back from the
        // goal.
        Array.Fill(Cost, float.PositiveInfinity, 0, size);
        Array.Fill(Previous, -1, 0, size);
        Array.Clear(Closed, 0, size);
        Open.Clear();
    }
}
