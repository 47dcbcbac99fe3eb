using Engine.Loop;
using Engine.Objects;

namespace Engine.Content.Copies;

/// <summary>
/// The removed copies of one template kept for its next copies (a template whose root holds a component marked
/// <see cref="ReusedCopiesAttribute"/>), so a battle that makes and removes enemies all the time makes no garbage.
/// </summary>
internal sealed class TemplateCopies
{
    private readonly Queue<CopyShell> _kept = new();
    private readonly string _template;
    private bool _refused;

    public TemplateCopies(string template) => _template = template;

    /// <summary>Copies kept now, for tests and benchmarks.</summary>
    public int Kept => _kept.Count;

    /// <summary>
    /// The oldest kept copy made as new, or null. A copy removed in this frame or the last waits: whatever the
    /// world still had queued for it (a timed removal, a removal asked twice) is settled by then.
    /// </summary>
    public SceneObject? TakeKept(World world)
    {
        if (_kept.Count == 0 || _kept.Peek().RemovedAt + 2 > world.Clock.FrameCount) return null;
        return _kept.Dequeue().Revive(world);
    }

    /// <summary>A copy just built, before its first step: it will be kept when removed, unless its state cannot be put back.</summary>
    public void Adopt(SceneObject root, World world)
    {
        if (_refused) return;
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
        _kept.Enqueue(shell);
    }
}
