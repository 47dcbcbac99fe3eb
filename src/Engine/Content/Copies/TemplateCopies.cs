using Engine.Loop;
using Engine.Objects;

namespace Engine.Content.Copies;

/// <summary>
/// The removed copies of one template kept for its next copies (a template whose root holds a component marked
/// <see cref="ReusedCopiesAttribute"/>), so a battle that makes and removes enemies all the time makes no garbage.
/// </summary>
internal sealed class TemplateCopies
{
    // Removed copies in the order they were removed, then those free to serve, the last removed on top: a copy
    // that has served already has its lists at their size, so it serves again before one never used.
    private readonly Queue<CopyShell> _waiting = new();
    private readonly Stack<CopyShell> _free = new();
    private readonly string _template;
    private bool _refused;

    public TemplateCopies(string template) => _template = template;

    /// <summary>Copies kept now, for tests and benchmarks.</summary>
    public int Kept => _waiting.Count + _free.Count;

    /// <summary>
    /// A kept copy made as new, or null. A copy removed in this frame or the last waits: whatever the world still
    /// had queued for it (a timed removal, a removal asked twice) is settled by then.
    /// </summary>
    public SceneObject? TakeKept(World world)
    {
        while (_waiting.Count > 0 && _waiting.Peek().RemovedAt + 2 <= world.Clock.FrameCount) _free.Push(_waiting.Dequeue());
        return _free.TryPop(out var shell) ? shell.Revive(world) : null;
    }

    /// <summary>A copy just built, before its first step: it will be kept when removed, unless its state cannot be put back.</summary>
    public void Adopt(SceneObject root, World world)
    {
        if (_refused) return;
        CopyShell.Warm(root);
        var shell = CopyShell.Take(root, out var problem);
        if (shell == null)
        {
            _refused = true;
            world.Log.Write($"Copies of '{_template}' are not reused: {problem}");
            return;
        }
        shell.Owner = this;
        root.Shell = shell;
    }

    public void Keep(CopyShell shell, long frame)
    {
        shell.RemovedAt = frame;
        _waiting.Enqueue(shell);
    }
}
